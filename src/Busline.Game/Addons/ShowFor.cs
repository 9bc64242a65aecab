using Busline.Engine;
using Busline.Engine.Timing;

namespace Busline.Game.Addons;

/// <summary>
/// Hides its object again a while after it is shown: a warning flashes up instead of staying for good, a sound that
/// plays when shown can play again at the next show, and a card raised while the game is paused still goes away.
/// </summary>
public sealed class ShowFor : Component
{
    public float Seconds = 1.5f;

    /// <summary>Count real time, not game time: for what is shown while the game stands still.</summary>
    public bool Realtime;

    // Kept: a show in play makes no routine. A show while the last one still runs gets a cycle of its own.
    RoutineCycle? hiding;

    public ShowFor() => hiding = new RoutineCycle(HideLater, this);

    protected override void OnEnable() => StartRoutine(hiding is { IsRunning: false } kept ? kept : hiding = new RoutineCycle(HideLater));

    Wait? HideLater(int step)
    {
        if (step == 0) return Realtime ? Wait.Realtime(Seconds) : Wait.Seconds(Seconds);
        SceneObject.SetActive(false);
        return null;
    }
}
