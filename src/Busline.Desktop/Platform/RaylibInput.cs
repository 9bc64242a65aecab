using System.Numerics;
using Busline.Engine.Inputs;
using Raylib_cs;
using RlMouse = Raylib_cs.MouseButton;
using RlPad = Raylib_cs.GamepadButton;
using GamepadButton = Busline.Engine.Inputs.GamepadButton;

namespace Busline.Desktop.Platform;

/// <summary>The window's keyboard, mouse and first gamepad.</summary>
internal sealed class RaylibInput : IInputSource
{
    static readonly Key[] Keys = Enum.GetValues<Key>();
    static readonly (GamepadButton Ours, RlPad Theirs)[] Pad =
    [
        (GamepadButton.South, RlPad.RightFaceDown), (GamepadButton.East, RlPad.RightFaceRight),
        (GamepadButton.West, RlPad.RightFaceLeft), (GamepadButton.North, RlPad.RightFaceUp),
        (GamepadButton.LeftShoulder, RlPad.LeftTrigger1), (GamepadButton.RightShoulder, RlPad.RightTrigger1),
        (GamepadButton.Start, RlPad.MiddleRight), (GamepadButton.Back, RlPad.MiddleLeft),
        (GamepadButton.DpadUp, RlPad.LeftFaceUp), (GamepadButton.DpadDown, RlPad.LeftFaceDown),
        (GamepadButton.DpadLeft, RlPad.LeftFaceLeft), (GamepadButton.DpadRight, RlPad.LeftFaceRight),
    ];

    bool focused;

    public bool CursorLocked { get; set; }

    public void Poll(InputFrame frame, long frameNumber)
    {
        // Keys let go while another window has the focus would otherwise stay held. Only a loss of focus counts:
        // a window that never had it (no window manager) still reads its devices.
        var nowFocused = Raylib.IsWindowFocused();
        if (focused && !nowFocused) frame.ReleaseAll();
        focused = nowFocused;
        foreach (var k in Keys)
            if (k != Key.None) frame.SetKey(k, Raylib.IsKeyDown(KeyCodes.Of(k)));
        ReadPointer(frame);
    }

    void ReadPointer(InputFrame frame)
    {
        frame.MousePosition = Raylib.GetMousePosition();
        if (CursorLocked) frame.MouseDelta = Raylib.GetMouseDelta();
        frame.Scroll = Raylib.GetMouseWheelMove();
        frame.SetMouse(Busline.Engine.Inputs.MouseButton.Left, Raylib.IsMouseButtonDown(RlMouse.Left));
        frame.SetMouse(Busline.Engine.Inputs.MouseButton.Right, Raylib.IsMouseButtonDown(RlMouse.Right));
        frame.SetMouse(Busline.Engine.Inputs.MouseButton.Middle, Raylib.IsMouseButtonDown(RlMouse.Middle));
        frame.GamepadConnected = Raylib.IsGamepadAvailable(0);
        if (!frame.GamepadConnected) return;
        frame.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        frame.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        // Triggers rest at -1 and go to 1 when pulled.
        frame.LeftTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1) / 2;
        frame.RightTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1) / 2;
        foreach (var (ours, theirs) in Pad) frame.SetPad(ours, Raylib.IsGamepadButtonDown(0, theirs));
    }
}
