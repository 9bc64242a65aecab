using Busline.Engine.Inputs;

namespace Busline.Desktop.Replays;

/// <summary>
/// Plays a replay's events into the frames they were recorded in; nothing else moves the input. The events are read
/// from the file as play reaches them, so a long replay never sits in memory whole.
/// </summary>
public sealed class ReplaySource : IInputSource, IDisposable
{
    /// <summary>Events read ahead at a time: a whole replay of ordinary length is read before the first frame.</summary>
    public const int ReadAhead = 4096;

    readonly ReplayFile replay;
    readonly TextWriter? stderr;
    readonly ReplayEvent[] ahead = new ReplayEvent[ReadAhead];
    IEnumerator<ReplayEvent>? events;
    int next, count;
    bool ended;

    public ReplaySource(ReplayFile replay, TextWriter? stderr = null)
    {
        this.replay = replay;
        this.stderr = stderr;
        // Read now, so that the frames the events fall in allocate nothing for them.
        Refill();
    }

    public void Poll(InputFrame frame, long frameNumber)
    {
        while (true)
        {
            if (next == count && (ended || !Refill())) return;
            var e = ahead[next];
            if (e.Frame > frameNumber) return;
            next++;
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

    /// <summary>Reads the next events into the buffer; false when the file has no more.</summary>
    bool Refill()
    {
        next = count = 0;
        try
        {
            events ??= replay.ReadEvents().GetEnumerator();
            while (count < ahead.Length && events.MoveNext()) ahead[count++] = events.Current;
        }
        catch (ReplayFormatException e)
        {
            // The file was checked at the start; changed since, it stops playing here and the game goes on.
            stderr?.WriteLine($"busline: --replay: {e.Message}; the replay stops here");
            ended = true;
        }
        if (count < ahead.Length) ended = true;
        return count > 0;
    }

    public void Dispose() => events?.Dispose();
}
