namespace Busline.Engine.Inputs;

/// <summary>
/// The default controls. Axes: "Horizontal" and "Steer" (Left/A and Right/D), "Vertical" (Up/W, Down/S),
/// "Throttle" (Up/W), "Brake" (Down/S), "Mouse X", "Mouse Y", "Mouse ScrollWheel". Buttons: "Handbrake" (Space),
/// "Pause" (P or Escape), "Camera" (C), "Horn" (H).
/// </summary>
public static class DrivingKeyMap
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Steer = "Steer";
    public const string Throttle = "Throttle";
    public const string Brake = "Brake";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string Scroll = "Mouse ScrollWheel";
    public const string Handbrake = "Handbrake";
    public const string Pause = "Pause";
    public const string Camera = "Camera";
    public const string Horn = "Horn";

    public static IEnumerable<InputControl> Axes()
    {
        yield return new InputControl(Horizontal, Key.Right, Key.D) { Negative = [Key.Left, Key.A], PadAxis = PadAxis.LeftX };
        yield return new InputControl(Steer, Key.Right, Key.D) { Negative = [Key.Left, Key.A], PadAxis = PadAxis.LeftX };
        yield return new InputControl(Vertical, Key.Up, Key.W) { Negative = [Key.Down, Key.S], PadAxis = PadAxis.LeftY };
        yield return new InputControl(Throttle, Key.Up, Key.W) { PadAxis = PadAxis.RightTrigger };
        yield return new InputControl(Brake, Key.Down, Key.S) { PadAxis = PadAxis.LeftTrigger };
        yield return new InputControl(MouseX) { Pointer = PointerAxis.MouseX };
        yield return new InputControl(MouseY) { Pointer = PointerAxis.MouseY };
        yield return new InputControl(Scroll) { Pointer = PointerAxis.Scroll, PointerScale = 1f };
    }

    public static IEnumerable<InputControl> Buttons()
    {
        yield return new InputControl(Handbrake, Key.Space) { PadButtons = [GamepadButton.South] };
        yield return new InputControl(Pause, Key.P, Key.Escape) { PadButtons = [GamepadButton.Start] };
        yield return new InputControl(Camera, Key.C) { PadButtons = [GamepadButton.North] };
        yield return new InputControl(Horn, Key.H) { PadButtons = [GamepadButton.West] };
    }
}
