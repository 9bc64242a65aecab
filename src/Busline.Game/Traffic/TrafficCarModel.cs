using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Traffic;

/// <summary>
/// The parts of a built traffic model that its driver needs: the four wheel pivots (each spins about its own x axis),
/// the headlight and brake light groups (hidden until used), and the body's size for its collider. The model's
/// origin is at axle height, <see cref="AxleHeight"/> above the road.
/// </summary>
public sealed record TrafficCarModel(SceneObject[] Wheels, SceneObject Headlight, SceneObject BreakLight, Vector3 Size, float AxleHeight)
{
    /// <summary>The centre of the body's box, from the model's origin.</summary>
    public Vector3 BodyCentre => new(0, Size.Y / 2 - AxleHeight, 0);
}
