using System.Numerics;
using Busline.Engine;
using Busline.Engine.Inputs;
using Busline.Engine.Rendering;
using Busline.Game.Cameras;

namespace Busline.Game.Tests.Cameras;

public class FreeCameraTests
{
    static readonly float DefaultSpeed = MathF.Pow(2, 3.5f); // about 11.3 units a second

    static CameraGame Free(out SimpleCameraController2 free, float yaw = 0)
    {
        SimpleCameraController2? made = null;
        var game = new CameraGame(scene =>
        {
            var o = scene.CreateObject("Free");
            o.Transform.EulerAngles = new Vector3(0, yaw, 0);
            o.AddComponent<Camera>();
            made = o.AddComponent<SimpleCameraController2>();
        });
        free = made!;
        return game;
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0f, 0f, 0f, 1f)]
    [InlineData(new[] { Key.W, Key.LeftShift }, 0f, 0f, 0f, 10f)]
    [InlineData(new[] { Key.S, Key.D }, 0f, 1f, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D, Key.E }, 0f, 0f, 1f, 0f)]
    [InlineData(new[] { Key.Q }, 0f, 0f, -1f, 0f)]
    [InlineData(new[] { Key.W }, 90f, 1f, 0f, 0f)] // forward is the camera's forward
    public void Held_keys_move_the_target_for_a_second_at_2_to_the_boost(Key[] held, float yaw, float x, float y, float z)
    {
        using var game = Free(out var free, yaw);
        foreach (var k in held) game.Input.Hold(k);
        game.Frames(50);
        var expected = new Vector3(x, y, z) * DefaultSpeed;
        Assert.Equal(expected, free.Target.Position, new Vec3Tolerance(0.01f));
    }

    [Fact]
    public void Five_scroll_notches_up_double_the_speed_for_good()
    {
        using var game = Free(out var free);
        game.Input.ScrollOnce = 5;
        game.Frames(1);
        Assert.Equal(4.5f, free.boost, 4);
        var start = free.Target.z;
        game.Input.Hold(Key.W);
        game.Frames(100); // two seconds, long after the wheel stopped
        Assert.Equal(4 * DefaultSpeed, free.Target.z - start, 2);
    }

    [Fact]
    public void The_drawn_pose_covers_99_percent_of_the_way_in_positionLerpTime_and_drives_the_camera()
    {
        using var game = Free(out var free);
        game.Input.Hold(Key.W);
        game.Frames(1);
        game.Input.Hold(Key.W, false);
        var target = free.Target.Position;
        var gap = Vector3.Distance(target, free.Drawn.Position);
        Assert.True(gap > 0.1f);

        game.Frames(10); // 0.2 s of steady target
        Assert.Equal(target, free.Target.Position);
        Assert.Equal(0.01f * gap, Vector3.Distance(target, free.Drawn.Position), 4);
        Assert.Equal(free.Drawn.Position, game.Find("Free").Transform.Position, new Vec3Tolerance(1e-4f));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_mouse_up_looks_up_unless_invertY_is_set(bool invertY, bool looksUp)
    {
        using var game = Free(out var free);
        free.invertY = invertY;
        game.Input.Move = new Vector2(0, -10); // screen Y grows downwards: this is the mouse moving up
        game.Frames(5);
        Assert.Equal(0f, free.Target.pitch); // looking needs the right button

        game.Input.Hold(MouseButton.Right);
        game.Frames(5);
        // "Mouse Y" reads 1, so the curve gives 2.5 and each frame turns 2.5 degrees.
        Assert.Equal(looksUp ? -12.5f : 12.5f, free.Target.pitch, 3);
        Assert.Equal(looksUp, game.Find("Free").Transform.Forward.Y > 0.1f);
    }

    [Fact]
    public void Looking_up_past_the_vertical_turns_the_view_over_and_yaw_winds_past_360()
    {
        using var game = Free(out var free);
        game.Input.Hold(MouseButton.Right);
        game.Input.Move = new Vector2(0, -10);
        game.Frames(50);
        Assert.Equal(-125f, free.Target.pitch, 2);
        Assert.True(game.Find("Free").Transform.Up.Y < 0);

        game.Input.Move = new Vector2(10, 0);
        game.Frames(200);
        Assert.Equal(500f, free.Target.yaw, 2);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.5f, 2.125f)] // Hermite between the keys, the first leaving with slope 5
    [InlineData(1f, 2.5f)]
    [InlineData(7f, 2.5f)]
    [InlineData(-1f, 0.5f)]
    public void The_default_sensitivity_curve(float movement, float multiplier) =>
        Assert.Equal(multiplier, new SimpleCameraController2().mouseSensitivityCurve.Evaluate(movement), 4);

    [Fact]
    public void A_curve_with_keys_out_of_time_order_is_refused() =>
        Assert.Throws<ArgumentException>(() => new SensitivityCurve(new CurveKey(1, 0, 0, 0), new CurveKey(1, 1, 0, 0)));

    [Fact]
    public void The_right_button_locks_the_cursor_and_switching_off_mid_look_gives_it_back()
    {
        using var game = Free(out var free);
        game.Input.Hold(MouseButton.Right);
        game.Frames(1);
        Assert.True(Input.CursorLocked);
        game.Input.Hold(MouseButton.Right, false);
        game.Frames(1);
        Assert.False(Input.CursorLocked);
        Assert.True(Input.CursorVisible);

        game.Input.Hold(MouseButton.Right);
        game.Frames(1);
        Input.CursorVisible = false;
        free.Enabled = false;
        Assert.False(Input.CursorLocked);
        Assert.True(Input.CursorVisible);
    }

    [Fact]
    public void Escape_asks_before_quitting_and_a_second_escape_keeps_playing()
    {
        using var game = Free(out _);
        game.Frames(2);
        void Tap(Key key)
        {
            game.Input.Hold(key);
            game.Frames(1);
            game.Input.Hold(key, false);
            game.Frames(1);
        }

        Tap(Key.Escape);
        Assert.False(game.Host.QuitRequested);
        var dialog = game.Find(Busline.Game.Frontend.QuitDialog.Name);
        Assert.True(dialog.ActiveInHierarchy);
        Assert.Equal("QuitNo", game.Host.Ui.Focused?.SceneObject.Name);
        Tap(Key.Escape);
        Assert.False(dialog.ActiveInHierarchy);
        Assert.False(game.Host.QuitRequested);

        // Held down, Escape asks once; the first arrow shows the focus, the second moves it to Quit.
        game.Input.Hold(Key.Escape);
        game.Frames(5);
        game.Input.Hold(Key.Escape, false);
        Assert.True(dialog.ActiveInHierarchy);
        Tap(Key.Left);
        Tap(Key.Left);
        Assert.Equal("QuitYes", game.Host.Ui.Focused?.SceneObject.Name);
        Tap(Key.Enter);
        Assert.True(game.Host.QuitRequested);
    }

    [Fact]
    public void Lerp_times_of_zero_snap_to_the_target_even_while_the_game_is_paused()
    {
        using var game = Free(out var free);
        free.positionLerpTime = 0;
        free.rotationLerpTime = 0;
        game.Input.Hold(Key.W);
        game.Frames(1);
        Assert.Equal(free.Target.Position, free.Drawn.Position);

        Time.TimeScale = 0;
        game.Frames(3);
        var p = game.Find("Free").Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"pose went to {p}");
        Assert.Equal(free.Target.Position, p, new Vec3Tolerance(1e-4f));
    }

    [Fact]
    public void The_switch_makes_a_free_camera_at_the_main_view_over_every_other_and_turns_it_off_again()
    {
        using var game = new CameraGame(scene =>
        {
            var main = scene.CreateObject("Main Camera");
            main.Tag = Camera.MainCameraTag;
            main.Transform.Position = new Vector3(3, 4, 5);
            main.Transform.EulerAngles = new Vector3(0, 90, 0);
            var mainView = main.AddComponent<Camera>();
            mainView.FieldOfView = 50;
            mainView.CullingMask = ~(1 << 30);
            scene.CreateObject("Overlay").AddComponent<Camera>().Depth = 2;
            var inset = scene.CreateObject("Map").AddComponent<Camera>();
            inset.Depth = 5;
            inset.Rect = new Rect(0.8f, 0, 0.2f, 0.2f);
        });
        game.Frames(1);
        Assert.False(SimpleCameraController2.IsOn);

        Assert.True(SimpleCameraController2.Toggle());
        Assert.True(SimpleCameraController2.IsOn);
        var free = game.Find(SimpleCameraController2.FreeCameraName);
        var view = free.GetComponent<Camera>()!;
        // Over every full-screen view, under the inset map, and blind to the layers the main view leaves out.
        Assert.Equal((2.5f, 50f, ~(1 << 30)), (view.Depth, view.FieldOfView, view.CullingMask));
        Assert.Equal(new Vector3(3, 4, 5), free.Transform.Position);

        game.Input.Hold(Key.W);
        game.Frames(50);
        var controller = free.GetComponent<SimpleCameraController2>()!;
        Assert.Equal(new Vector3(3 + DefaultSpeed, 4, 5), controller.Target.Position, new Vec3Tolerance(0.01f));
        Assert.True(free.Transform.Position.X > 3 + DefaultSpeed - 1); // the drawn pose trails it a little
        Assert.Equal(new Vector3(3, 4, 5), game.Find("Main Camera").Transform.Position);

        game.Input.Hold(Key.W, false);
        Assert.False(SimpleCameraController2.Toggle());
        Assert.False(SimpleCameraController2.IsOn);
        Assert.False(view.Enabled);
        var parked = free.Transform.Position;

        // On again: the same camera, from where it was left.
        Assert.True(SimpleCameraController2.Toggle());
        game.Frames(5);
        Assert.Same(free, game.Find(SimpleCameraController2.FreeCameraName));
        Assert.True(view.Enabled);
        Assert.Equal(parked, free.Transform.Position, new Vec3Tolerance(1e-4f));
    }
}
