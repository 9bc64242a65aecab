using System.Numerics;
using Busline.Engine;
using Busline.Engine.Inputs;
using Busline.Game.Level;

namespace Busline.Game.Content;

public sealed partial class Autopilot
{
    /// <summary>How far ahead on the strip's lane the bus aims while it lines up to land.</summary>
    const float ApproachLookAhead = 40f;

    bool flightInputsHeld;
    // Looked up once: the step runs every frame of every level, most of which have no flight.
    bool flightLooked;
    Modes.Flight.FlightCourse? flightCourse;

    /// <summary>
    /// Takes the frame over from the start to the landing of a fly level: on the roads to the pad and over it, in
    /// the air through each ring shown and down onto the strip's lane; after the landing the route goes on.
    /// </summary>
    internal bool FlightStep(InGameManagerScript level, float speed)
    {
        if (!flightLooked)
        {
            flightLooked = true;
            flightCourse = level.SceneObject.GetComponent<Modes.Flight.FlightCourse>();
        }
        if (flightCourse is not { } course || level.FlyingCheck_Pionts.Length < 2) return false;
        if (level.FlymodeOn)
        {
            Fly(level, course);
            return true;
        }
        if (flightInputsHeld)
        {
            flightInputsHeld = false;
            Input.SetVirtualAxis(DrivingKeyMap.Vertical, 0);
        }
        if (course.Landings > 0) return false;
        // On the ground before the take-off: to the pad, over it, and on along its lane until the bus lifts off.
        if (body!.IsKinematic)
        {
            Drive(0, 0, 0);
            return true;
        }
        var pad = level.FlyingCheck_Pionts[0];
        if (pad != plannedFor) Replan(pad);
        Follow(speed);
        return true;
    }

    void Fly(InGameManagerScript level, Modes.Flight.FlightCourse course)
    {
        flightInputsHeld = true;
        var points = level.FlyingCheck_Pionts;
        var next = level.gamescript?.FlyCheckpoint ?? 0;
        var p = Transform.Position;
        Vector3 aim;
        float height;
        if (next < points.Length - 1 && next > 0)
        {
            // Through the middle of the ring: the bus's own middle rides 2 m above its origin.
            aim = points[next].Transform.Position;
            height = aim.Y - 2f;
        }
        else
        {
            // The strip next, or the landing trigger passed: onto its lane, down low, aiming a little ahead along it.
            var along = Vector3.Dot(Flat(p - course.StripStart), course.StripDirection);
            aim = course.StripStart + course.StripDirection * MathF.Min(along + ApproachLookAhead, Modes.Flight.FlightScenery.StripLength);
            height = float.NegativeInfinity;
        }
        var f = Vector3.Normalize(Flat(Transform.Forward));
        var to = Flat(aim - p);
        var sin = f.Z * to.X - f.X * to.Z;
        var angle = MathF.Atan2(sin, Vector3.Dot(f, to)) * Angles.Rad2Deg;
        var steer = Math.Clamp(angle / 20f, -1f, 1f);
        var vertical = -1f;
        if (level.flightscript is { } flight && float.IsFinite(height))
            vertical = Math.Clamp((height - flight.CruiseAltitude) * 0.5f, -1f, 1f);
        Drive(0, 0, steer);
        Input.SetVirtualAxis(DrivingKeyMap.Vertical, vertical);
    }
}
