using System.Numerics;

namespace Busline.Engine.Rendering;

/// <summary>
/// A view of the scene from its object, looking along the object's forward axis. Enabled cameras are drawn in order
/// of <see cref="Depth"/>, each into its viewport rectangle (normalised, from the top left), so a minimap camera
/// with a higher depth and a small rectangle draws an inset over the main view.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    float farClip = 1000f;
    internal DrawnPose Pose;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane
    {
        get => farClip;
        set => farClip = value > NearClipPlane ? value : NearClipPlane + 0.01f;
    }

    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public Rect Rect { get; set; } = Rect.Unit;

    /// <summary>Whether the scene's fog shades this view; a map looking down from high above leaves it off, or thick fog would blank it.</summary>
    public bool UseFog { get; set; } = true;

    /// <summary>The layers this camera draws, one bit per layer; every layer by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main => GameHost.Running.Rendering.MainCamera;

    public bool Draws(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>
    /// Per layer, how far away this camera still draws an object (0: as far as the far plane), so small props can
    /// stop well before the buildings do.
    /// </summary>
    public float[] LayerCullDistances { get; } = new float[32];

    protected internal override void OnEnable() => Host.Rendering.Add(this);

    protected internal override void OnDisable() => Host.Rendering.Remove(this);

    /// <summary>Where the camera is drawn from this frame, between physics steps when it moves with them.</summary>
    public (Vector3 Position, Quaternion Rotation) DrawPose(float stepFraction) => Pose.BlendPose(Transform, stepFraction);

    /// <summary>The point of the screen (pixels from the top left of a screen of this size) a world point shows at; Z is the depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        var local = Transform.InverseTransformPoint(world);
        var w = Rect.Width * screenWidth;
        var h = Rect.Height * screenHeight;
        var f = 1f / MathF.Tan(FieldOfView * Angles.Deg2Rad / 2);
        var depth = local.Z;
        if (depth <= 0) return new Vector3(float.NaN, float.NaN, depth);
        var x = local.X * f / (w / h) / depth;
        var y = local.Y * f / depth;
        return new Vector3(Rect.X * screenWidth + (x + 1) / 2 * w, Rect.Y * screenHeight + (1 - y) / 2 * h, depth);
    }
}
