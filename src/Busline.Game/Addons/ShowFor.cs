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

    protected override void OnEnable() => StartRoutine(HideLater());

    IEnumerator<Wait> HideLater()
    {
        yield return Realtime ? Wait.Realtime(Seconds) : Wait.Seconds(Seconds);
        SceneObject.SetActive(false);
    }
}
