using System.Numerics;

namespace Busline.Engine.Inputs;

/// <summary>
/// The raw state of the devices for one frame, as an input source writes it: keys and buttons stay as they were
/// until the source changes them; the movement, scroll and clicks of a frame start at zero each frame.
/// </summary>
public sealed class InputFrame
{
    readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] mouse = new bool[3];
    readonly bool[] pad = new bool[PadCount];
    readonly List<string> clicks = new(2);

    public Vector2 MousePosition { get; set; }

    /// <summary>Set by a source that reads relative motion itself (a locked cursor); otherwise the host works it out from positions.</summary>
    public Vector2? MouseDelta { get; set; }

    public float Scroll { get; set; }

    public bool GamepadConnected { get; set; }

    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    public float LeftTrigger { get; set; }

    public float RightTrigger { get; set; }

    /// <summary>Names of objects whose button is to be pressed this frame (replays click by name).</summary>
    public IReadOnlyList<string> Clicks => clicks;

    public bool IsKeyDown(Key key) => keys[(int)key];

    public void SetKey(Key key, bool down) => keys[(int)key] = down;

    public bool IsMouseDown(MouseButton button) => mouse[(int)button];

    public void SetMouse(MouseButton button, bool down) => mouse[(int)button] = down;

    public bool IsPadDown(GamepadButton button) => pad[(int)button];

    public void SetPad(GamepadButton button, bool down) => pad[(int)button] = down;

    public void Click(string objectName) => clicks.Add(objectName);

    internal void CopyButtonsTo(bool[] keyCopy, bool[] mouseCopy, bool[] padCopy)
    {
        keys.CopyTo(keyCopy, 0);
        mouse.CopyTo(mouseCopy, 0);
        pad.CopyTo(padCopy, 0);
    }

    internal static int KeyCount => Enum.GetValues<Key>().Length;

    internal static int PadCount => Enum.GetValues<GamepadButton>().Length;

    internal void StartFrame()
    {
        MouseDelta = null;
        Scroll = 0;
        clicks.Clear();
    }

    /// <summary>Everything released: the window lost focus, or a new source takes over.</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(mouse);
        Array.Clear(pad);
    }
}
