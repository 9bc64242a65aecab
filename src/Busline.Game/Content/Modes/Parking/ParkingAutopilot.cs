using Busline.Engine;
using Busline.Game.Level;

namespace Busline.Game.Content;

public sealed partial class Autopilot
{
    /// <summary>Speed across a parking lot: slow enough that the bus holds the middle of a coned lane.</summary>
    const float ParkingCruise = 4.5f;

    Modes.Parking.ParkingCourse? parkingCourse;
    bool parkingLooked;

    /// <summary>In a parking level: along the middle of the coned lane and straight into the bay until its board is touched.</summary>
    internal bool ParkingStep(InGameManagerScript level, float speed)
    {
        if (!parkingLooked)
        {
            parkingCourse = Scenes.FindObjectOfType<Modes.Parking.ParkingCourse>();
            parkingLooked = true;
        }
        if (parkingCourse is not { Line.Count: > 1, EndPoint: { } bay } course) return false;
        if (body!.IsKinematic)
        {
            Drive(0, 0, 0);
            return true;
        }
        if (plannedFor != bay)
        {
            plannedFor = bay;
            planStart = Flat(Transform.Position);
            next = 0;
            points.Clear();
            foreach (var p in course.Line) points.Add(Flat(p));
            // The way is a point every couple of metres: steer for a near point of it, so that the bus keeps to
            // the line through the turns rather than cutting them.
            cruise = ParkingCruise;
            lookAheadBase = 3f;
            lookAheadMin = 5f;
            passRadius = 2f;
        }
        Follow(speed);
        return true;
    }
}
