using System.Numerics;
using Busline.Engine.Inputs;

namespace Busline.Engine.Tests.Platform;

/// <summary>Input that changes at given frames, as a replay would change it.</summary>
internal sealed class ScriptedInput : IInputSource
{
    readonly Dictionary<long, List<Action<InputFrame>>> steps = new();

    public ScriptedInput At(long frame, Action<InputFrame> change)
    {
        if (!steps.TryGetValue(frame, out var list)) steps[frame] = list = new();
        list.Add(change);
        return this;
    }

    public ScriptedInput Key(long frame, Key key, bool down) => At(frame, f => f.SetKey(key, down));

    public ScriptedInput Pointer(long frame, float x, float y, bool? down = null) => At(frame, f =>
    {
        f.MousePosition = new Vector2(x, y);
        if (down is { } d) f.SetMouse(MouseButton.Left, d);
    });

    public void Poll(InputFrame frame, long frameNumber)
    {
        if (steps.TryGetValue(frameNumber, out var list))
            foreach (var change in list) change(frame);
    }
}
