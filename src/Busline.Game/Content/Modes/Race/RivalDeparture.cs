using Busline.Engine;
using Busline.Game.Frontend;
using Busline.Game.Traffic;

namespace Busline.Game.Content.Modes.Race;

/// <summary>
/// Shows the countdown to the AI bus's departure when it halts at its stop (the stop volume goes when it is taken),
/// and takes its plate away with the number when the countdown has run down.
/// </summary>
public sealed class RivalDeparture : Component
{
    public StartGame? Clock;
    public SceneObject? Plate;

    AICarScript? ai;
    bool started;

    protected override void Start()
    {
        ai = SceneObject.GetComponent<AICarScript>();
        // The count stays off until the departure; its texts are made now, not in a frame of the race.
        Clock?.Prepare();
    }

    protected override void Update()
    {
        if (Clock is null) return;
        if (started)
        {
            if (Clock.startText is { Enabled: false } && Plate is { ActiveSelf: true }) Plate.SetActive(false);
            return;
        }
        if (ai?.gameScript?.AiBusStop is not { } stop || stop.ActiveSelf) return;
        started = true;
        Plate?.SetActive(true);
        Clock.Enabled = true;
        // Its own frame has gone by already: write the first number now rather than show an empty plate.
        if (Clock.startText is { } label) label.Text = Clock.Shown(Clock.timeLeft);
    }
}
