namespace Busline.Engine.Inputs;

/// <summary>The keys the game reads. Their names are the ones replay files use ("Up", "Space", "F12").</summary>
public enum Key
{
    None,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum MouseButton
{
    Left,
    Right,
    Middle,
}

public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder, Start, Back,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}
