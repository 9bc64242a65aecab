namespace Busline.Engine.Inputs;

/// <summary>
/// The default controls. Axes: "Horizontal" and "Steer" (Left/A and Right/D), "Vertical" (Up/W, Down/S),
/// "Throttle" (Up/W), "Brake" (Down/S), "Mouse X", "Mouse Y", "Mouse ScrollWheel". Buttons: "Handbrake" (Space),
/// "Pause" (P or Escape), "Camera" (C), "Horn" (H), and the free camera's "Fly Forward" (W), "Fly Back" (S), "Fly Left" (A),
/// "Fly Right" (D), "Fly Up" (E) and "Fly Down" (Q).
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

    /// <summary>The free camera's moves, bound as buttons so that the player can rebind them.</summary>
    public const string FlyForward = "Fly Forward";
    public const string FlyBack = "Fly Back";
    public const string FlyLeft = "Fly Left";
    public const string FlyRight = "Fly Right";
    public const string FlyUp = "Fly Up";
    public const string FlyDown = "Fly Down";

    public static IEnumerable<InputControl> Axes()
    {
        yield return new InputControl(Horizontal, Key.Right, Key.D) { Negative = [Key.Left, Key.A], PadPositive = PadInput.LeftStickRight, PadNegative = PadInput.LeftStickLeft };
        yield return new InputControl(Steer, Key.Right, Key.D) { Negative = [Key.Left, Key.A], PadPositive = PadInput.LeftStickRight, PadNegative = PadInput.LeftStickLeft };
        yield return new InputControl(Vertical, Key.Up, Key.W) { Negative = [Key.Down, Key.S], PadPositive = PadInput.LeftStickUp, PadNegative = PadInput.LeftStickDown };
        yield return new InputControl(Throttle, Key.Up, Key.W) { PadPositive = PadInput.RightTrigger };
        yield return new InputControl(Brake, Key.Down, Key.S) { PadPositive = PadInput.LeftTrigger };
        yield return new InputControl(MouseX) { Pointer = PointerAxis.MouseX };
        yield return new InputControl(MouseY) { Pointer = PointerAxis.MouseY };
        yield return new InputControl(Scroll) { Pointer = PointerAxis.Scroll, PointerScale = 1f };
    }

    public static IEnumerable<InputControl> Buttons()
    {
        yield return new InputControl(Handbrake, Key.Space) { PadPositive = PadInput.South };
        yield return new InputControl(Pause, Key.P, Key.Escape) { PadPositive = PadInput.Start };
        yield return new InputControl(Camera, Key.C) { PadPositive = PadInput.North };
        yield return new InputControl(Horn, Key.H) { PadPositive = PadInput.West };
        yield return new InputControl(FlyForward, Key.W) { PadPositive = PadInput.RightStickUp };
        yield return new InputControl(FlyBack, Key.S) { PadPositive = PadInput.RightStickDown };
        yield return new InputControl(FlyLeft, Key.A) { PadPositive = PadInput.RightStickLeft };
        yield return new InputControl(FlyRight, Key.D) { PadPositive = PadInput.RightStickRight };
        yield return new InputControl(FlyUp, Key.E) { PadPositive = PadInput.RightShoulder };
        yield return new InputControl(FlyDown, Key.Q) { PadPositive = PadInput.LeftShoulder };
    }
}
