using Busline.Engine;

namespace Busline.Game.Frontend;

/// <summary>
/// The menu's loading screen, carried over the scene change so that it stays on the screen (its spinner turning
/// while the level builds) until the level's first frame, whose set-up stops the spinner; then it goes.
/// </summary>
public sealed class CarriedLoadingScreen : Component
{
    Scene? from;

    /// <summary>Keeps the screen's whole canvas through the coming load.</summary>
    public void Carry()
    {
        from = Scenes.Active;
        Scenes.KeepAcrossLoads(SceneObject);
    }

    protected override void LateUpdate()
    {
        if (from != null && !ReferenceEquals(Scenes.Active, from)) SceneObject.Destroy();
    }
}
