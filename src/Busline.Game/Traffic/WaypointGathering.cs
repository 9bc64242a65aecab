using Busline.Engine;

namespace Busline.Game.Traffic;

/// <summary>
/// Turns a path group into its waypoints: the group's shown descendants, depth first, a parent before its children.
/// Traffic cars and the AI bus both gather this way at their first frame.
/// </summary>
internal static class WaypointGathering
{
    /// <summary>A new list, so that a follower never shares or doubles an earlier one. No group gives an empty list.</summary>
    public static List<Transform> Gather(SceneObject? group)
    {
        var path = new List<Transform>();
        if (group is not null && group.ActiveInHierarchy) AddDescendants(group, path);
        return path;
    }

    static void AddDescendants(SceneObject parent, List<Transform> path)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A hidden waypoint hides its whole branch, as it does on screen.
            if (!child.ActiveSelf) continue;
            path.Add(child.Transform);
            AddDescendants(child, path);
        }
    }
}
