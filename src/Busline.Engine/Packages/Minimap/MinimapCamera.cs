using System.Numerics;
using Busline.Engine.Rendering;

namespace Busline.Engine.Minimap;

/// <summary>
/// The inset map: a camera looking straight down on its target from high up, turned so that the target's heading
/// points up the map, drawn into a corner of the screen over the main view. It keeps the other cameras off the icon
/// layer, so the map's markers show only here.
/// </summary>
public sealed class MinimapCamera : Component
{
    /// <summary>The layer of the map's markers.</summary>
    public const int IconLayer = 30;

    readonly List<Camera> cameras = new();

    public Transform? Target { get; set; }

    /// <summary>Metres above the target.</summary>
    public float Height { get; set; } = 120f;

    /// <summary>Turn the map with the target so that its heading is up; false keeps north up.</summary>
    public bool HeadingUp { get; set; } = true;

    protected internal override void OnEnable()
    {
        var camera = SceneObject.GetComponent<Camera>() ?? SceneObject.AddComponent<Camera>();
        camera.CullingMask |= 1 << IconLayer;
        cameras.Clear();
        Scenes.FindObjectsOfType(cameras);
        foreach (var c in cameras)
            if (c != camera) c.CullingMask &= ~(1 << IconLayer);
        cameras.Clear();
    }

    // On the physics step, as the target moves, so that the map turns smoothly with the drawn bus.
    protected internal override void FixedUpdate() => Follow();

    void Follow()
    {
        if (Target == null) return;
        var forward = Target.Forward;
        var yaw = HeadingUp ? MathF.Atan2(forward.X, forward.Z) : 0f;
        // Look down (+90° about X), then turn about the world's up by the heading: the top of the picture is ahead.
        var rotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        Transform.SetPositionAndRotation(Target.Position + new Vector3(0, Height, 0), rotation);
    }
}
