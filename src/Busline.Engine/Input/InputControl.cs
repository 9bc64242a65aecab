namespace Busline.Engine.Inputs;

/// <summary>One thing on a pad a control can be bound to: a button, or one way of a stick or a trigger.</summary>
public enum PadInput
{
    None,
    South, East, West, North,
    LeftShoulder, RightShoulder, Start, Back,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStickLeft, LeftStickRight, LeftStickUp, LeftStickDown,
    RightStickLeft, RightStickRight, RightStickUp, RightStickDown,
    LeftTrigger, RightTrigger,
}

/// <summary>What moves an axis besides keys: the mouse, the wheel or nothing.</summary>
public enum PointerAxis
{
    None,
    MouseX,
    MouseY,
    Scroll,
}

/// <summary>
/// A named virtual control: an axis from -1 to 1 or a button, fed by keys, a gamepad, the mouse and by code (the
/// on-screen driving buttons set it through <see cref="InputSystem.SetVirtualAxis"/> and
/// <see cref="InputSystem.SetVirtualButton"/>). Whichever source pushes hardest wins.
/// </summary>
public sealed class InputControl
{
    internal float Raw;
    internal float Smoothed;
    internal float Glide;
    internal float BaseRaw;
    internal float BaseSmoothed;
    internal float VirtualValue;
    internal bool VirtualDown;
    internal bool Down;
    internal bool WasDown;

    public InputControl(string name, params Key[] positive)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Positive = positive;
    }

    public string Name { get; }

    /// <summary>Keys that push the control to 1 (an axis) or hold it down (a button); the player may rebind them.</summary>
    public Key[] Positive { get; set; }

    /// <summary>Keys that push an axis to -1.</summary>
    public Key[] Negative { get; set; } = [];

    /// <summary>The pad's way to 1 (or to hold a button down); a stick or trigger gives its own depth.</summary>
    public PadInput PadPositive { get; set; }

    public PadInput PadNegative { get; set; }

    public PointerAxis Pointer { get; init; }

    /// <summary>Mouse axes: units per pixel of movement.</summary>
    public float PointerScale { get; init; } = 0.1f;

    /// <summary>Units per second a key-driven axis moves towards its target, and falls back to 0 when released.</summary>
    public float Sensitivity { get; set; } = 3f;

    public float Gravity { get; set; } = 3f;

    /// <summary>Multiplies what the pad gives this axis (clamped to ±1): the player's steering sensitivity.</summary>
    public float PadScale { get; set; } = 1f;
}
