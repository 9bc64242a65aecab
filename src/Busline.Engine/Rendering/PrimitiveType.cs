namespace Busline.Engine.Rendering;

/// <summary>
/// The built-in shapes, each centred on its object: a unit box; a sphere of diameter 1; a cylinder and a capsule of
/// diameter 1 and height 2 along Y; a 10 × 10 plane facing up; a unit quad in the XY plane facing -Z.
/// </summary>
public enum PrimitiveType
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
}
