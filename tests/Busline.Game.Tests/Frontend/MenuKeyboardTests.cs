using Busline.Engine;
using Busline.Engine.Inputs;
using Busline.Engine.Ui;
using Busline.Game.Content;
using Busline.Game.Level;
using Busline.Game.Tests.Cameras;

namespace Busline.Game.Tests.Frontend;

public class MenuKeyboardTests
{
    static (FrontendGame Game, HeldInput Keys) Menu(int unlocked = 0)
    {
        var game = new FrontendGame();
        game.Set("Privacypolicy", 1);
        game.Set("UnlockedLevels", unlocked);
        var keys = new HeldInput();
        game.Host.Input.Source = keys;
        game.Menu();
        return (game, keys);
    }

    static string? Focused(FrontendGame game) => game.Host.Ui.Focused?.SceneObject.Name;

    [Fact]
    public void Arrows_enter_and_escape_walk_the_menu_and_escape_never_quits_unasked()
    {
        var (game, keys) = Menu();
        using var _ = game;
        void Tap(Key k) => keys.Tap(game.Host, k);

        Assert.Equal("PlayButton", Focused(game));
        Assert.False(game.Host.Ui.FocusVisible);
        Tap(Key.Down);
        // The first arrow shows the ring where it is; the next ones move it.
        Assert.True(game.Host.Ui.FocusVisible);
        Assert.Equal("PlayButton", Focused(game));
        Tap(Key.Down);
        Assert.Equal("ShowroomButton", Focused(game));
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.Equal("ExitButton", Focused(game));
        Tap(Key.Up);
        Tap(Key.Up);
        Tap(Key.Up);
        Assert.Equal("PlayButton", Focused(game));

        Tap(Key.Enter);
        Assert.True(game.Shown("LevelSelectionPanel"));
        Assert.Equal("Level first 1", Focused(game));
        // Level 2 is locked and 5 to 8 have no level: wherever the arrows go, the focus passes over them.
        foreach (var k in new[] { Key.Right, Key.Right, Key.Down, Key.Left, Key.Down, Key.Right, Key.Up, Key.Up, Key.Left, Key.Left })
        {
            Tap(k);
            Assert.True(game.Host.Ui.Focused is { Interactable: true, IsActiveAndEnabled: true });
            Assert.DoesNotMatch("^Level first [2-8]$", Focused(game));
        }
        Tap(Key.Escape);
        Assert.True(game.Shown("MenuPanel"));
        Tap(Key.Enter);

        Tap(Key.Escape);
        Assert.True(game.Shown("MenuPanel"));
        Assert.False(game.Shown("LevelSelectionPanel"));
        Tap(Key.Escape);
        Assert.True(game.Shown("ExitPanel"));
        Assert.Equal("ExitNo", Focused(game));
        Tap(Key.Escape);
        Assert.False(game.Shown("ExitPanel"));
        Assert.True(game.Shown("MenuPanel"));
        Assert.False(game.Host.QuitRequested);
        Assert.Equal("PlayButton", Focused(game));
    }

    [Fact]
    public void Tab_cycles_only_the_buttons_of_the_dialog_on_top()
    {
        var (game, keys) = Menu();
        using var _ = game;
        keys.Tap(game.Host, Key.Down);
        game.Click("SettingsButton");
        game.Frames(1);
        var seen = new HashSet<string>();
        for (var i = 0; i < 40; i++)
        {
            keys.Tap(game.Host, Key.Tab);
            var focused = game.Host.Ui.Focused!;
            seen.Add(focused.SceneObject.Name);
            Assert.True(focused.IsActiveAndEnabled);
            Assert.True(focused.Interactable);
            Assert.NotNull(focused.SceneObject.GetComponentInParent<FocusScope>());
            Assert.Equal("SettingsPanel", focused.SceneObject.GetComponentInParent<FocusScope>()!.SceneObject.Name);
        }
        Assert.Contains("SettingsDone", seen);
        Assert.DoesNotContain("PlayButton", seen);
        keys.Tap(game.Host, Key.Escape);
        Assert.False(game.Shown("SettingsPanel"));
    }

    [Theory]
    [InlineData("ShowroomButton", "MenuPanel")]
    [InlineData("ChangeBus", "LevelSelectionPanel")]
    public void The_showroom_s_back_returns_where_it_was_opened_from(string opener, string from)
    {
        var (game, keys) = Menu();
        using var _ = game;
        if (opener == "ChangeBus") game.Click("PlayButton");
        game.Click(opener);
        game.Frames(1);
        Assert.True(game.Shown("BusSelectionpanel"));
        Assert.Equal("Selected_Button", Focused(game));
        keys.Tap(game.Host, Key.Escape);
        Assert.True(game.Shown(from));
        Assert.False(game.Shown("BusSelectionpanel"));
        Assert.False(game.Shown(from == "MenuPanel" ? "LevelSelectionPanel" : "MenuPanel"));
    }

    [Fact]
    public void The_showroom_starts_on_buy_when_the_shown_bus_is_for_sale()
    {
        var (game, _) = Menu();
        using var _game = game;
        game.Set("Current_Bus", 1);
        game.Menu();
        game.Click("ShowroomButton");
        game.Frames(1);
        Assert.Equal("BuyBtn", Focused(game));
    }

    [Fact]
    public void A_pad_drives_the_menu_into_a_level()
    {
        var (game, keys) = Menu(unlocked: 2);
        using var _ = game;
        keys.PadConnected = true;
        keys.Tap(game.Host, GamepadButton.South);
        Assert.True(game.Shown("LevelSelectionPanel"));
        keys.Tap(game.Host, GamepadButton.DpadRight);
        Assert.Equal("Level first 2", Focused(game));
        keys.Tap(game.Host, GamepadButton.East);
        Assert.True(game.Shown("MenuPanel"));
        keys.Tap(game.Host, GamepadButton.South);
        keys.Hold(GamepadButton.South);
        // One frame draws the loading screen, the next asks for the level.
        game.Frames(2);
        Assert.Equal(TestRoute.Name, game.Host.PendingSceneName ?? Scenes.ActiveName);
    }
}
