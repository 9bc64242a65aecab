using System.Numerics;

namespace Busline.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's pose, for every camera whose culling mask holds the object's layer.</summary>
public sealed class MeshRenderer : Component
{
    Material? sharedMaterial;
    Material? instance;
    internal int Slot = -1;
    internal DrawnPose Pose;

    public Mesh Mesh { get; set; } = Mesh.Box;

    /// <summary>The material, possibly shared with other renderers; setting it drops this renderer's own instance.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            instance = null;
        }
    }

    /// <summary>This renderer's own material: made from the shared one on first use, so changes stay on this object.</summary>
    public Material Material
    {
        get
        {
            if (instance is null)
            {
                instance = sharedMaterial is null ? new Material("Default", Color.White) : new Material(sharedMaterial);
                sharedMaterial = instance;
            }
            return instance;
        }
        set
        {
            sharedMaterial = value;
            instance = value;
        }
    }

    /// <summary>What is drawn: the instance if there is one, else the shared material, else plain white.</summary>
    public Material DrawnMaterial => sharedMaterial ?? DefaultMaterial;

    internal static readonly Material DefaultMaterial = new("Default", Color.White);

    /// <summary>Scenery that never moves; the renderer may merge it with its kind.</summary>
    public bool IsStatic
    {
        get => isStatic;
        set
        {
            if (isStatic == value) return;
            isStatic = value;
            if (Slot >= 0) Host.Rendering.MovingChanged();
        }
    }

    bool isStatic;

    protected internal override void OnEnable() => Host.Rendering.Add(this);

    protected internal override void OnDisable() => Host.Rendering.Remove(this);

    /// <summary>
    /// A turn in degrees about the object's own X axis, drawn on top of its pose: a wheel that turns every physics step
    /// spins so without its transform changing (which would mark it and everything below it moved). Set in a step, it
    /// is drawn between steps as the pose is.
    /// </summary>
    public float Spin { get; set; }

    /// <summary>The world matrix to draw this frame: between the last two physics steps when the object moves with them.</summary>
    public Matrix4x4 DrawMatrix(float stepFraction)
    {
        var t = Transform;
        return IsStatic ? DrawnPose.Current(t, Spin) : Pose.Blend(t, stepFraction, Spin);
    }
}
