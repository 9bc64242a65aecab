using System.Numerics;
using Busline.Engine;
using Busline.Game.Level;

namespace Busline.Game.Route;

/// <summary>
/// Turns the guidance arrow toward the next point of the level's route and steps on to the following point when the
/// arrow comes within reach of it; at the last point the arrow goes away for the rest of the level.
/// </summary>
public sealed class lookAtDest : Component
{
    // Room for a route's checkpoints from the start: the path is gathered in play, 0.6 s in.
    public readonly List<Transform> path = new(64);
    Transform? PathGroup;
    public Transform? Target;
    public bool smooth = true;
    public float damping = 6f;
    public int counter;
    public float DstanceFromPoint = 1f;
    public InGameManagerScript? GM;

    protected override void Start()
    {
        Schedule(GetStarted, 0.6f);
        ScheduleRepeating(updateTarget, 1f, 0.5f);
    }

    public void GetStarted()
    {
        GM = Scenes.FindObjectOfType<InGameManagerScript>();
        PathGroup = GM?.checkpoints;
        GetPathPoints();
    }

    void updateTarget()
    {
        if (Target == null || Vector3.Distance(Transform.Position, Target.Position) > DstanceFromPoint) return;
        if (counter >= path.Count - 1)
        {
            SceneObject.SetActive(false);
            return;
        }
        counter++;
        Target = path[counter];
    }

    void GetPathPoints()
    {
        path.Clear();
        if (PathGroup != null) Gather(PathGroup.SceneObject);
        Target = counter >= 0 && counter < path.Count ? path[counter] : null;
    }

    /// <summary>Every active object under the group, each before its children, siblings in order.</summary>
    void Gather(SceneObject parent)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy) continue;
            path.Add(child.Transform);
            Gather(child);
        }
    }

    protected override void LateUpdate()
    {
        if (Target == null) return;
        if (smooth)
        {
            var d = Target.Position - Transform.Position;
            d.Y = 0;
            if (d.LengthSquared() < 1e-8f) return;
            var look = Angles.LookRotation(d, Vector3.UnitY);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(Time.DeltaTime * damping, 0f, 1f));
        }
        else Transform.LookAt(Target.Position);
    }
}
