using Busline.Engine;
using Busline.Engine.Rendering;

namespace Busline.Game.Traffic;

/// <summary>
/// What <see cref="PathScript"/> and <see cref="PathO"/> share: the path list saved with the level and the colour the
/// path is drawn in. The list is baked when the level is built, which stands in for saving it from the editor;
/// the running game only reads it.
/// </summary>
public abstract class PathContainer : Component
{
    public List<Transform> path = new();

    public Color RayColor = Color.White;

    /// <summary>Rebuilds <see cref="path"/> from this object's waypoints; the level builder calls it once the waypoints stand.</summary>
    public void BakePath() => path = WaypointGathering.Gather(SceneObject);
}
