using Busline.Engine.Inputs;

namespace Busline.Desktop.Replays;

/// <summary>
/// Plays a replay's events into the frames they were recorded in; nothing else moves the input. The events are read
/// from the file as play reaches them, so a long replay never sits in memory whole.
/// </summary>
public sealed class ReplaySource(ReplayFile replay, TextWriter? stderr = null) : IInputSource, IDisposable
{
    IEnumerator<ReplayEvent>? events;
    ReplayEvent? pending;
    bool ended;

    public void Poll(InputFrame frame, long frameNumber)
    {
        while (!ended && Peek() is { } e && e.Frame <= frameNumber)
        {
            pending = null;
            switch (e.Kind)
            {
                case ReplayEventKind.Key: frame.SetKey(e.Key, e.Down == true); break;
                case ReplayEventKind.Mouse: frame.SetMouse(e.Button, e.Down == true); break;
                case ReplayEventKind.Pointer:
                    frame.MousePosition = e.Position;
                    if (e.Down is { } down) frame.SetMouse(MouseButton.Left, down);
                    break;
                case ReplayEventKind.Scroll: frame.Scroll += e.Scroll; break;
                case ReplayEventKind.Click: frame.Click(e.Target!); break;
            }
        }
    }

    ReplayEvent? Peek()
    {
        if (pending is not null) return pending;
        try
        {
            events ??= replay.ReadEvents().GetEnumerator();
            if (events.MoveNext()) return pending = events.Current;
        }
        catch (ReplayFormatException e)
        {
            // The file was checked at the start; changed since, it stops playing here and the game goes on.
            stderr?.WriteLine($"busline: --replay: {e.Message}; the replay stops here");
        }
        ended = true;
        return null;
    }

    public void Dispose() => events?.Dispose();
}
