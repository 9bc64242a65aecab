/*
 * Plays scripted keys, pointer moves and gamepad states into a running game and checks what the
 * static Input class reports. Each script entry names the frame in which it takes effect, and each
 * test steps frame by frame and reads Input in between. Game installs the script after the scene
 * has started, so script frame 1 is the first frame a test runs.
 */
using Busline.Engine.Inputs;
using Busline.Engine.Tests.Core;

namespace Busline.Engine.Tests.Platform;

public class InputTests
{
    static TestGame Game(ScriptedInput input)
    {
        var game = new TestGame();
        game.Scene("A", _ => { });
        game.Start("A");
        // Must follow Start and come before the test's first frame, or the script's frame numbers
        // would not match those the test counts.
        game.Host.Input.Source = input;
        return game;
    }

    [Fact]
    public void A_key_reads_pressed_in_its_first_frame_held_while_down_and_released_in_the_frame_after()
    {
        using var game = Game(new ScriptedInput().Key(2, Key.Space, true).Key(4, Key.Space, false));
        var seen = new List<string>();
        for (var frame = 1; frame <= 5; frame++)
        {
            game.Frames(1);
            // One letter for each state that is true: D for down, H for held, U for up. The
            // release frame reads U alone, since the key is no longer held there.
            seen.Add($"{(Input.GetKeyDown(Key.Space) ? "D" : "")}{(Input.GetKey(Key.Space) ? "H" : "")}{(Input.GetKeyUp(Key.Space) ? "U" : "")}");
        }
        Assert.Equal(new[] { "", "DH", "H", "U", "" }, seen);
    }

    [Theory]
    [InlineData(new[] { Key.Left }, -1f)]
    [InlineData(new[] { Key.D }, 1f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f)]
    [InlineData(new[] { Key.A, Key.Left }, -1f)]
    public void Steering_keys_of_the_driving_map_give_the_raw_axis(Key[] held, float expected)
    {
        var input = new ScriptedInput();
        // Key changes the script in place, so its chained return value can be dropped here.
        foreach (var k in held) input.Key(1, k, true);
        using var game = Game(input);
        game.Frames(1);
        // Opposite keys cancel to 0, while two keys for the same side still give -1 and not -2.
        Assert.Equal(expected, Input.GetAxisRaw(DrivingKeyMap.Steer));
        Assert.Equal(expected, Input.GetAxisRaw(DrivingKeyMap.Horizontal));
    }

    [Fact]
    public void Key_axes_glide_towards_the_key_and_snap_through_zero_when_reversed()
    {
        // Both changes fall in frame 3, so the axis reverses without a frame in which no key is
        // held.
        using var game = Game(new ScriptedInput().Key(1, Key.Right, true).Key(3, Key.Right, false).Key(3, Key.Left, true));
        game.Frames(1, 0.1f);
        // The axis moves 3 units per second, so a 0.1 s frame adds 0.3.
        Assert.Equal(0.3f, Input.GetAxis(DrivingKeyMap.Steer), 3);
        game.Frames(1, 0.1f);
        Assert.Equal(0.6f, Input.GetAxis(DrivingKeyMap.Steer), 3);
        game.Frames(1, 0.1f);
        // The value drops from 0.6 to 0 and then glides by 0.3 to the left. Without the snap it
        // would still be at +0.3.
        Assert.Equal(-0.3f, Input.GetAxis(DrivingKeyMap.Steer), 3);
    }

    [Fact]
    public void Virtual_controls_drive_axes_and_buttons_and_the_stronger_source_wins()
    {
        using var game = Game(new ScriptedInput().Key(3, Key.Up, true));
        // Virtual values persist until set again, so these two calls serve the frames that follow.
        Input.SetVirtualAxis(DrivingKeyMap.Throttle, 0.6f);
        Input.SetVirtualButton(DrivingKeyMap.Horn, true);
        game.Frames(1);
        Assert.Equal(0.6f, Input.GetAxisRaw(DrivingKeyMap.Throttle), 3);
        Assert.True(Input.GetButtonDown(DrivingKeyMap.Horn));
        game.Frames(1);
        Assert.True(Input.GetButton(DrivingKeyMap.Horn));
        Assert.False(Input.GetButtonDown(DrivingKeyMap.Horn));
        game.Frames(1);
        // The Up key goes down in frame 3 and its full 1 beats the virtual 0.6, which is still
        // set.
        Assert.Equal(1f, Input.GetAxisRaw(DrivingKeyMap.Throttle));
        Input.SetVirtualButton(DrivingKeyMap.Horn, false);
        game.Frames(1);
        Assert.True(Input.GetButtonUp(DrivingKeyMap.Horn));

        var e = Assert.Throws<ArgumentException>(() => Input.SetVirtualAxis("Warp", 1));
        Assert.Contains("Warp", e.Message);
        // Reading an unknown axis gives 0, whereas setting one throws.
        Assert.Equal(0f, Input.GetAxis("Warp"));
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    public void Pause_answers_to_both_of_its_keys(Key key)
    {
        using var game = Game(new ScriptedInput().Key(1, key, true));
        game.Frames(1);
        Assert.True(Input.GetButtonDown(DrivingKeyMap.Pause));
    }

    [Fact]
    public void Mouse_axes_follow_pointer_movement_with_up_positive_and_the_wheel_lasts_one_frame()
    {
        using var game = Game(new ScriptedInput().Pointer(1, 100, 100).Pointer(2, 150, 80).At(2, f => f.Scroll = 2));
        game.Frames(1);
        // The pointer first appears at 100, 100, yet there is no earlier position to measure from,
        // so no jump is reported.
        Assert.Equal(0f, Input.GetAxis(DrivingKeyMap.MouseX));
        game.Frames(1);
        // The axis gives 0.1 per pixel: 50 pixels right make 5. Screen Y grows downwards, so going
        // from 100 to 80 reads as +2.
        Assert.Equal(5f, Input.GetAxis(DrivingKeyMap.MouseX), 3);
        Assert.Equal(2f, Input.GetAxis(DrivingKeyMap.MouseY), 3);
        Assert.Equal(2f, Input.MouseScrollDelta.Y);
        game.Frames(1);
        Assert.Equal(0f, Input.GetAxis(DrivingKeyMap.MouseX));
        Assert.Equal(0f, Input.MouseScrollDelta.Y);
    }

    [Fact]
    public void Gamepad_sticks_count_only_while_a_pad_is_connected()
    {
        using var game = Game(new ScriptedInput()
            .At(1, f => f.LeftStick = new System.Numerics.Vector2(-0.5f, 0))
            .At(2, f => f.GamepadConnected = true));
        game.Frames(1);
        Assert.Equal(0f, Input.GetAxisRaw(DrivingKeyMap.Steer));
        game.Frames(1);
        // The stick value set in frame 1 stays in the script's state and begins to count once the
        // pad is connected.
        Assert.Equal(-0.5f, Input.GetAxisRaw(DrivingKeyMap.Steer));
    }
}
