using System.Numerics;
using Busline.Engine;
using Busline.Engine.Minimap;
using Busline.Engine.Rendering;
using Busline.Engine.Vehicles;
using Busline.Game.Content.Prefabs;
using Busline.Game.Level;
using Busline.Game.Route;
using Busline.Game.Traffic;

namespace Busline.Game.Content.Demo;

/// <summary>
/// "AiRaceYard": a race on the drive yard's road loop. The red AI bus starts beside the player's bus, drives the
/// inner lane clockwise, changes its pulling power at four "Increase" volumes, picks up two passengers at its stop on
/// the east straight, and then makes for its finish on the west straight; the player wins by reaching the race stop
/// in the outer lane first. A slow van shares the AI's lane and three cars and a truck drive the outer lane the
/// other way, so the AI can be watched braking for traffic and for the player.
/// </summary>
public static class AiRaceYard
{
    public const string Name = "AiRaceYard";
    public const string StopMark = ObjectNames.StopMark;

    /// <summary>
    /// Lane centres, as distances from the bends' centres: the inner lane runs clockwise, the outer one the other way.
    /// Both keep near the road's edges, so that in the bends the AI bus's rays along its heading do not reach the
    /// oncoming lane.
    /// </summary>
    public const float InnerLane = DriveYard.BendRadius - 2.7f;
    public const float OuterLane = DriveYard.BendRadius + 3f;

    public const float StartZ = -10f;
    public const float FinishZ = -40f;
    public const float AiStopZ = 0f;

    /// <summary>Time for the race; the AI bus takes a little over a minute.</summary>
    public const float TimeLimit = 180f;

    const float StraightHalf = DriveYard.StraightHalf;

    public static void Build(Scene scene)
    {
        RenderSettings.Skybox = Material.Sky("Race Sky", new Color(0.22f, 0.45f, 0.82f), new Color(0.78f, 0.86f, 0.95f), new Color(0.32f, 0.34f, 0.3f));
        RenderSettings.AmbientLight = new Color(0.45f, 0.48f, 0.55f);
        RenderSettings.FogStartDistance = 80;
        RenderSettings.FogEndDistance = 380;
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>();
        DriveYard.Ground(scene);
        DriveYard.Loop(scene);
        DriveYard.Buildings(scene);

        var spare = DriveYard.Bus(scene, new Vector3(-OuterLane, 0.05f, StartZ - 40));
        spare.Name = "Spare Bus";
        spare.Tag = SceneObject.Untagged;
        spare.SetActive(false);
        var level = scene.CreateObject("InGameManager").AddComponent<InGameManagerScript>();
        var bus = PlayerBusPrefab.Build(scene, new Vector3(-OuterLane, 0.05f, StartZ), 0, level);

        level.AiMode = true;
        level.School_Buses = [spare, bus];
        level.Passenger_Buses = [spare, bus];
        level.bus = bus;
        level.useTimer = true;
        level.timer = TimeLimit;

        var racePath = scene.CreateObject("AI Race Path");
        AddWaypoints(scene, racePath, LaneLoop(InnerLane, clockwise: true, StartZ + 8));
        var saved = racePath.AddComponent<PathO>();
        saved.RayColor = new Color(1f, 0.3f, 0.25f);
        saved.BakePath();

        var ai = AiBusPrefab.Create(scene, "AI Bus", new Vector3(-InnerLane, 0.05f, StartZ), 0, racePath, level);
        AiStop(scene, level, ai);
        ai.AiFinishPiont = RaceProps.Volume(scene, "AI Finish", Tags.AiBus, new Vector3(-InnerLane, 0, FinishZ), RaceProps.Finish(scene, new Color(0.95f, 0.2f, 0.15f)));
        ai.AiFinishPiont.SetActive(false);
        RaceProps.Volume(scene, "End Of Race", Tags.EndRace, new Vector3(-InnerLane, 0, FinishZ + 12), null);
        // Full pull on the straights, half a turn's worth in the bends: the toggles alternate round the lap.
        RaceProps.Volume(scene, "Straight West", Tags.Increase, new Vector3(-InnerLane, 0, StartZ + 14), null);
        RaceProps.Volume(scene, "Bend North", Tags.Increase, new Vector3(-InnerLane, 0, StraightHalf - 4), null);
        RaceProps.Volume(scene, "Straight East", Tags.Increase, new Vector3(InnerLane, 0, StraightHalf - 4), null);
        RaceProps.Volume(scene, "Bend South", Tags.Increase, new Vector3(InnerLane, 0, -StraightHalf + 4), null);

        var stop = RaceProps.Volume(scene, StopMark, Tags.RacerStop, new Vector3(-OuterLane, 0, FinishZ), RaceProps.Finish(scene, new Color(0.2f, 0.55f, 1f)));
        stop.Layer = RaceProps.RacerStopLayer;
        // Its stop data: no one waits here, reaching it first wins the race.
        stop.AddComponent<busstop>();
        var icon = stop.AddComponent<MinimapItem>();
        icon.Color = new Color(0.2f, 0.55f, 1f);
        icon.Size = 9;
        level.bussmarks = [stop];

        Traffic(scene);

        var chase = TestRoute.Cameras(scene, level, bus.Transform);
        level.soundObject = LevelBuilder.SoundObject(scene);
        var canvas = LevelUi.Build(scene, level, level.vehicle_controller!, chase, GameCatalogue.MainMenu);
        Modes.Race.RaceLevel.Countdown(canvas, level);
    }

    /// <summary>The AI's stop on the east straight: the stop volume, a sign by the kerb and two passengers waiting.</summary>
    static void AiStop(Scene scene, InGameManagerScript level, AICarScript ai) =>
        RaceProps.AiStop(scene, level, ai, new Vector3(InnerLane, 0, AiStopZ), 180f, InnerLane - (DriveYard.BendRadius - DriveYard.RoadWidth / 2 - 2));

    static void Traffic(Scene scene)
    {
        var inner = scene.CreateObject("Traffic Inner Lane");
        AddWaypoints(scene, inner, LaneLoop(InnerLane, clockwise: true, StartZ + 8));
        inner.AddComponent<PathScript>().BakePath();
        var outer = scene.CreateObject("Traffic Outer Lane");
        AddWaypoints(scene, outer, LaneLoop(OuterLane, clockwise: false, StartZ + 8));
        outer.AddComponent<PathScript>().RayColor = new Color(0.3f, 0.8f, 1f);
        outer.GetComponent<PathScript>()!.BakePath();

        // A slow van ahead of the AI bus in its own lane, and traffic coming the other way in the outer lane.
        Car(scene, "Van", TrafficCarKind.Van, inner, 6, 0.2f, 3);
        Car(scene, "Car 1", TrafficCarKind.Car, outer, 3, 0.3f, 0);
        Car(scene, "Truck", TrafficCarKind.Truck, outer, 14, 0.24f, 5);
        Car(scene, "Car 2", TrafficCarKind.Car, outer, 26, 0.28f, 1);
    }

    static void Car(Scene scene, string name, TrafficCarKind kind, SceneObject path, int waypoint, float speed, int paint)
    {
        var from = path.Children[waypoint].Transform.Position;
        var to = path.Children[waypoint + 1].Transform.Position;
        var car = TrafficCarModels.CreateCar(scene, name, kind, path, from, paint);
        // Told apart from the player's targets by the race's own tag, which the AI bus brakes for.
        car.SceneObject.Tag = AiBusPrefab.Tag;
        car.AITrafficTag = AiBusPrefab.Tag;
        car.carSpeed = speed;
        car.currentPathObject = waypoint + 1;
        car.Transform.Rotation = Angles.LookRotation(to - from, Vector3.UnitY);
    }

    static void AddWaypoints(Scene scene, SceneObject group, List<Vector3> points)
    {
        for (var i = 0; i < points.Count; i++) scene.CreateObject("Waypoint " + i, group).Transform.Position = points[i];
    }

    /// <summary>
    /// One lap of a lane at <paramref name="radius"/> from the bends' centres, 8 m between waypoints on the straights and 5 m in the bends, starting
    /// on the west straight at <paramref name="startZ"/>; clockwise heads north on the west straight.
    /// </summary>
    public static List<Vector3> LaneLoop(float radius, bool clockwise, float startZ)
    {
        var lap = new List<Vector3>();
        const float step = 8f;
        for (var z = startZ; z < StraightHalf; z += step) lap.Add(new Vector3(-radius, 0, z));
        Bend(lap, radius, StraightHalf, MathF.PI, 0);
        for (var z = StraightHalf; z > -StraightHalf; z -= step) lap.Add(new Vector3(radius, 0, z));
        Bend(lap, radius, -StraightHalf, 0, -MathF.PI);
        for (var z = -StraightHalf; z < startZ; z += step) lap.Add(new Vector3(-radius, 0, z));
        if (!clockwise)
        {
            // The same lap the other way round, still starting at the west straight.
            var first = lap[0];
            lap.RemoveAt(0);
            lap.Reverse();
            lap.Insert(0, first);
        }
        return lap;
    }

    static void Bend(List<Vector3> lap, float radius, float centreZ, float from, float to)
    {
        // Closer in the bends, so that the bus steering at the next waypoint follows the curve rather than cut it.
        var pieces = (int)MathF.Ceiling(MathF.PI * radius / 5f);
        for (var i = 1; i < pieces; i++)
        {
            var a = from + (to - from) * i / pieces;
            lap.Add(new Vector3(MathF.Cos(a) * radius, 0, centreZ + MathF.Sin(a) * radius));
        }
    }
}
