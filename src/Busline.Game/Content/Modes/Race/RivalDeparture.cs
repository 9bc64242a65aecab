using Busline.Engine;
using Busline.Game.Frontend;
using Busline.Game.Traffic;

namespace Busline.Game.Content.Modes.Race;

/// <summary>Starts the countdown to the AI bus's departure when it halts at its stop (the stop volume goes when it is taken).</summary>
public sealed class RivalDeparture : Component
{
    public StartGame? Clock;

    AICarScript? ai;
    bool started;

    protected override void Start() => ai = SceneObject.GetComponent<AICarScript>();

    protected override void Update()
    {
        if (started || Clock is null || ai?.gameScript?.AiBusStop is not { } stop || stop.ActiveSelf) return;
        started = true;
        Clock.Enabled = true;
        if (Clock.startText is { } label) label.Enabled = true;
    }
}
