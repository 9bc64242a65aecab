/*
 * Forwards each call to the input system of the running game and keeps no state itself. Devices
 * are polled once at the start of a frame, so held, down and up answers for keys and mouse stay
 * the same throughout it.
 */
using System.Numerics;
using Busline.Engine.Inputs;

namespace Busline.Engine;

/// <summary>The running game's keys, mouse, gamepad and named controls, as components read them.</summary>
public static class Input
{
    /// <summary>
    /// Looked up at each use, so calls follow whichever host is running.
    /// </summary>
    static InputSystem System => GameHost.Running.Input;

    public static bool GetKey(Key key) => System.GetKey(key);

    public static bool GetKeyDown(Key key) => System.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => System.GetKeyUp(key);

    /// <summary>
    /// Counts mouse buttons too, but not the gamepad.
    /// </summary>
    public static bool AnyKey => System.AnyKey;

    public static bool GetMouseButton(MouseButton button) => System.GetMouseButton(button);

    public static bool GetMouseButtonDown(MouseButton button) => System.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(MouseButton button) => System.GetMouseButtonUp(button);

    /// <summary>In window pixels from the top left.</summary>
    public static Vector2 MousePosition => System.MousePosition;

    /// <summary>Wheel movement of this frame in notches, on Y.</summary>
    public static Vector2 MouseScrollDelta => new(0, System.Scroll);

    /// <summary>
    /// Keys glide at 3 units per second by default: 0.05 per frame at 60 frames per second.
    /// </summary>
    public static float GetAxis(string name) => System.GetAxis(name);

    public static float GetAxisRaw(string name) => System.GetAxisRaw(name);

    public static bool GetButton(string name) => System.GetButton(name);

    public static bool GetButtonDown(string name) => System.GetButtonDown(name);

    public static bool GetButtonUp(string name) => System.GetButtonUp(name);

    /// <summary>
    /// Clamped to -1 to 1 and readable at once; an unknown name throws, whereas the getters return
    /// 0 or false.
    /// </summary>
    public static void SetVirtualAxis(string name, float value) => System.SetVirtualAxis(name, value);

    public static void SetVirtualButton(string name, bool down) => System.SetVirtualButton(name, down);

    public static bool CursorLocked
    {
        get => System.CursorLocked;
        set => System.CursorLocked = value;
    }

    public static bool CursorVisible
    {
        get => System.CursorVisible;
        set => System.CursorVisible = value;
    }
}
