using Busline.Engine;

namespace Busline.Game.Cameras;

/// <summary>Switches the mode's music on when the level starts.</summary>
public sealed class GameModeMusic : Component
{
    public SceneObject? GameMusic;

    protected override void Start() => GameMusic?.SetActive(true);
}
