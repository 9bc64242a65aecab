using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Inputs;
using Busline.Engine.Logging;
using Busline.Engine.Storage;
using Busline.Game.Settings;
using Busline.Game.Tests.Cameras;

namespace Busline.Game.Tests.Frontend;

public class SettingsTests
{
    static KeyBindings.Action Action(string name) => KeyBindings.Find(name)!;

    [Fact]
    public void Settings_chosen_in_the_panel_are_stored_applied_at_once_and_again_after_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("busline-settings-");
        try
        {
            var log = new GameLog();
            using (var store = SqliteSettingsStore.Open(dir.FullName, log))
            using (var game = new GameHost(new GameHostOptions { Catalogue = FrontendGame.Fixture(), Store = store, Log = log }))
            {
                Assert.True(game.Start(Busline.Game.Content.GameCatalogue.MainMenu));
                game.RunFrames(2);
                foreach (var click in new[] { "PrivacyAccept", "SettingsButton", "MasterVolumeDown", "MusicVolumeDown", "MusicVolumeDown", "EffectsVolumeDown",
                             "GraphicsNext", "GraphicsNext", "SteeringUp", "TouchControlsNext", "TouchControlsNext", "DisplayNext", "WindowSizeBack", "SoundOn" })
                    Assert.True(game.Ui.Click(click), click);
                game.RunFrames(1);
                Assert.Equal((0.9f, 0.8f, 0.9f), (game.Audio.MasterVolume, game.Audio.MusicVolume, game.Audio.EffectsVolume));
                Assert.True(game.Audio.Muted);
                // The chosen preset is the device's quality at once, not at the next visit of the menu.
                Assert.Equal(1, game.DeviceProfile.QualityLevel);
                Assert.Equal(3.75f, game.Input.Find(DrivingKeyMap.Steer)!.Sensitivity);
            }
            var second = new GameLog();
            using (var store = SqliteSettingsStore.Open(dir.FullName, second))
            using (var game = new GameHost(new GameHostOptions { Catalogue = FrontendGame.Fixture(), Store = store, Log = second }))
            {
                Assert.Equal((0.9f, 0.8f, 0.9f), (game.Audio.MasterVolume, game.Audio.MusicVolume, game.Audio.EffectsVolume));
                Assert.True(game.Audio.Muted);
                Assert.Equal(125, PlayerSettings.SteeringSensitivity);
                Assert.Equal(2, PlayerSettings.TouchControls);
                Assert.True(PlayerSettings.Fullscreen);
                Assert.Equal((1024, 768), PlayerSettings.WindowSize);
                Assert.Equal(1, PlayerSettings.GraphicsQuality);
                Assert.True(game.Start(Busline.Game.Content.GameCatalogue.MainMenu));
                game.RunFrames(2);
                Assert.Equal(1, game.DeviceProfile.QualityLevel);
                Assert.DoesNotContain(second.Lines(), l => l.StartsWith("Settings:", StringComparison.Ordinal));
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    public static TheoryData<string, int, string> BadValues => new()
    {
        { "MasterVolume", 500, "100" },
        { "EffectsVolume", -1, "100" },
        { "GraphicsQuality", 9, "-1" },
        { "TouchControls", 7, "0" },
        { "SteeringSensitivity", 1000, "100" },
        { "KeyThrottle1", 9999, "Up" },
        { "KeyHorn1", (int)Key.F3, "H" },
        { "PadHorn", -3, "West" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_stored_value_out_of_range_counts_as_its_default_with_one_log_line(string key, int bad, string fallback)
    {
        using var game = new FrontendGame();
        game.Set(key, bad);
        using var host = new GameHost(new GameHostOptions { Catalogue = FrontendGame.Fixture(), Store = game.Store, Log = game.Log });
        var lines = game.Log.Lines().Where(l => l.StartsWith("Settings:", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Contains(key, lines[0]);
        Assert.EndsWith("using " + fallback, lines[0]);
        Assert.Equal((1f, 1f), (host.Audio.MasterVolume, host.Audio.EffectsVolume));
        Assert.Equal([Key.Up, Key.W], host.Input.Find(DrivingKeyMap.Throttle)!.Positive);
        Assert.Equal([Key.H], host.Input.Find(DrivingKeyMap.Horn)!.Positive);
        Assert.Equal(PadInput.West, host.Input.Find(DrivingKeyMap.Horn)!.PadPositive);
        Assert.Equal((-1, 0, 100), (PlayerSettings.GraphicsQuality, PlayerSettings.TouchControls, PlayerSettings.SteeringSensitivity));
    }

    [Fact]
    public void Music_follows_the_music_volume_effects_the_effects_volume_and_both_the_master()
    {
        using var game = new FrontendGame();
        var audio = game.Host.Audio;
        (audio.MasterVolume, audio.MusicVolume, audio.EffectsVolume) = (0.5f, 0.2f, 0.6f);
        var o = game.Host.ActiveScene.CreateObject("Sounds");
        var music = o.AddComponent<AudioSource>();
        music.Music = true;
        music.Volume = 0.5f;
        var effect = o.AddComponent<AudioSource>();
        Assert.Equal(0.1f, audio.VolumeOf(music), 4);
        Assert.Equal(0.6f, audio.VolumeOf(effect), 4);
        Assert.Equal(0.5f, audio.OutputVolume);
        audio.Muted = true;
        Assert.Equal(0f, audio.OutputVolume);
    }

    [Fact]
    public void A_binding_is_refused_when_its_key_or_pad_input_already_does_something_else_of_its_group()
    {
        using var game = new FrontendGame();
        Assert.False(KeyBindings.TrySetKey(Action("Horn"), 1, Key.W, out var holder));
        Assert.Equal("Throttle", holder!.Name);
        Assert.False(KeyBindings.TrySetKey(Action("FlyUp"), 2, Key.W, out holder));
        Assert.Equal("FlyForward", holder!.Name);
        // The free camera and the bus never move at once: W may do both.
        Assert.Equal(Key.W, KeyBindings.KeyOf(Action("FlyForward"), 1));
        Assert.False(KeyBindings.TrySetPad(Action("Camera"), PadInput.South, out holder));
        Assert.Equal("Handbrake", holder!.Name);
        Assert.False(KeyBindings.TrySetKey(Action("Pause"), 2, Key.Escape, out _));
        Assert.False(KeyBindings.TrySetKey(Action("Pause"), 2, Key.F1, out _));
        Assert.True(KeyBindings.TrySetKey(Action("Throttle"), 1, Key.Up, out _));
        Assert.DoesNotContain(game.Store.Snapshot(), kv => kv.Key.StartsWith("KeyHorn", StringComparison.Ordinal));
    }

    [Fact]
    public void The_keys_panel_binds_the_next_key_pressed_refuses_a_taken_one_and_resets()
    {
        using var game = new FrontendGame();
        game.Set("Privacypolicy", 1);
        var keys = new HeldInput();
        game.Host.Input.Source = keys;
        game.Menu();
        game.Click("SettingsButton");
        game.Click("KeysButton");
        game.Frames(1);
        var message = game.Find("KeysMessage").FindChild("English")!.GetComponent<Engine.Ui.Label>()!;

        game.Click("Key1 Horn");
        Assert.Contains("Press a key", message.Text);
        // The arrows are bound, not walked, while the panel waits.
        var focused = game.Host.Ui.Focused;
        keys.Tap(game.Host, Key.J);
        Assert.Same(focused, game.Host.Ui.Focused);
        Assert.Equal("J", game.Find("Key1 Horn").FindChild("Text")!.GetComponent<Engine.Ui.Label>()!.Text);
        Assert.Equal([Key.J], game.Host.Input.Find(DrivingKeyMap.Horn)!.Positive);
        Assert.Equal((int)Key.J, game.Get("KeyHorn1"));

        game.Click("Key2 Horn");
        keys.Tap(game.Host, Key.Up);
        Assert.Contains("already “Accelerate”", message.Text);
        Assert.Equal([Key.J], game.Host.Input.Find(DrivingKeyMap.Horn)!.Positive);

        game.Click("Key2 Throttle");
        keys.Tap(game.Host, Key.Backspace);
        Assert.Equal([Key.Up], game.Host.Input.Find(DrivingKeyMap.Throttle)!.Positive);
        Assert.Equal("—", game.Find("Key2 Throttle").FindChild("Text")!.GetComponent<Engine.Ui.Label>()!.Text);

        game.Click("Pad Horn");
        keys.Tap(game.Host, GamepadButton.DpadUp);
        Assert.Equal(PadInput.DpadUp, game.Host.Input.Find(DrivingKeyMap.Horn)!.PadPositive);

        game.Click("Key1 Pause");
        keys.Tap(game.Host, Key.Escape);
        Assert.Equal("", message.Text);
        Assert.Equal([Key.P, Key.Escape], game.Host.Input.Find(DrivingKeyMap.Pause)!.Positive);
        Assert.True(game.Shown("KeysPanel"));

        game.Click("KeysReset");
        Assert.Equal([Key.H], game.Host.Input.Find(DrivingKeyMap.Horn)!.Positive);
        Assert.Equal([Key.Up, Key.W], game.Host.Input.Find(DrivingKeyMap.Throttle)!.Positive);
        Assert.Equal("H", game.Find("Key1 Horn").FindChild("Text")!.GetComponent<Engine.Ui.Label>()!.Text);
        keys.Tap(game.Host, Key.Escape);
        Assert.False(game.Shown("KeysPanel"));
        Assert.True(game.Shown("SettingsPanel"));
    }
}
