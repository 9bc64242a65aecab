/*
 * Walks a built scene and gathers readable faults instead of stopping at the first. Check makes a
 * fresh checker, and Run first fills the shared object list, which the volume, traffic, parking
 * and stop checks read. Volumes and traffic are checked in any scene, but CheckLevel runs only
 * when exactly one level controller is found. CheckLevel looks up the player's bus first, because
 * CheckStops needs its controller, and hands the scene to the game modes last. Each finding goes
 * through Fault, so the result keeps the order of the checks.
 */
using Busline.Engine;
using Busline.Engine.Cameras;
using Busline.Engine.Minimap;
using Busline.Engine.Vehicles;
using Busline.Game.Level;
using Busline.Game.Route;
using Busline.Game.Traffic;

namespace Busline.Game.Content;

/// <summary>
/// Checks a built scene for what the game's components take on trust: the tags and object names they test, the
/// references the level controller and the bus use, stop numbers, walkers and waypoints, traffic paths. Every fault
/// comes back as one line naming the object and what is wrong, so a broken level says why before anyone drives it.
/// </summary>
public sealed partial class ContractChecker
{
    /// <summary>
    /// These take their values from Tags and ObjectNames, so the checks hold no second spelling of
    /// a tag or name that could drift from the shared one.
    /// </summary>
    public const string PlayerTag = Tags.Player;
    public const string StopMarkTag = Tags.StopMark;
    public const string StopMarkName = ObjectNames.StopMark;
    public const string FinalMarkName = ObjectNames.FinalStopMark;
    public const string VolumeTag = Tags.Volume;
    public const string HitTag = Tags.Hit;
    public const string TrafficTag = Tags.AiTraffic;
    public const string RacerStopTag = Tags.RacerStop;

    /// <summary>Objects the level set-up finds by name; "TimePanel" may be missing.</summary>
    public static readonly string[] FoundByName = [ObjectNames.PauseButton, ObjectNames.ChangeCamera, ObjectNames.ViewMap, ObjectNames.SoundObject];

    /// <summary>Named volumes the bus and the walkers react to, all tagged "collider".</summary>
    public static readonly string[] NamedVolumes = [ObjectNames.Edge, ObjectNames.Blocked, ObjectNames.Point1, ObjectNames.Entrance, ObjectNames.Point2, ObjectNames.Point3, ObjectNames.Exit, ObjectNames.Point4];

    /// <summary>
    /// Kept in the order found; a fault does not stop the run.
    /// </summary>
    readonly List<string> faults = new();
    /// <summary>
    /// Filled once at the start of Run, with inactive objects included. A check that reads it
    /// before then would see an empty scene and report nothing, or report things as missing.
    /// </summary>
    readonly List<SceneObject> all = new();

    /// <summary>
    /// Exposes the list itself rather than a copy, so it grows while Run is still working.
    /// </summary>
    public IReadOnlyList<string> Faults => faults;

    /// <summary>Checks the host's loaded scene as it stands (built, before or after its first frame).</summary>
    public static IReadOnlyList<string> Check(GameHost host)
    {
        // A new checker for each call starts with empty lists, so faults of one scene cannot show
        // up in the result for another.
        var checker = new ContractChecker();
        checker.Run(host);
        return checker.faults;
    }

    /// <summary>
    /// Only records the text and returns. A caller whose next lines need the missing thing must
    /// leave by itself with return, continue or else.
    /// </summary>
    void Fault(string text) => faults.Add(text);

    /// <summary>
    /// Looks through the gathered objects for a ParkingMode, so one on an inactive object counts
    /// too. CheckMarks uses the answer to accept a level with no stop marks.
    /// </summary>
    bool ParkingLevel()
    {
        foreach (var o in all)
            if (o.GetComponent<Addons.ParkingMode>() != null) return true;
        return false;
    }

    void Run(GameHost host)
    {
        // Must come before the checks, since they search this list instead of asking the host
        // again.
        host.AllObjects(all, includeInactive: true);
        CheckVolumes();
        CheckTraffic();
        var levels = new List<InGameManagerScript>();
        host.FindObjectsOfType(levels, includeInactive: true);
        // No controller is not a fault: such a scene gets the volume and traffic checks alone.
        // With two or more, this one fault stands in for the level checks, as there is no single
        // controller to check.
        if (levels.Count > 1) Fault($"{levels.Count} level controllers; a level scene has one");
        if (levels.Count == 1) CheckLevel(host, levels[0]);
    }

    void CheckVolumes()
    {
        foreach (var o in all)
        {
            // Only objects bearing a listed name are tested. A name that is absent altogether goes
            // unreported here; CheckBus looks for the walkers' volumes.
            if (Array.IndexOf(NamedVolumes, o.Name) < 0) continue;
            if (!o.CompareTag(VolumeTag)) Fault($"volume '{o.Name}' is tagged '{o.Tag}', not '{VolumeTag}': nothing reacts to it");
            // Faults an object with no collider as well as one whose collider is solid.
            if (o.GetComponent<Collider>() is not { IsTrigger: true }) Fault($"volume '{o.Name}' has no trigger collider");
        }
    }

    void CheckTraffic()
    {
        var cars = new List<AITraffic>();
        foreach (var o in all)
        {
            // The list is reused from object to object; clearing it keeps the cars of the previous
            // object from being checked again.
            cars.Clear();
            o.GetComponents(cars);
            foreach (var car in cars) CheckCar(car);
            if (o.GetComponent<PathContainer>() is { } container)
            {
                // Gathers the waypoints afresh to compare with the baked path. Only the counts are
                // compared: 12 baked against 13 gathered is a fault. An empty baked path gets its
                // own message and skips the comparison.
                var gathered = WaypointGathering.Gather(o);
                if (container.path.Count == 0) Fault($"path group '{o.Name}' has no baked waypoints");
                else if (container.path.Count != gathered.Count) Fault($"path group '{o.Name}' was baked with {container.path.Count} waypoints but has {gathered.Count}");
            }
        }
    }

    void CheckCar(AITraffic car)
    {
        var name = car.SceneObject.Name;
        if (car.PathGroup is null)
        {
            // Without a group there are no waypoints to measure against, so the car's remaining
            // checks are skipped too.
            Fault($"traffic car '{name}' has no path group");
            return;
        }
        // Counts the waypoints the group has now, not those in a baked path. With none, the two
        // range checks are left out, since any index would fail them.
        var count = WaypointGathering.Gather(car.PathGroup).Count;
        if (count == 0) Fault($"traffic car '{name}': path group '{car.PathGroup.Name}' has no waypoint");
        else
        {
            // Both indices must lie from 0 to count - 1: with 12 waypoints, 11 passes while 12 and
            // -1 are faults.
            if (car.RestartingPoint < 0 || car.RestartingPoint >= count)
                Fault($"traffic car '{name}': restart point {car.RestartingPoint} is not below the {count} waypoints of '{car.PathGroup.Name}'");
            if (car.currentPathObject < 0 || car.currentPathObject >= count)
                Fault($"traffic car '{name}': first waypoint {car.currentPathObject} is not below the {count} waypoints of '{car.PathGroup.Name}'");
        }
        // Compares with the car's own AITrafficTag, not with the TrafficTag constant, so a car may
        // use another tag if both agree. AiRaceYard does this when it gives its traffic the AI
        // bus's tag.
        if (!car.SceneObject.CompareTag(car.AITrafficTag)) Fault($"traffic car '{name}' is tagged '{car.SceneObject.Tag}', not its traffic tag '{car.AITrafficTag}'");
        if (car.PlayerTag != PlayerTag) Fault($"traffic car '{name}' looks for the player by tag '{car.PlayerTag}', not '{PlayerTag}'");
        if (car.SceneObject.GetComponent<RigidBody>() is not { IsKinematic: true }) Fault($"traffic car '{name}' needs a kinematic body");
    }

    void CheckLevel(GameHost host, InGameManagerScript level)
    {
        // Runs first because CheckStops needs the controller; null is passed on, and the stops are
        // still checked.
        var controller = CheckPlayerBus(host);
        CheckBusLists(level);
        foreach (var name in FoundByName)
            if (host.Find(name, includeInactive: true) is null) Fault($"no object named '{name}', which the level set-up finds by name");
        CheckMarks(level);
        CheckStops(level, controller);
        // The scene at this build index never shows the next mark, only its map item: a second mark there is unreachable.
        if (host.ActiveScene.BuildIndex == InGameManagerScript.HiddenMarksBuildIndex && level.bussmarks.Count > 1)
            Fault($"the scene at build index {InGameManagerScript.HiddenMarksBuildIndex} keeps every mark after the first hidden, so its {level.bussmarks.Count} marks cannot all be reached");
        CheckFields(level);
        var hits = new List<SceneObject>();
        host.FindAllWithTag(HitTag, hits);
        if (hits.Count == 0) Fault($"no hit indicators tagged '{HitTag}'");
        // A level without checkpoints passes; only a guidance path that is set but holds no points
        // is a fault.
        if (level.checkpoints is { } points && WaypointGathering.Gather(points.SceneObject).Count == 0) Fault("the guidance path (checkpoints) has no point");
        // Each mode is called for every level checked here, with no test of which mode the level
        // belongs to.
        foreach (var mode in Modes.ModeLevels.All) mode.CheckScene(this, host, level);
    }

    /// <summary>Exactly one bus tagged as the player's, with what drives it; returns its controller.</summary>
    GameController? CheckPlayerBus(GameHost host)
    {
        var players = new List<SceneObject>();
        host.FindAllWithTag(PlayerTag, players);
        // With none, this is the only fault and null is returned. With several, the first one
        // found is still checked below and its controller is used for the stops.
        if (players.Count != 1) Fault($"{players.Count} active objects are tagged '{PlayerTag}'; the level drives exactly one");
        var bus = players.Count > 0 ? players[0] : null;
        var controller = bus?.GetComponent<GameController>();
        if (bus != null)
        {
            if (controller is null) Fault($"the player's bus '{bus.Name}' has no GameController");
            if (bus.GetComponent<RigidBody>() is null) Fault($"the player's bus '{bus.Name}' has no rigid body");
            if (bus.GetComponent<VehicleController>() is null) Fault($"the player's bus '{bus.Name}' has no vehicle controller");
        }
        return controller;
    }

    void CheckBusLists(InGameManagerScript level)
    {
        var buses = level.Pass_Bus ? level.Passenger_Buses : level.School_Buses;
        // Entry 1 is the second in the list, hence at least two; AiRaceYard puts a spare at 0 and
        // the driven bus at 1.
        if (buses.Count < 2) Fault($"the level's {(level.Pass_Bus ? "Passenger_Buses" : "School_Buses")} has {buses.Count} entries; set-up shows entry 1");
        // Asked of both lists whichever one Pass_Bus selects, so a selected list that is too short
        // gives two faults.
        if (level.School_Buses.Count < 2 || level.Passenger_Buses.Count < 2) Fault("School_Buses and Passenger_Buses each need at least two entries");
    }

    /// <summary>The stop marks: tagged, named and triggering as the bus's stop entry expects.</summary>
    void CheckMarks(InGameManagerScript level)
    {
        // A parking level ends at its bay, not at a stop.
        if (level.bussmarks.Count == 0 && !ParkingLevel()) Fault("the level has no stop marks (bussmarks)");
        for (var i = 0; i < level.bussmarks.Count; i++)
        {
            var mark = level.bussmarks[i];
            // Stands before the career test below, so career marks need a minimap item as well.
            if (mark.GetComponent<MinimapItem>() is null) Fault($"stop mark {i} '{mark.Name}' carries no minimap item");
            // Tow zones, pumps and race starts are marks of the route too; their own checks stand with the career levels'.
            if (Modes.Career.CareerLevel.IsCareerMark(mark)) continue;
            // In a race against the AI bus the player's stop is the race stop.
            if (!mark.CompareTag(StopMarkTag) && !(level.AiMode && mark.CompareTag(RacerStopTag))) Fault($"stop mark {i} '{mark.Name}' is tagged '{mark.Tag}', not '{StopMarkTag}'");
            // Either name passes here, but CheckStops looks for stop data only on marks named
            // StopMarkName.
            if (mark.Name != StopMarkName && mark.Name != FinalMarkName) Fault($"stop mark {i} is named '{mark.Name}', not '{StopMarkName}' or '{FinalMarkName}'");
            if (mark.GetComponent<Collider>() is not { IsTrigger: true }) Fault($"stop mark {i} '{mark.Name}' has no trigger collider");
        }
    }

    /// <summary>The level controller's scene references and the settings that need one.</summary>
    void CheckFields(InGameManagerScript level)
    {
        Require(level.MainCamera, "MainCamera");
        // Require has already reported a missing camera; its components are looked at only when it
        // is set.
        if (level.MainCamera is { } camera)
        {
            if (camera.GetComponent<ChaseCamera>() is null) Fault("MainCamera carries no chase camera");
            if (camera.GetComponent<Engine.Animation.Animator>() is null) Fault("MainCamera carries no animator for its scripted move");
        }
        Require(level.pausemenuPanel, "pausemenuPanel");
        Require(level.MissionCompletePanel, "MissionCompletePanel");
        Require(level.MissonFailedPanel, "MissonFailedPanel");
        Require(level.TimeFinishedPanel, "TimeFinishedPanel");
        Require(level.BusCrashedPanel, "BusCrashedPanel");
        Require(level.loading_Screen, "loading_Screen");
        Require(level.Blackpanel, "Blackpanel");
        Require(level.MapBtnOffPanel, "MapBtnOffPanel");
        Require(level.Button_control, "Button_control");
        Require(level.Stering_control, "Stering_control");
        Require(level.Tilt_control, "Tilt_control");
        Require(level.MobileDriveControls, "MobileDriveControls");
        Require(level.GasBtn, "GasBtn");
        if (level.Total_Score is null) Fault("Total_Score is not set");
        // Eight English texts with seven Chinese is a fault; surplus Chinese ones pass.
        if (level.Chineese.Count < level.English.Count) Fault($"{level.English.Count} English texts but only {level.Chineese.Count} Chinese ones");
        // Written as a negated comparison so that NaN is caught along with zero and negative
        // times.
        if (level.useTimer && !(level.timer > 0)) Fault($"the level counts time down from {level.timer} s");
        if (level.useTimer && level.TimeShow is null) Fault("the level counts time down but has no TimeShow label");
        // The panels from here on are required only when the setting that uses them is on; the
        // setting is named in the message.
        if (level.GuideMessage)
        {
            Require(level.Forward_msgPanel, "Forward_msgPanel (GuideMessage)");
            Require(level.Accelatorhand, "Accelatorhand (GuideMessage)");
        }
        if (level.Usefuel) Require(level.FuelPanel, "FuelPanel (Usefuel)");
        if (level.Objectstate) Require(level.ObjectivePanel, "ObjectivePanel (Objectstate)");
        if (level.AiMode)
        {
            Require(level.AiBuss, "AiBuss (AiMode)");
            Require(level.AiBusStop, "AiBusStop (AiMode)");
            // A missing text gives null through the ?. and is reported like any unset field.
            Require(level.StartCountText?.SceneObject, "StartCountText (AiMode)");
        }
        // Numbers start at 1. Levels passed through CustomLevels.OffShippedProgress have
        // UseLevelUnlock off and so skip this.
        if (level.UseLevelUnlock && level.LevelUnlockNo <= 0) Fault($"the level grants progress but its LevelUnlockNo is {level.LevelUnlockNo}");
    }

    void Require(SceneObject? o, string field)
    {
        if (o is null) Fault($"{field} is not set");
    }

    /// <summary>
    /// C# drops calls to a partial void method that has no body, so removing the body would still
    /// compile and silently end the stop, bus and route checks.
    /// </summary>
    partial void CheckStops(InGameManagerScript level, GameController? controller);
}
