using Busline.Engine;
using Busline.Game.Content;
using Busline.Game.Level;

namespace Busline.Game.Tests.Content;

public class StartScenesTests
{
    [Fact]
    public void Splash_hands_over_to_the_menu_whose_buttons_open_each_test_scene()
    {
        var catalogue = GameCatalogue.Create();
        using var host = new GameHost(new GameHostOptions { Catalogue = catalogue });
        host.Start(0);
        host.RunSeconds(3.9);
        Assert.Equal(GameCatalogue.Splash, Scenes.ActiveName);
        host.RunSeconds(0.2);
        Assert.Equal(GameCatalogue.MainMenu, Scenes.ActiveName);
        host.RunFrames(2);

        foreach (var entry in catalogue.Entries.Where(e => e.Kind == SceneKind.Test))
        {
            Assert.True(host.Ui.Click("Open " + entry.Name), entry.Name);
            host.RunFrames(2);
            Assert.Equal(entry.Name, Scenes.ActiveName);
            host.LoadScene(GameCatalogue.MainMenu);
            host.RunFrames(2);
        }
        Assert.True(host.Ui.Click("ExitButton"));
        host.RunFrames(1);
        Assert.True(host.QuitRequested);
        Assert.Equal("", string.Join(" | ", host.Log.Lines(Engine.Logging.LogLevel.Error)));
    }

    [Fact]
    public void A_game_made_from_the_catalogue_starts_without_the_last_game_s_level()
    {
        using (var first = new GameHost(new GameHostOptions { Catalogue = GameCatalogue.Create() }))
        {
            first.Start("TestRoute");
            first.RunFrames(2);
            Assert.NotNull(InGameManagerScript.instance);
        }
        using var second = new GameHost(new GameHostOptions { Catalogue = GameCatalogue.Create() });
        Assert.Null(InGameManagerScript.instance);
    }
}
