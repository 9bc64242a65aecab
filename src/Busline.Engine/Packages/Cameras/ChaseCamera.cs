using System.Numerics;
using Busline.Engine.Inputs;

namespace Busline.Engine.Cameras;

/// <summary>
/// Follows its target from behind and above, easing into place and swinging round behind turns. A ray from the
/// target to the camera pulls the camera in front of any wall at once, so the view never sits behind one for more than
/// the frame it appeared in. <see cref="CycleView"/> (and the "Camera" button) steps through the chase view and the
/// target's view points (<see cref="CameraViewPoint"/>: cockpit first, then wheels).
/// </summary>
public sealed class ChaseCamera : Component
{
    const float WallMargin = 0.3f;

    static readonly ChaseCameraConfig Fallback = new();

    readonly List<CameraViewPoint> points = new();
    Transform? target;
    float heading;
    bool placed;
    bool everPlaced;
    int view = -1;
    bool attached;
    SceneObject? home;

    public Transform? Target
    {
        get => target;
        set
        {
            if (target == value) return;
            target = value;
            placed = false;
            view = -1;
            Detach();
        }
    }

    /// <summary>Settings to use; the target's own <see cref="ChaseCameraConfig"/> when unset.</summary>
    public ChaseCameraConfig? Config { get; set; }

    /// <summary>Layers that stop the camera; the target's own layer is never one of them unless it is the default layer.</summary>
    public int ObstacleMask { get; set; } = Physics.AllLayers;

    /// <summary>Cycle views when the "Camera" button goes down.</summary>
    public bool CycleOnCameraButton { get; set; } = true;

    public CameraViewKind View => view < 0 || view >= points.Count ? CameraViewKind.Chase : points[view].Kind;

    /// <summary>The view point the camera sits on, or null in the chase view.</summary>
    public CameraViewPoint? ViewPoint => view < 0 || view >= points.Count ? null : points[view];

    /// <summary>True when the last step found a wall between the target and the camera.</summary>
    public bool IsPulledIn { get; private set; }

    ChaseCameraConfig Settings => Config ?? target?.SceneObject.GetComponent<ChaseCameraConfig>() ?? Fallback;

    /// <summary>Chase view, then each cockpit view point of the target, then each wheel view point, then chase again.</summary>
    public void CycleView()
    {
        points.Clear();
        if (target != null)
        {
            target.SceneObject.GetComponentsInChildren(points);
            // Cockpit before wheel, keeping the hierarchy order within each kind.
            var cockpit = 0;
            for (var i = 0; i < points.Count; i++)
                if (points[i].Kind == CameraViewKind.Cockpit)
                {
                    var p = points[i];
                    points.RemoveAt(i);
                    points.Insert(cockpit++, p);
                }
        }
        view = view + 1 >= points.Count ? -1 : view + 1;
        if (view < 0)
        {
            Detach();
            placed = false;
        }
        else
        {
            // Riding on the view point, the camera moves with the bus within the step and is drawn blended with it.
            if (!attached) home = SceneObject.Parent;
            attached = true;
            SceneObject.SetParent(points[view].SceneObject, keepWorldPose: false);
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalRotation = Quaternion.Identity;
        }
        Follow(0f);
    }

    void Detach()
    {
        if (!attached) return;
        attached = false;
        SceneObject.SetParent(home, keepWorldPose: true);
    }

    /// <summary>Puts the camera straight into its place, with no easing: after a teleport or a cut.</summary>
    public void Snap()
    {
        placed = false;
        Follow(0f);
    }

    // Coming back after another camera had the view (a stop view, a scripted move), ease from where that left the
    // camera rather than cut; only the very first placing jumps straight into place.
    protected internal override void OnEnable() => placed = everPlaced;

    protected internal override void OnDisable()
    {
        if (view >= 0 && !SceneObject.IsDestroyed) Detach();
        view = -1;
    }

    protected internal override void Update()
    {
        if (CycleOnCameraButton && Input.GetButtonDown(DrivingKeyMap.Camera)) CycleView();
    }

    // On the physics step, as the target moves, so that camera and target are drawn blended alike between steps.
    protected internal override void FixedUpdate() => Follow(Time.FixedDeltaTime);

    void Follow(float dt)
    {
        if (target == null) return;
        if (ViewPoint is { } point)
        {
            if (point.IsActiveAndEnabled) return;
            view = -1;
            placed = false;
            Detach();
        }

        var s = Settings;
        var forward = target.Forward;
        var wanted = MathF.Atan2(forward.X, forward.Z);
        if (!placed || dt <= 0) heading = wanted;
        else heading += WrapAngle(wanted - heading) * Ease(s.RotationDamping, dt);
        var ahead = new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading));
        var pivot = target.Position + new Vector3(0, s.LookHeight, 0);
        var desired = target.Position - ahead * s.Distance + new Vector3(0, s.Height, 0);

        var position = !placed || dt <= 0 ? desired : Vector3.Lerp(Transform.Position, desired, Ease(s.Damping, dt));
        placed = everPlaced = true;
        position = KeepInFrontOfWalls(pivot, position, s.MinDistance);

        var look = pivot + ahead * s.LookAhead;
        var direction = look - position;
        var rotation = direction.LengthSquared() > 1e-8f ? Angles.LookRotation(direction, Vector3.UnitY) : Transform.Rotation;
        Transform.SetPositionAndRotation(position, rotation);
    }

    Vector3 KeepInFrontOfWalls(Vector3 pivot, Vector3 position, float minDistance)
    {
        var offset = position - pivot;
        var length = offset.Length();
        IsPulledIn = false;
        if (length < 1e-4f) return position;
        var dir = offset / length;
        var mask = ObstacleMask;
        var layer = target!.SceneObject.Layer;
        if (layer != 0) mask &= ~(1 << layer);
        if (!Physics.Raycast(pivot, dir, out var hit, length + WallMargin, mask)) return position;
        if (hit.RigidBody is { } body && body.SceneObject == target.SceneObject) return position;
        IsPulledIn = true;
        return pivot + dir * MathF.Max(MathF.Min(minDistance, length), hit.Distance - WallMargin);
    }

    static float Ease(float rate, float dt) => 1f - MathF.Exp(-MathF.Max(0f, rate) * dt);

    static float WrapAngle(float a)
    {
        while (a > MathF.PI) a -= 2 * MathF.PI;
        while (a < -MathF.PI) a += 2 * MathF.PI;
        return a;
    }
}
