using Busline.Engine;
using Busline.Engine.Vehicles;

namespace Busline.Game.Addons;

/// <summary>
/// Between a "start" and a "stop" volume, eases its object's heading towards <see cref="yangle"/> whenever the player
/// holds neither steering button, so a straight stretch stays straight without the player fighting for it.
/// </summary>
public sealed class CheckPlayerDirection : Component
{
    public const string StartTag = Tags.DirectionStart;
    public const string StopTag = Tags.DirectionStop;

    public VehicleUIController? LeftBTn;
    public VehicleUIController? RightBtn;

    /// <summary>The heading to keep, in degrees about the vertical axis, relative to the parent.</summary>
    public float yangle;

    /// <summary>Share of the remaining turn covered per second.</summary>
    public float ChangeSpeed = 5f;

    public bool start;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(StartTag)) start = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag(StopTag)) start = false;
    }

    protected override void LateUpdate()
    {
        if (!start || LeftBTn is { IsHeld: true } || RightBtn is { IsHeld: true }) return;
        var angles = Transform.LocalEulerAngles;
        var t = Math.Clamp(ChangeSpeed * Time.DeltaTime, 0f, 1f);
        // The short way round: 350 towards 10 passes through 0.
        angles.Y += Angles.DeltaAngle(angles.Y, yangle) * t;
        Transform.LocalEulerAngles = angles;
    }
}
