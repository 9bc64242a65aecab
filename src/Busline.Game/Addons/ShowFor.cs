using Busline.Engine;
using Busline.Engine.Timing;

namespace Busline.Game.Addons;

/// <summary>
/// Hides its object again a while after it is shown: a warning flashes up instead of staying for good, and a sound
/// that plays when shown can play again at the next show.
/// </summary>
public sealed class ShowFor : Component
{
    public float Seconds = 1.5f;

    protected override void OnEnable() => StartRoutine(HideLater());

    IEnumerator<Wait> HideLater()
    {
        yield return Wait.Seconds(Seconds);
        SceneObject.SetActive(false);
    }
}
