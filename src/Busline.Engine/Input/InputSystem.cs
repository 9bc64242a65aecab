using System.Numerics;

namespace Busline.Engine.Inputs;

/// <summary>
/// The input of the running game: reads its source at the start of every frame, before any hook, and answers what
/// is held, what went down or up this frame, and the named virtual controls.
/// </summary>
public sealed class InputSystem : IHostSystem
{
    readonly GameHost host;
    readonly InputFrame frame = new();
    readonly bool[] previousKeys = new bool[InputFrame.KeyCount];
    readonly bool[] previousMouse = new bool[3];
    readonly bool[] previousPad = new bool[InputFrame.PadCount];
    readonly bool[] currentKeys = new bool[InputFrame.KeyCount];
    readonly bool[] currentMouse = new bool[3];
    readonly bool[] currentPad = new bool[InputFrame.PadCount];
    readonly Dictionary<string, InputControl> controls = new(StringComparer.Ordinal);
    readonly List<InputControl> axes = new();
    readonly List<InputControl> buttons = new();
    Vector2 lastPosition;
    bool havePosition;

    internal InputSystem(GameHost host)
    {
        this.host = host;
        foreach (var a in DrivingKeyMap.Axes()) AddAxis(a);
        foreach (var b in DrivingKeyMap.Buttons()) AddButton(b);
    }

    public int Order => SystemOrder.Input;

    public IInputSource Source { get; set; } = NoInput.Instance;

    /// <summary>The state the source wrote this frame; hit testing and the recorder read it.</summary>
    public InputFrame Frame => frame;

    public Vector2 MousePosition => frame.MousePosition;

    public Vector2 MouseDelta { get; private set; }

    public float Scroll => frame.Scroll;

    /// <summary>Asked for by the game; the window hides and captures the cursor while locked.</summary>
    public bool CursorLocked { get; set; }

    public bool CursorVisible { get; set; } = true;

    public void AddAxis(InputControl control) => Add(control, axes);

    public void AddButton(InputControl control) => Add(control, buttons);

    void Add(InputControl control, List<InputControl> list)
    {
        if (!controls.TryAdd(control.Name, control)) throw new ArgumentException($"there is already a control named '{control.Name}'");
        list.Add(control);
    }

    public void BeginFrame()
    {
        frame.CopyButtonsTo(previousKeys, previousMouse, previousPad);
        frame.StartFrame();
        Source.Poll(frame, host.Clock.FrameCount);
        frame.CopyButtonsTo(currentKeys, currentMouse, currentPad);
        MouseDelta = frame.MouseDelta ?? (havePosition ? frame.MousePosition - lastPosition : Vector2.Zero);
        lastPosition = frame.MousePosition;
        havePosition = true;
        var dt = host.Clock.UnscaledDeltaTime;
        foreach (var a in axes) UpdateAxis(a, dt);
        foreach (var b in buttons) UpdateButton(b);
    }

    void UpdateAxis(InputControl a, float dt)
    {
        var keys = 0f;
        foreach (var k in a.Positive)
            if (currentKeys[(int)k]) { keys += 1; break; }
        foreach (var k in a.Negative)
            if (currentKeys[(int)k]) { keys -= 1; break; }

        // Keys glide, so a tap steers a little; reversing snaps through zero at once. Only the keys glide: a stick or
        // an on-screen control let go reads released at once.
        if (keys != 0 && a.Glide * keys < 0) a.Glide = 0;
        if (keys != 0) a.Glide = MoveTowards(a.Glide, keys, a.Sensitivity * dt);
        else a.Glide = MoveTowards(a.Glide, 0, a.Gravity * dt);

        var analogue = Math.Clamp((Pad(a.PadPositive) - Pad(a.PadNegative)) * a.PadScale, -1f, 1f);
        var pointer = a.Pointer switch
        {
            PointerAxis.MouseX => MouseDelta.X * a.PointerScale,
            // Screen Y grows downwards; moving the mouse up reads positive.
            PointerAxis.MouseY => -MouseDelta.Y * a.PointerScale,
            PointerAxis.Scroll => frame.Scroll * a.PointerScale,
            _ => 0f,
        };
        a.BaseRaw = Strongest(keys, analogue);
        a.BaseSmoothed = Strongest(a.Glide, analogue);
        if (a.Pointer != PointerAxis.None) a.BaseRaw = a.BaseSmoothed = pointer;
        Combine(a);
    }

    static void Combine(InputControl a)
    {
        if (a.Pointer != PointerAxis.None)
        {
            a.Raw = a.BaseRaw;
            a.Smoothed = a.BaseSmoothed;
            return;
        }
        a.Raw = Strongest(a.BaseRaw, a.VirtualValue);
        a.Smoothed = Strongest(a.BaseSmoothed, a.VirtualValue);
    }

    void UpdateButton(InputControl b)
    {
        b.WasDown = b.Down;
        var down = b.VirtualDown;
        foreach (var k in b.Positive) down |= currentKeys[(int)k];
        down |= Pad(b.PadPositive) > 0.5f;
        b.Down = down;
    }

    /// <summary>How far the pad pushes one of its inputs, 0 to 1; 0 without a pad.</summary>
    public float Pad(PadInput p)
    {
        if (!frame.GamepadConnected || p == PadInput.None) return 0;
        return p switch
        {
            <= PadInput.DpadRight => currentPad[(int)p - 1] ? 1 : 0,
            PadInput.LeftStickLeft => MathF.Max(0, -frame.LeftStick.X),
            PadInput.LeftStickRight => MathF.Max(0, frame.LeftStick.X),
            PadInput.LeftStickUp => MathF.Max(0, frame.LeftStick.Y),
            PadInput.LeftStickDown => MathF.Max(0, -frame.LeftStick.Y),
            PadInput.RightStickLeft => MathF.Max(0, -frame.RightStick.X),
            PadInput.RightStickRight => MathF.Max(0, frame.RightStick.X),
            PadInput.RightStickUp => MathF.Max(0, frame.RightStick.Y),
            PadInput.RightStickDown => MathF.Max(0, -frame.RightStick.Y),
            PadInput.LeftTrigger => frame.LeftTrigger,
            PadInput.RightTrigger => frame.RightTrigger,
            _ => 0,
        };
    }

    /// <summary>The named control, to read or rebind; null for an unknown name.</summary>
    public InputControl? Find(string name) => Control(name);

    static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    static float MoveTowards(float value, float target, float step) =>
        MathF.Abs(target - value) <= step ? target : value + MathF.Sign(target - value) * step;

    public bool GetKey(Key key) => currentKeys[(int)key];

    public bool GetKeyDown(Key key) => currentKeys[(int)key] && !previousKeys[(int)key];

    public bool GetKeyUp(Key key) => !currentKeys[(int)key] && previousKeys[(int)key];

    public bool AnyKey => Array.IndexOf(currentKeys, true) >= 0 || Array.IndexOf(currentMouse, true) >= 0;

    public bool GetMouseButton(MouseButton b) => currentMouse[(int)b];

    public bool GetMouseButtonDown(MouseButton b) => currentMouse[(int)b] && !previousMouse[(int)b];

    public bool GetMouseButtonUp(MouseButton b) => !currentMouse[(int)b] && previousMouse[(int)b];

    public bool GetGamepadButton(GamepadButton b) => frame.GamepadConnected && currentPad[(int)b];

    public bool GetGamepadButtonDown(GamepadButton b) => frame.GamepadConnected && currentPad[(int)b] && !previousPad[(int)b];

    /// <summary>A named axis, smoothed for keys; 0 for an unknown name.</summary>
    public float GetAxis(string name) => Control(name) is { } c ? c.Smoothed : 0f;

    public float GetAxisRaw(string name) => Control(name) is { } c ? c.Raw : 0f;

    /// <summary>Whether keys or a pad move this axis now, leaving out what code and the on-screen controls set.</summary>
    public bool MovedByKeysOrPad(string name) => Control(name) is { Pointer: PointerAxis.None } c && c.BaseRaw != 0;

    public bool GetButton(string name) => Control(name) is { } c && c.Down;

    public bool GetButtonDown(string name) => Control(name) is { } c && c.Down && !c.WasDown;

    public bool GetButtonUp(string name) => Control(name) is { } c && !c.Down && c.WasDown;

    /// <summary>
    /// Holds an axis at <paramref name="value"/> until set again (0 releases it): the on-screen pedals and wheel. The
    /// axis reads the new value at once, so that a control released mid-frame is released for everyone after it.
    /// </summary>
    public void SetVirtualAxis(string name, float value)
    {
        var c = Require(name);
        c.VirtualValue = Math.Clamp(value, -1f, 1f);
        Combine(c);
    }

    /// <summary>Holds a button down or lets it go; it reads as pressed from the next frame.</summary>
    public void SetVirtualButton(string name, bool down) => Require(name).VirtualDown = down;

    /// <summary>Lets go of every virtual control.</summary>
    public void ReleaseVirtualControls()
    {
        foreach (var c in controls.Values)
        {
            c.VirtualValue = 0;
            c.VirtualDown = false;
            Combine(c);
        }
    }

    InputControl? Control(string name) => controls.GetValueOrDefault(name);

    InputControl Require(string name) =>
        Control(name) ?? throw new ArgumentException($"there is no input control named '{name}'", nameof(name));
}
