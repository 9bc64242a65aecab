using System.Numerics;

namespace Busline.Engine.Rendering;

/// <summary>One primitive of a mesh, placed by a pose local to the mesh.</summary>
public readonly record struct MeshPart(PrimitiveType Primitive, Matrix4x4 Pose)
{
    public static MeshPart At(PrimitiveType primitive, Vector3 position, Vector3 scale) =>
        new(primitive, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position));
}

/// <summary>
/// What a <see cref="MeshRenderer"/> draws: one primitive, or a model composed of several (a bus body with its
/// windows, a lamp post with its head). The renderer draws all parts with the renderer's material.
/// </summary>
public sealed class Mesh
{
    readonly MeshPart[] parts;

    Mesh(string name, MeshPart[] parts)
    {
        Name = name;
        this.parts = parts;
        var radius = 0f;
        foreach (var p in parts)
        {
            var reach = Reach(p.Primitive);
            var scale = MathF.Max(new Vector3(p.Pose.M11, p.Pose.M12, p.Pose.M13).Length(),
                MathF.Max(new Vector3(p.Pose.M21, p.Pose.M22, p.Pose.M23).Length(), new Vector3(p.Pose.M31, p.Pose.M32, p.Pose.M33).Length()));
            radius = MathF.Max(radius, p.Pose.Translation.Length() + reach * scale);
        }
        BoundingRadius = radius;
    }

    public string Name { get; }

    /// <summary>The radius about its centre that holds a primitive of unit size.</summary>
    static float Reach(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => 0.867f,
        PrimitiveType.Sphere => 0.5f,
        PrimitiveType.Cylinder => 1.119f,
        PrimitiveType.Capsule => 1f,
        PrimitiveType.Plane => 7.072f,
        _ => 0.708f,
    };

    public ReadOnlySpan<MeshPart> Parts => parts;

    /// <summary>A sphere about the mesh's origin that holds every part, for culling.</summary>
    public float BoundingRadius { get; }

    /// <summary>True for a mesh of one primitive with no offset: the renderer can batch it with its kind.</summary>
    public bool IsSinglePrimitive => parts.Length == 1 && parts[0].Pose.IsIdentity;

    public static readonly Mesh Box = Primitive(PrimitiveType.Box);
    public static readonly Mesh Sphere = Primitive(PrimitiveType.Sphere);
    public static readonly Mesh Cylinder = Primitive(PrimitiveType.Cylinder);
    public static readonly Mesh Capsule = Primitive(PrimitiveType.Capsule);
    public static readonly Mesh Plane = Primitive(PrimitiveType.Plane);
    public static readonly Mesh Quad = Primitive(PrimitiveType.Quad);

    public static Mesh Of(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => Box,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Plane => Plane,
        _ => Quad,
    };

    static Mesh Primitive(PrimitiveType type) => new(type.ToString(), [new MeshPart(type, Matrix4x4.Identity)]);

    /// <summary>A model made of primitives; build it once and share it between objects.</summary>
    public static Mesh Compose(string name, params MeshPart[] parts)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parts is not { Length: > 0 }) throw new ArgumentException($"mesh '{name}' needs at least one part", nameof(parts));
        return new Mesh(name, (MeshPart[])parts.Clone());
    }
}
