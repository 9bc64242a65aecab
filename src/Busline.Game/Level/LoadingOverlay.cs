using Busline.Engine;
using Busline.Engine.Timing;

namespace Busline.Game.Level;

/// <summary>
/// The short loading card raised by the pause button. The level never hides it, so it hides itself after a moment
/// of real time (the game is paused meanwhile) instead of covering the pause menu for good.
/// </summary>
public sealed class LoadingOverlay : Component
{
    public float Seconds = 1f;

    protected override void OnEnable() => StartRoutine(HideLater());

    IEnumerator<Wait> HideLater()
    {
        yield return Wait.Realtime(Seconds);
        SceneObject.SetActive(false);
    }
}
