namespace Busline.Engine.Inputs;

public enum PadAxis
{
    None,
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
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

    public Key[] Positive { get; init; }

    public Key[] Negative { get; init; } = [];

    public GamepadButton[] PadButtons { get; init; } = [];

    public PadAxis PadAxis { get; init; }

    public PointerAxis Pointer { get; init; }

    /// <summary>Mouse axes: units per pixel of movement.</summary>
    public float PointerScale { get; init; } = 0.1f;

    /// <summary>Units per second a key-driven axis moves towards its target, and falls back to 0 when released.</summary>
    public float Sensitivity { get; init; } = 3f;

    public float Gravity { get; init; } = 3f;
}
