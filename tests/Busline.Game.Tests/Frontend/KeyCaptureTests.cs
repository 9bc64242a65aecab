using Busline.Engine;
using Busline.Engine.Inputs;
using Busline.Engine.Ui;
using Busline.Game.Settings;
using Busline.Game.Tests.Cameras;

namespace Busline.Game.Tests.Frontend;

/// <summary>The keys panel's wait for a new key or pad input, and what its message line says meanwhile.</summary>
public class KeyCaptureTests
{
    sealed class Panel : IDisposable
    {
        public readonly FrontendGame Game = new();
        public readonly HeldInput Keys = new();
        readonly Label english;
        readonly Label chinese;

        public Panel()
        {
            Game.Set("Privacypolicy", 1);
            Game.Host.Input.Source = Keys;
            Game.Menu();
            Game.Click("SettingsButton");
            Game.Click("KeysButton");
            Game.Frames(1);
            english = Game.Find("KeysMessage").FindChild("English")!.GetComponent<Label>()!;
            chinese = Game.Find("KeysMessage").FindChild("Chinese")!.GetComponent<Label>()!;
        }

        public (string, string) Message => (english.Text, chinese.Text);

        public string Shown(string binding) => Game.Find(binding).FindChild("Text")!.GetComponent<Label>()!.Text;

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData("Key1 Horn", "Press a key for “Horn” (Esc: cancel)", "请按下按键：喇叭（Esc 取消）")]
    [InlineData("Key2 Horn", "Press a key for “Horn” (Backspace: none, Esc: cancel)", "请按下按键：喇叭（退格键：无，Esc 取消）")]
    [InlineData("Pad Horn", "Press a pad button or push a stick for “Horn” (Esc: cancel)", "请按手柄按键或推动摇杆：喇叭（Esc 取消）")]
    public void Each_kind_of_binding_says_what_it_waits_for_and_escape_gives_up_saying_nothing(string binding, string en, string zh)
    {
        using var panel = new Panel();
        Assert.Equal(("", ""), panel.Message);
        Assert.True(panel.Game.Click(binding));
        Assert.Equal((en, zh), panel.Message);
        Assert.True(panel.Game.Host.Ui.NavigationPaused);
        panel.Keys.Tap(panel.Game.Host, Key.Escape);
        Assert.Equal(("", ""), panel.Message);
        Assert.False(panel.Game.Host.Ui.NavigationPaused);
        Assert.Equal(binding == "Pad Horn" ? "X" : binding == "Key1 Horn" ? "H" : "—", panel.Shown(binding));
    }

    public static TheoryData<string, Key, string, string, string> Refusals => new()
    {
        // A reserved key is refused and the wait goes on.
        { "Key1 Horn", Key.F5, "F5 cannot be bound; press another key (Esc: cancel)", "F5 不能绑定，请按其他键（Esc 取消）", "H" },
        { "Key2 Horn", Key.S, "S is already “Brake / reverse”: nothing changed", "S 已用于“刹车 / 倒车”，未更改", "—" },
        { "Key1 Camera", Key.Space, "Space is already “Handbrake”: nothing changed", "Space 已用于“手刹”，未更改", "C" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_key_is_named_with_what_holds_it_and_changes_nothing(string binding, Key key, string en, string zh, string kept)
    {
        using var panel = new Panel();
        panel.Game.Click(binding);
        panel.Keys.Tap(panel.Game.Host, key);
        Assert.Equal((en, zh), panel.Message);
        Assert.Equal(kept, panel.Shown(binding));
        var reserved = KeyBindings.Reserved(key);
        // Only a reserved key leaves the wait running: the next free key is still bound.
        Assert.Equal(reserved, panel.Game.Host.Ui.NavigationPaused);
        panel.Keys.Tap(panel.Game.Host, Key.J);
        Assert.Equal(reserved ? "J" : kept, panel.Shown(binding));
        if (reserved) Assert.Equal(("", ""), panel.Message);
    }

    [Fact]
    public void Reset_puts_back_the_defaults_with_a_click_and_clears_a_refusal()
    {
        using var panel = new Panel();
        var click = panel.Game.Host.FindObjectOfType<Busline.Game.Frontend.MainMenuScript>()!.buttonClickSound!;
        panel.Game.Click("Key1 Horn");
        panel.Keys.Tap(panel.Game.Host, Key.J);
        panel.Game.Click("Key2 Horn");
        panel.Keys.Tap(panel.Game.Host, Key.W);
        Assert.NotEqual(("", ""), panel.Message);
        var clicks = click.PlaySerial;
        Assert.True(panel.Game.Click("KeysReset"));
        Assert.Equal(clicks + 1, click.PlaySerial);
        Assert.Equal(("", ""), panel.Message);
        Assert.Equal("H", panel.Shown("Key1 Horn"));
        Assert.Equal([Key.H], panel.Game.Host.Input.Find(DrivingKeyMap.Horn)!.Positive);
        clicks = click.PlaySerial;
        Assert.True(panel.Game.Click("KeysBack"));
        Assert.Equal(clicks + 1, click.PlaySerial);
        Assert.True(panel.Game.Shown("SettingsPanel"));
    }

    [Fact]
    public void Backspace_clears_only_a_second_key_and_is_an_ordinary_key_for_a_first()
    {
        using var panel = new Panel();
        panel.Game.Click("Key2 Throttle");
        panel.Keys.Tap(panel.Game.Host, Key.Backspace);
        Assert.Equal("—", panel.Shown("Key2 Throttle"));
        Assert.Equal(0, panel.Game.Get("KeyThrottle2"));
        Assert.False(panel.Game.Host.Ui.NavigationPaused);

        panel.Game.Click("Key1 Horn");
        panel.Keys.Tap(panel.Game.Host, Key.Backspace);
        Assert.Equal("Backspace", panel.Shown("Key1 Horn"));
        Assert.Equal([Key.Backspace], panel.Game.Host.Input.Find(DrivingKeyMap.Horn)!.Positive);
    }

    /// <summary>The left stick pushed up, an input no action holds at first.</summary>
    sealed class Stick(float value) : IInputSource
    {
        public float Value = value;

        public void Poll(InputFrame frame, long frameNumber)
        {
            frame.GamepadConnected = true;
            frame.LeftStick = new System.Numerics.Vector2(0, Value);
        }
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.55f, true)]
    public void A_pad_input_binds_once_pushed_past_half_way(float push, bool bound)
    {
        using var panel = new Panel();
        panel.Game.Click("Pad Horn");
        var stick = new Stick(push);
        panel.Game.Host.Input.Source = stick;
        panel.Game.Frames(2);
        Assert.Equal(bound ? "L stick ↑" : "X", panel.Shown("Pad Horn"));
        Assert.Equal(!bound, panel.Game.Host.Ui.NavigationPaused);
        // Once the horn holds the stick, another action is refused it with the horn named.
        stick.Value = 0;
        panel.Game.Frames(1);
        panel.Game.Click("Pad Camera");
        panel.Game.Host.Input.Source = new Stick(1);
        panel.Game.Frames(2);
        Assert.Equal(bound ? ("L stick ↑ is already “Horn”: nothing changed", "L stick ↑ 已用于“喇叭”，未更改") : ("", ""), panel.Message);
        Assert.Equal(bound ? "Y" : "L stick ↑", panel.Shown("Pad Camera"));
    }

    [Fact]
    public void The_Enter_that_opens_the_wait_is_not_taken_for_the_new_key()
    {
        using var panel = new Panel();
        var host = panel.Game.Host;
        // The first arrow shows the focus ring on the first binding, the first key of "Accelerate".
        panel.Keys.Tap(host, Key.Down);
        Assert.Equal("Key1 Throttle", host.Ui.Focused!.SceneObject.Name);
        panel.Keys.Hold(Key.Enter);
        host.RunFrames(1);
        Assert.True(host.Ui.NavigationPaused);
        panel.Keys.Hold(Key.Enter, false);
        host.RunFrames(1);
        Assert.Equal("↑", panel.Shown("Key1 Throttle"));
        panel.Keys.Tap(host, Key.I);
        Assert.Equal("I", panel.Shown("Key1 Throttle"));
    }

    [Fact]
    public void Leaving_the_panel_mid_wait_gives_the_arrows_back_to_the_menu()
    {
        using var panel = new Panel();
        var host = panel.Game.Host;
        panel.Game.Click("Key1 Horn");
        Assert.True(panel.Game.Click("KeysBack"));
        Assert.False(host.Ui.NavigationPaused);
        panel.Keys.Tap(host, Key.J);
        panel.Game.Click("KeysButton");
        panel.Game.Frames(1);
        Assert.Equal("H", panel.Shown("Key1 Horn"));
        Assert.Equal([Key.H], host.Input.Find(DrivingKeyMap.Horn)!.Positive);
    }
}
