using System.Numerics;
using Busline.Engine;
using Busline.Engine.Inputs;
using Busline.Engine.Ui;
using Busline.Game.Addons;
using Busline.Game.Tests.Level;

namespace Busline.Game.Tests.Addons;

public class TouchControlsTests
{
    sealed class Devices : IInputSource
    {
        public bool Up;
        public bool PadThrottle;
        public Vector2 Pointer = new(640, 300);
        public bool PointerDown;

        public void Poll(InputFrame frame, long frameNumber)
        {
            frame.SetKey(Key.Up, Up);
            frame.GamepadConnected = PadThrottle;
            frame.RightTrigger = PadThrottle ? 1 : 0;
            frame.MousePosition = Pointer;
            frame.SetMouse(MouseButton.Left, PointerDown);
        }
    }

    static bool Drawn(LevelGame game, string name)
    {
        var list = game.Host.Ui.DrawList;
        for (var i = 0; i < list.Count; i++)
            if (list[i].SceneObject.Name == name) return true;
        return false;
    }

    static void Tap(LevelGame game, Devices input, Vector2 at)
    {
        input.Pointer = at;
        input.PointerDown = true;
        game.Frames(2);
        input.PointerDown = false;
        game.Frames(2);
    }

    [Theory]
    [InlineData(null, true, false, true)]   // never stored: automatic
    [InlineData(0, true, false, true)]
    [InlineData(7, true, false, true)]      // an unknown value acts as automatic
    [InlineData(1, true, true, true)]
    [InlineData(2, false, false, false)]
    public void The_pedals_go_for_a_keyboard_driver_and_come_back_when_the_pointer_goes_down_on_them(
        int? stored, bool shownAtStart, bool shownWhileKeysDrive, bool shownAfterATap)
    {
        using var game = new LevelGame();
        if (stored is { } v) game.Set(StoredKeys.TouchControls, v);
        var input = new Devices();
        game.Host.Input.Source = input;
        game.Start();
        game.Frames(2);
        Assert.Equal(shownAtStart, Drawn(game, "GasBtn"));

        input.Up = true;
        game.Frames(10);
        input.Up = false;
        game.Frames(2);
        Assert.Equal(shownWhileKeysDrive, Drawn(game, "GasBtn"));
        Assert.Equal(shownWhileKeysDrive, Drawn(game, "BrakeBtn"));
        Assert.True(Drawn(game, "Speed"), "the speed stays when the pedals go");

        // A tap elsewhere on the road brings nothing back; a tap where the brake pedal sits does.
        Tap(game, input, new Vector2(640, 300));
        Assert.Equal(shownWhileKeysDrive, Drawn(game, "GasBtn"));
        var brake = game.Find("BrakeBtn").GetComponent<RectTransform>()!.ScreenRect;
        Tap(game, input, new Vector2(brake.X + brake.Width / 2, brake.Y + brake.Height / 2));
        Assert.Equal(shownAfterATap, Drawn(game, "GasBtn"));
    }

    [Fact]
    public void A_pad_trigger_counts_as_driving_without_the_screen_but_the_on_screen_pedals_do_not()
    {
        using var game = new LevelGame();
        var input = new Devices();
        game.Host.Input.Source = input;
        game.Start();
        // Holding the on-screen accelerator drives the same named control as the keys, and must not hide itself.
        game.Find("GasBtn").GetComponent<Engine.Vehicles.VehicleUIController>()!.PointerDown();
        game.Frames(10);
        Assert.True(Drawn(game, "GasBtn"));

        input.PadThrottle = true;
        game.Frames(3);
        Assert.False(Drawn(game, "GasBtn"));
    }
}
