using Busline.Engine.Inputs;

namespace Busline.Desktop.Replays;

/// <summary>Plays a replay's events into the frames they were recorded in; nothing else moves the input.</summary>
public sealed class ReplaySource(ReplayFile replay) : IInputSource
{
    int next;

    public void Poll(InputFrame frame, long frameNumber)
    {
        var events = replay.Events;
        while (next < events.Count && events[next].Frame <= frameNumber)
        {
            var e = events[next++];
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
}
