/*
 * Plays levels through simulated keyboard and pad input and checks what the player gets from it:
 * the pause, the focused button, the horn, the bus's motion and the card of driving keys. A test
 * builds its own LevelGame and, where it presses keys, makes a HeldInput the host's input source
 * before the level starts. It then taps or holds keys, runs frames or seconds, and reads panels,
 * labels, stored values and analytics events. Game time moves only as far as the test runs the
 * host, so the waits between the steps are part of what is checked.
 */
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Devices;
using Busline.Engine.Inputs;
using Busline.Game.Tests.Cameras;

namespace Busline.Game.Tests.Level;

public class LevelKeysTests
{
    /// <summary>
    /// Starts the test route with a held-key input source and runs it for a second. The caller owns
    /// the returned game and must dispose it.
    /// </summary>
    static (LevelGame Game, HeldInput Keys) Level(int memoryMb = 4096)
    {
        var game = new LevelGame(memoryMb);
        var keys = new HeldInput();
        game.Host.Input.Source = keys;
        game.Start();
        game.Seconds(1);
        return (game, keys);
    }

    /// <summary>
    /// Columns: pause key, pause pad button, resume key, resume pad button. Each key and button
    /// pair has exactly one value set, because the test reads the pad button whenever the key is
    /// null. Rows three and five resume with another key or button than the one that paused.
    /// </summary>
    public static TheoryData<Key?, GamepadButton?, Key?, GamepadButton?> PauseAndResume => new()
    {
        { Key.Escape, null, Key.Escape, null },
        { Key.P, null, Key.P, null },
        { Key.P, null, Key.Escape, null },
        { null, GamepadButton.Start, null, GamepadButton.Start },
        { null, GamepadButton.Start, null, GamepadButton.East },
    };

    [Theory]
    [MemberData(nameof(PauseAndResume))]
    public void Pause_keys_take_the_pause_button_s_path_and_resume_keys_the_resume_button_s(Key? pauseKey, GamepadButton? pausePad, Key? resumeKey,
        GamepadButton? resumePad)
    {
        // 1024 MB: no interstitial comes up over the pause to hold the game in the background.
        var (game, keys) = Level(memoryMb: 1024);
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes the game.
        using var _ = game;
        void Press(Key? k, GamepadButton? p)
        {
            if (k is { } key) keys.Tap(game.Host, key);
            else keys.Tap(game.Host, p!.Value);
        }

        Assert.Equal(1, Time.TimeScale);
        Press(pauseKey, pausePad);
        Assert.True(game.Level.IsAlreadyPaused);
        Assert.Equal(0, Time.TimeScale);
        Assert.True(game.Shown("pausemenuPanel"));
        Assert.Equal(1, game.Events.Count(e => e == "paused_TestRoute"));
        Assert.Equal("ResumeButton", game.Host.Ui.Focused?.SceneObject.Name);
        // The time scale is 0 here, so these frames keep the two presses apart without moving the
        // level on.
        game.Frames(5);

        Press(resumeKey, resumePad);
        Assert.False(game.Level.IsAlreadyPaused);
        Assert.Equal(1, Time.TimeScale);
        Assert.False(game.Shown("pausemenuPanel"));
        Assert.Equal(1, game.Events.Count(e => e == "resume_TestRoute"));
        // P, Escape and Start both pause and resume, so a resume press handled twice would show up
        // here as a second pause event.
        Assert.Equal(1, game.Events.Count(e => e == "paused_TestRoute"));
    }

    [Fact]
    public void Escape_over_a_result_panel_does_not_pause_and_h_sounds_the_horn()
    {
        var (withAds, adKeys) = Level();
        // Disposed before the second game is built, since LevelGame.Level goes through a static
        // instance. This game has no ad manager, as LevelGame's own withAds stays false: only the
        // request is looked for, among the recorded writes.
        using (withAds)
        {
            // The key's pause asks for the pause interstitial as the button's does.
            adKeys.Tap(withAds.Host, Key.Escape);
            Assert.True(withAds.Written("PauseAdCallDB", 1));
        }
        var (game, keys) = Level(memoryMb: 1024);
        using var _ = game;

        var sources = new List<AudioSource>();
        game.Level.bus!.GetComponents(sources);
        // The bus may carry several audio sources. Single fails the test unless exactly one of
        // them holds the horn clip.
        var horn = sources.Single(s => s.Clip == GeneratedClips.Horn);
        Assert.False(horn.IsPlaying);
        keys.Tap(game.Host, Key.H);
        Assert.True(horn.IsPlaying);

        // Only the flag is set. The level's own frames notice it and bring up the failure panel.
        game.Level.MissionFailed = true;
        game.Frames(3);
        Assert.True(game.Shown("MissonFailedPanel"));
        keys.Tap(game.Host, Key.Escape);
        keys.Tap(game.Host, Key.P);
        Assert.False(game.Level.IsAlreadyPaused);
        Assert.False(game.Shown("pausemenuPanel"));
        // The focus still on the restart button shows that neither pause key moved it to the pause
        // menu.
        Assert.Equal("FailedRestartButton", game.Host.Ui.Focused?.SceneObject.Name);
    }
}

public class RemappedKeyTests
{
    [Fact]
    public void A_remapped_key_drives_the_bus_and_the_old_one_no_longer_does()
    {
        using var game = new LevelGame(memoryMb: 1024);
        // Only the first throttle key is replaced, in the store and ahead of ApplyAtStart, which
        // reads the bindings from there.
        game.Set("KeyThrottle1", (int)Key.I);
        // What the start of a game does with the store: the bindings put to work before the first scene.
        Settings.PlayerSettings.ApplyAtStart(game.Host);
        var keys = new HeldInput();
        game.Host.Input.Source = keys;
        game.Start();
        game.Seconds(1);
        keys.Hold(Key.Up);
        game.Seconds(2);
        Assert.True(game.Body.Velocity.Length() < 0.5f, $"Up still drives: {game.Body.Velocity}");
        keys.Hold(Key.Up, false);
        keys.Hold(Key.I);
        game.Seconds(2);
        Assert.True(game.Body.Velocity.Length() > 2f, $"I does not drive: {game.Body.Velocity}");
    }
}

public class KeyHelpTests
{
    [Fact]
    public void The_first_level_of_a_list_shows_the_keys_once_and_f1_shows_them_any_time()
    {
        using var game = new LevelGame(memoryMb: 1024);
        var keys = new HeldInput();
        game.Host.Input.Source = keys;
        game.Start("Level1");
        var card = game.Find("KeyHelpCard");
        Assert.True(card.ActiveInHierarchy);
        Assert.StartsWith("↑ / W\n", card.FindChild("KeyboardKeys")!.GetComponent<Engine.Ui.Label>()!.Text);
        // The seen mark is already stored while the card is up. It is what keeps the card away
        // after the restart below.
        Assert.Equal(1, game.Get(Game.Level.KeyHelp.SeenKey("first")));
        game.Seconds(Game.Level.KeyHelp.ShownSeconds + 1);
        Assert.False(card.ActiveInHierarchy);

        game.Level.Restart();
        game.Frames(3);
        // Looked up again, so that the checks are made on the restarted level's card and not on
        // the earlier object.
        card = game.Find("KeyHelpCard");
        Assert.False(card.ActiveInHierarchy);
        keys.Tap(game.Host, Key.F1);
        Assert.True(card.ActiveInHierarchy);
        // Asked for, it stays until F1 again.
        game.Seconds(Game.Level.KeyHelp.ShownSeconds + 1);
        Assert.True(card.ActiveInHierarchy);
        keys.Tap(game.Host, Key.F1);
        Assert.False(card.ActiveInHierarchy);
    }
}

public class KeyHelpCardTests
{
    [Fact]
    public void The_card_that_came_by_itself_stays_10_seconds_to_the_frame()
    {
        using var game = new LevelGame(memoryMb: 1024);
        // Load stops before the first frame, so the frames counted below are the level's very
        // first ones.
        game.Load("Level1");
        var card = game.Find("KeyHelpCard");
        // Quarter-second frames add up to exactly 10 s on the 40th.
        game.Host.RunFrames(39, 0.25f);
        // 39 frames make 9.75 s. The 40th reaches 10 s with the card still up, and the 41st, at
        // 10.25 s, takes it away: the limit must be passed, not just reached. A quarter is exact
        // in binary, so no rounding blurs the edge.
        Assert.True(card.ActiveSelf, "gone before 10 s");
        game.Host.RunFrames(1, 0.25f);
        Assert.True(card.ActiveSelf, "gone at 10 s");
        game.Host.RunFrames(1, 0.25f);
        Assert.False(card.ActiveSelf, "still up after 10 s");
    }

    /// <summary>
    /// Find also returns inactive objects, so the labels can be read while the card is hidden.
    /// </summary>
    static string Text(LevelGame game, string name) => game.Find(name).GetComponent<Engine.Ui.Label>()!.Text;

    /// <summary>
    /// Columns: Chinese or not, title, keyboard heading, pad heading, menu line, action names. The
    /// names are one label with a line per action, and the key columns must keep the same line
    /// order to sit beside them.
    /// </summary>
    public static TheoryData<bool, string, string, string, string, string> Languages => new()
    {
        {
            false, "Keys (F1 shows and hides this)", "Keyboard", "Pad", "Menus: arrows or d-pad move, Enter or A presses, Esc or B goes back",
            "Accelerate\nBrake / reverse\nSteer left\nSteer right\nHandbrake\nHorn\nChange camera\nPause\nHelp\nFull screen"
        },
        {
            true, "按键（F1 显示或隐藏）", "键盘", "手柄", "菜单：方向键或十字键移动，Enter 或 A 确认，Esc 或 B 返回",
            "加速\n刹车 / 倒车\n左转\n右转\n手刹\n喇叭\n切换视角\n暂停\n帮助\n全屏"
        },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_card_lists_the_driving_keys_as_bound_when_shown_in_the_level_s_language(bool chinese, string title, string keyboard, string pad,
        string menus, string names)
    {
        using var game = new LevelGame(memoryMb: 1024);
        // Set before the level starts, because the headings are read straight after it.
        game.Device.SystemLanguage = chinese ? SystemLanguage.Chinese : SystemLanguage.English;
        var keys = new HeldInput();
        game.Host.Input.Source = keys;
        game.Start();
        Assert.Equal(title, Text(game, "KeyHelpTitle"));
        Assert.Equal(keyboard, Text(game, "KeyboardHeading"));
        Assert.Equal(pad, Text(game, "PadHeading"));
        Assert.Equal(menus, Text(game, "MenuKeys"));

        // The free camera's keys are the settings' business, not the driver's card.
        keys.Tap(game.Host, Key.F1);
        Assert.Equal(names, Text(game, "ActionNames"));
        Assert.Equal("↑ / W\n↓ / S\n← / A\n→ / D\nSpace\nH\nC\nP / Esc\nF1\nF11", Text(game, "KeyboardKeys"));
        // The pad column ends with the line break after Start: help and full screen have no pad
        // button to show.
        Assert.Equal("RT\nLT\nL stick ←\nL stick →\nA\nX\nY\nStart\n", Text(game, "PadKeys"));

        // Bindings changed while the card is up show the next time it comes.
        game.Set("KeyThrottle2", 0);
        // With the second throttle key stored as 0, "↑ / W" shrinks to "↑", while a second horn
        // key turns "H" into "H / J".
        game.Set("KeyHorn2", (int)Key.J);
        game.Set("PadPause", (int)PadInput.Back);
        // The first tap hides the card and the second shows it again, which is when the key
        // columns are written anew.
        keys.Tap(game.Host, Key.F1);
        keys.Tap(game.Host, Key.F1);
        Assert.Equal("↑\n↓ / S\n← / A\n→ / D\nSpace\nH / J\nC\nP / Esc\nF1\nF11", Text(game, "KeyboardKeys"));
        Assert.Equal("RT\nLT\nL stick ←\nL stick →\nA\nX\nY\nBack\n", Text(game, "PadKeys"));
    }
}

public class TakeOffKeyTests
{
    [Fact]
    public void Enter_takes_off_from_the_pad_and_a_pause_key_still_pauses_beside_the_button()
    {
        using var game = new LevelGame(memoryMb: 1024);
        var keys = new HeldInput();
        game.Host.Input.Source = keys;
        game.Start("Fly2");
        game.Seconds(1);
        // As the take-off pad's trigger does.
        game.Level.FlyingButton!.SetActive(true);
        // The focus reaches the newly shown button in a frame of its own, and Enter later presses
        // whatever has the focus.
        game.Frames(1);
        Assert.Equal("FlyingButton", game.Host.Ui.Focused?.SceneObject.Name);
        keys.Tap(game.Host, Key.P);
        Assert.True(game.Level.IsAlreadyPaused);
        keys.Tap(game.Host, Key.P);
        Assert.False(game.Level.IsAlreadyPaused);

        // The pause's short loading card, painted over the whole level, goes after a second of real time.
        game.Seconds(1.1f);
        // No click is made on the button: Enter works through the focus, which must have come back
        // to it after the pause.
        keys.Tap(game.Host, Key.Enter);
        Assert.True(game.Level.FlymodeOn);
    }
}
