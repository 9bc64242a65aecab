/*
 * Checks the stops, their walkers and the bus that serves them, and then whether the whole route
 * can be driven. CheckLevel enters through CheckStops, which checks the bus, goes through
 * bussmarks by index and ends with CheckReachable. Findings go to the shared fault list through
 * Fault, and the scene-wide searches read the object list that Run has filled beforehand.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Cameras;
using Busline.Engine.Navigation;
using Busline.Game.Level;
using Busline.Game.Route;

namespace Busline.Game.Content;

// What the bus's stop and door cycle and the walkers rely on.
public sealed partial class ContractChecker
{
    partial void CheckStops(InGameManagerScript level, GameController? controller)
    {
        if (controller != null) CheckBus(controller);
        // Without a controller there are 0 seats, so CheckBus is skipped and each walker with a
        // characterControll is reported for its seat as well.
        var seats = controller?.passengers.Length ?? 0;
        for (var i = 0; i < level.bussmarks.Count; i++)
        {
            var mark = level.bussmarks[i];
            // Marks of another name, such as the final mark, are passed over but still count in i:
            // a stop after one skipped mark at place 1 must carry number 2.
            if (mark.Name != StopMarkName) continue;
            if (mark.GetComponent<busstop>() is not { } stop)
            {
                Fault($"stop mark {i} has no busstop data");
                continue;
            }
            if (stop.BusstopNumber != i) Fault($"stop mark {i}: its BusstopNumber is {stop.BusstopNumber}; it must be its place in bussmarks");
            // A race stop ends the level by itself; no door cycle waits on it.
            var raceStop = level.AiMode && mark.CompareTag(RacerStopTag);
            if (stop.TotalPassengers < 1 && !raceStop) Fault($"stop mark {i}: TotalPassengers is {stop.TotalPassengers}, so its doors never close");
            // Three passes with two walkers is a fault; more walkers than passes is accepted.
            if (stop.Passengers.Length < stop.TotalPassengers)
                Fault($"stop mark {i}: {stop.Passengers.Length} walkers cannot make the {stop.TotalPassengers} passes through the door that close it");
            for (var w = 0; w < stop.Passengers.Length; w++)
            {
                var walker = stop.Passengers[w].GetComponent<characterControll>();
                if (walker is null)
                {
                    Fault($"stop mark {i}: walker {w} '{stop.Passengers[w].Name}' has no characterControll");
                    continue;
                }
                // Seats count from 0, so with 20 figures seat 19 passes and seat 20 is a fault.
                if (walker.passengerNo < 0 || walker.passengerNo >= seats)
                    Fault($"stop mark {i}: walker {w} sits in seat {walker.passengerNo}, but the bus has {seats} seated figures");
                // AlightWaypoint is an index, so the array must be longer than it; walkers at a
                // stop that picks passengers up are not held to this.
                if (!stop.pickPassengers && walker.Waypoint.Length <= characterControll.AlightWaypoint)
                    Fault($"stop mark {i}: alighting walker {w} has {walker.Waypoint.Length} waypoints; it is placed at waypoint {characterControll.AlightWaypoint}");
            }
        }
        CheckReachable(level);
    }

    void CheckBus(GameController controller)
    {
        var bus = controller.SceneObject;
        if (controller.GameManagerScript is null) Fault("the bus's GameManagerScript is not set");
        if (bus.GetComponent<BusPoints>() is not { } points) Fault("the player's bus has no BusPoints");
        else if (points.BusWayPoint.Length <= characterControll.AlightWaypoint)
            Fault($"the bus has {points.BusWayPoint.Length} walker waypoints; the way out starts at {characterControll.AlightWaypoint}, so it needs at least {characterControll.AlightWaypoint + 1}");
        if (controller.BusCamera is not { } camera) Fault("the bus's BusCamera is not set");
        else
        {
            if (camera.GetComponent<ChaseCamera>() is null) Fault("the bus's BusCamera carries no chase camera");
            if (camera.GetComponent<FollowCamera>() is null) Fault("the bus's BusCamera carries no follow camera");
            // One pattern catches both a missing audio source and a source without a clip.
            if (camera.GetComponent<Engine.Audio.AudioSource>() is not { Clip: not null }) Fault("the bus's BusCamera carries no door sound");
        }
        if (controller.BusstopCamera is null) Fault("the bus's BusstopCamera is not set");
        if (controller.camCurrentPosition is null) Fault("the bus's camCurrentPosition is not set");
        // Only the presence of each name is tested here, over the whole scene with inactive
        // objects; CheckVolumes tests the tag and trigger of those that exist.
        foreach (var name in new[] { ObjectNames.Point1, ObjectNames.Entrance, ObjectNames.Point2, ObjectNames.Point3, ObjectNames.Exit, ObjectNames.Point4 })
            if (!all.Exists(o => o.Name == name)) Fault($"no walker volume '{name}' rides with the bus");
    }

    /// <summary>Each stop can be driven to from the one before (from the bus's start for the first) without turning round.</summary>
    void CheckReachable(InGameManagerScript level)
    {
        // Without a bus or a road network there is nothing to plan on, so the check ends without a
        // fault.
        if (level.bus is not { } bus || all.Find(o => o.GetComponent<RoadNetwork>() != null)?.GetComponent<RoadNetwork>() is not { } network) return;
        var planner = new RoutePlanner(network.Graph);
        var points = new List<Vector3>();
        var at = bus.Transform.Position;
        var facing = bus.Transform.Forward;
        for (var i = 0; i < level.bussmarks.Count; i++)
        {
            var mark = level.bussmarks[i].Transform;
            if (!planner.Plan(at, facing, mark.Position, mark.Forward, points))
                Fault($"stop mark {i} cannot be driven to from {(i == 0 ? "the start" : $"stop {i - 1}")} without turning round in a street");
            // The next leg starts at this mark, facing its way, even if this leg failed. Each leg
            // is thus judged by itself: marks 0 to 2 give start to 0, 0 to 1 and 1 to 2.
            at = mark.Position;
            facing = mark.Forward;
        }
    }
}
