using System.Numerics;
using Busline.Engine;
using Busline.Engine.Inputs;
using Busline.Engine.Navigation;
using Busline.Engine.Sdk;
using Busline.Engine.Vehicles;
using Busline.Game.Level;

namespace Busline.Game.Content;

/// <summary>
/// Drives the player's bus through its level as a player would, through the same named controls the pedals and the
/// steering write ("Throttle", "Brake", "Steer"): along the roads to the next stop mark, slowing into it, standing
/// while the stop holds the bus and the doors cycle, then on to the next, until the level is done. It brakes for
/// traffic ahead and never moves the bus itself. Started by <c>--autopilot</c>; in the window it is a demo.
/// </summary>
public sealed partial class Autopilot : Component
{
    public const string TrafficTag = Tags.AiTraffic;

    const float Cruise = 11f;
    const float TurnSpeed = 4.5f;
    const float MarkSpeed = 3f;
    const float Deceleration = 1.6f;
    /// <summary>From the bus's centre to its rear axle, and between the axles.</summary>
    const float RearAxle = 3.3f;
    const float Wheelbase = 6f;
    const float Nose = 6.6f;
    const float StuckSeconds = 8f;
    /// <summary>Traffic this close to a junction the bus is about to enter has the right of way.</summary>
    const float JunctionClear = 16f;
    const float YieldSeconds = 12f;
    /// <summary>Below this speed (m/s) a bus giving way counts as waiting, and one behind traffic as standing.</summary>
    const float YieldStandstill = 0.5f, StuckStandstill = 0.3f;

    /// <summary>Look-ahead grows by this many metres per m/s, up to the most.</summary>
    const float LookAheadPerSpeed = 0.9f, LookAheadMax = 18f;
    /// <summary>Behind traffic: the gap kept, and the deceleration (m/s²) the approach allows.</summary>
    const float QueueGap = 6f, QueueDeceleration = 2.5f;
    /// <summary>After standing stuck: how long and how fast the bus nudges on past what holds it.</summary>
    const float PushSeconds = 3f, PushSpeed = 2f;

    // The pedals: a speed controller with a dead band on braking; below HoldBelow wanted and HandbrakeBelow real
    // speed the handbrake holds, since the brake pedal at a standstill would engage reverse.
    const float ReverseThrottle = 0.4f;
    const float HoldBelow = 0.3f, HandbrakeBelow = 1.2f;
    const float ThrottleGain = 0.35f, MinThrottle = 0.15f;
    const float BrakeGain = 0.3f, MinBrake = 0.1f, BrakeDeadband = 0.6f, BrakeAbove = 0.6f;

    /// <summary>Corners are looked for this far along the plan; a bend sharper than this cosine slows the bus, which reaches turning speed the given metres before it.</summary>
    const float CornerHorizon = 120f, CornerCos = 0.9f, SlowedBefore = 10f;
    /// <summary>
    /// Junctions are looked for this far ahead of the nose; one nearer than InJunction is one the bus is already in.
    /// With traffic about, the bus stops JunctionStandoff short of the corner, and a car that near it is in it.
    /// </summary>
    const float JunctionHorizon = 45f, InJunction = 5f, JunctionStandoff = 9f;
    /// <summary>The rays for traffic ahead: their reach at a standstill and per m/s, their height, and the spread of the side rays.</summary>
    const float ProbeLength = 8f, ProbeSeconds = 2f, ProbeHeight = 1.1f, ProbeSpread = 1f;

    /// <summary>The speed the bus keeps between corners and how far ahead it steers for; a level's own step may set them tighter.</summary>
    float cruise = Cruise;
    float lookAheadBase = 7f;
    float lookAheadMin = 8f;
    /// <summary>A point of the way this near the bus counts as passed.</summary>
    float passRadius = 8f;
    readonly List<Vector3> points = new(64);
    VehicleController? vehicle;
    RigidBody? body;
    RoutePlanner? planner;
    Vector3 planStart;
    int next;
    SceneObject? plannedFor;
    float stuck;
    float pushThrough;
    float yielding;
    readonly List<Traffic.AITraffic> traffic = new();
    /// <summary>A level's own traffic tag, braked for as well as the usual one (a race's cars and its AI bus).</summary>
    string? alsoBrakeFor;

    /// <summary>The mark the bus is driving to; null when the route is done.</summary>
    public SceneObject? Target => plannedFor;

    /// <summary>The way to <see cref="Target"/>: lane corners, then the mark.</summary>
    public IReadOnlyList<Vector3> Plan => points;

    /// <summary>What the bus's controls ("Throttle", "Brake", "Steer", "Handbrake") were last set to.</summary>
    public float Throttle { get; private set; }
    public float Brake { get; private set; }
    public float Steer { get; private set; }
    public bool Handbrake { get; private set; }

    /// <summary>The traffic the bus last braked for, or null.</summary>
    public SceneObject? BrakingFor { get; private set; }

    protected override void Start()
    {
        vehicle = SceneObject.GetComponent<VehicleController>();
        body = SceneObject.GetComponent<RigidBody>();
        if (Scenes.FindObjectOfType<RoadNetwork>() is { } network) planner = new RoutePlanner(network.Graph);
        Scenes.FindObjectsOfType(traffic, includeInactive: true);
    }

    protected override void LateUpdate()
    {
        var level = InGameManagerScript.instance;
        if (level == null || vehicle == null || body == null) return;
        var speed = vehicle.ForwardSpeed;
        if (Completed(level) || level.MissionFailed || Time.TimeScale == 0)
        {
            Stop(speed);
            return;
        }
        if (ModeStep(level, speed)) return;
        // Held at a stop: let go of everything while the doors cycle.
        if (body.IsKinematic)
        {
            Drive(0, 0, 0);
            return;
        }
        var target = NextMark(level);
        if (target == null)
        {
            plannedFor = null;
            Stop(speed);
            return;
        }
        if (target != plannedFor) Replan(target);
        Follow(speed);
    }

    /// <summary>A level that ends on its own panel without the completion state (a parking bay) is done when it shows.</summary>
    internal static bool Completed(InGameManagerScript level) => level.MissionComplete || level.MissionCompletePanel is { ActiveInHierarchy: true };

    bool ModeStep(InGameManagerScript level, float speed)
    {
        foreach (var mode in Modes.ModeLevels.All)
            if (mode.AutopilotStep(this, level, speed)) return true;
        return false;
    }

    static SceneObject? NextMark(InGameManagerScript level)
    {
        var marks = level.bussmarks;
        for (var i = 0; i < marks.Count; i++)
            if (marks[i].ActiveInHierarchy) return marks[i];
        return null;
    }

    void Replan(SceneObject mark)
    {
        plannedFor = mark;
        planStart = Flat(Transform.Position);
        next = 0;
        var stop = Flat(mark.Transform.Position);
        var facing = Flat(mark.Transform.Forward);
        if (planner is null)
        {
            points.Clear();
            points.Add(stop);
        }
        else planner.Plan(planStart, Flat(Transform.Forward), stop, facing, points);
        // A point a little past the mark's centre, so the bus drives well into it rather than stopping at its edge.
        points[^1] = stop + Vector3.Normalize(facing) * 2f;
    }

    void Follow(float speed)
    {
        var t = Transform;
        var p = Flat(t.Position);
        var f = Vector3.Normalize(Flat(t.Forward));
        var rear = p - f * RearAxle;

        while (next < points.Count - 1 && Vector3.Distance(p, points[next]) < passRadius) next++;
        var lookAhead = Math.Clamp(lookAheadBase + MathF.Abs(speed) * LookAheadPerSpeed, lookAheadMin, LookAheadMax);
        var carrot = Carrot(rear, lookAhead);
        var steer = SteerFor(carrot, rear, f);
        var wanted = WantedSpeed(p, f, carrot, speed);
        Pedals(wanted, speed, steer);
    }

    /// <summary>The steering that takes the rear axle round the arc through <paramref name="carrot"/>, within the wheels' lock at this speed.</summary>
    float SteerFor(Vector3 carrot, Vector3 rear, Vector3 f)
    {
        var toCarrot = carrot - rear;
        var sin = f.Z * toCarrot.X - f.X * toCarrot.Z;
        var alpha = MathF.Atan2(sin, Vector3.Dot(f, toCarrot));
        var distance = MathF.Max(toCarrot.Length(), 1f);
        var wheelAngle = MathF.Atan(2f * Wheelbase * MathF.Sin(alpha) / distance) * Angles.Rad2Deg;
        var tuning = vehicle!.Tuning;
        var fraction = Math.Clamp(vehicle.CurrentSpeed / tuning.TopSpeed, 0f, 1f);
        var lockAngle = tuning.MaxSteerAngle + (tuning.HighSpeedSteerAngle - tuning.MaxSteerAngle) * fraction;
        return Math.Clamp(wheelAngle / lockAngle, -1f, 1f);
    }

    /// <summary>The speed to keep now: cruise, slowed for corners, for junctions with traffic and for traffic ahead.</summary>
    float WantedSpeed(Vector3 p, Vector3 f, Vector3 carrot, float speed)
    {
        var wanted = MathF.Min(cruise, CornerLimit(p));
        // Give way at junctions: a car crossing from the side never sees the bus, and a kinematic car does not stop
        // for a push.
        var giveWay = JunctionLimit(p, f);
        if (giveWay < wanted && yielding < YieldSeconds)
        {
            wanted = giveWay;
            if (MathF.Abs(speed) < YieldStandstill) yielding += Time.DeltaTime;
        }
        else if (giveWay >= float.PositiveInfinity) yielding = 0;
        var obstacle = TrafficAhead(p, f, Vector3.Normalize(carrot - p), speed);
        if (obstacle < float.PositiveInfinity && pushThrough <= 0)
        {
            wanted = MathF.Min(wanted, obstacle < QueueGap ? 0f : MathF.Sqrt(2f * QueueDeceleration * (obstacle - QueueGap)));
            // Standing nose to tail for long: whatever is in the way is not moving off; nudge past it.
            stuck = MathF.Abs(speed) < StuckStandstill ? stuck + Time.DeltaTime : 0f;
            if (stuck > StuckSeconds)
            {
                pushThrough = PushSeconds;
                stuck = 0;
            }
        }
        else stuck = 0;
        if (pushThrough > 0)
        {
            pushThrough -= Time.DeltaTime;
            wanted = MathF.Min(wanted, PushSpeed);
        }
        return wanted;
    }

    /// <summary>Throttle, brake or handbrake that bring the bus to <paramref name="wanted"/>.</summary>
    void Pedals(float wanted, float speed, float steer)
    {
        float throttle = 0, brake = 0;
        var handbrake = false;
        if (vehicle!.IsReversing) throttle = ReverseThrottle;
        // Held on the brake pedal at a standstill the gearbox engages reverse: the last metre to a stop is the handbrake's.
        else if (wanted < HoldBelow && speed < HandbrakeBelow) handbrake = true;
        else
        {
            var error = wanted - speed;
            if (error > 0) throttle = Math.Clamp(error * ThrottleGain, MinThrottle, 1f);
            else if (error < -BrakeDeadband && speed > BrakeAbove) brake = Math.Clamp(-error * BrakeGain, MinBrake, 1f);
        }
        Drive(throttle, brake, steer, handbrake);
    }

    /// <summary>The point <paramref name="lookAhead"/> metres on along the plan from where the rear axle is abreast of it.</summary>
    Vector3 Carrot(Vector3 rear, float lookAhead)
    {
        var from = next == 0 ? planStart : points[next - 1];
        var to = points[next];
        var segment = to - from;
        var length = segment.Length();
        var along = length > 1e-3f ? Math.Clamp(Vector3.Dot(rear - from, segment) / length, 0f, length) : 0f;
        var left = lookAhead;
        var i = next;
        var cursor = length > 1e-3f ? from + segment / length * along : from;
        while (true)
        {
            var d = Vector3.Distance(cursor, points[i]);
            if (d >= left) return cursor + (points[i] - cursor) / d * left;
            left -= d;
            cursor = points[i];
            if (i == points.Count - 1)
            {
                // Past the end of the plan: keep aiming straight on through the mark.
                var last = points.Count > 1 ? points[i] - points[i - 1] : points[i] - planStart;
                return last.LengthSquared() > 1e-6f ? cursor + Vector3.Normalize(last) * left : cursor;
            }
            i++;
        }
    }

    /// <summary>The speed the bus may carry now so that it takes the next corners at turning speed and creeps into the mark.</summary>
    float CornerLimit(Vector3 p)
    {
        var limit = float.PositiveInfinity;
        var travelled = 0f;
        var cursor = p;
        var previous = next == 0 ? planStart : points[next - 1];
        for (var i = next; i < points.Count && travelled < CornerHorizon; i++)
        {
            travelled += Vector3.Distance(cursor, points[i]);
            cursor = points[i];
            if (i == points.Count - 1)
            {
                limit = MathF.Min(limit, Brakeable(MarkSpeed, travelled - SlowedBefore));
                break;
            }
            var din = points[i] - previous;
            var dout = points[i + 1] - points[i];
            previous = points[i];
            if (din.LengthSquared() < 1e-4f || dout.LengthSquared() < 1e-4f) continue;
            var cos = Vector3.Dot(Vector3.Normalize(din), Vector3.Normalize(dout));
            if (cos < CornerCos) limit = MathF.Min(limit, Brakeable(TurnSpeed, travelled - SlowedBefore));
        }
        return limit;
    }

    /// <summary>
    /// The speed that stops the bus before the next junction on its way while traffic is in or near it; infinity
    /// when that junction is clear or the bus is already in it.
    /// </summary>
    float JunctionLimit(Vector3 p, Vector3 f)
    {
        for (var i = next; i < points.Count - 1; i++)
        {
            var corner = points[i];
            var ahead = Vector3.Dot(corner - p, f) - Nose;
            if (ahead > JunctionHorizon) return float.PositiveInfinity;
            // Already in the junction: get out of it rather than stop there.
            if (ahead < InJunction) continue;
            return TrafficNear(corner) ? Brakeable(0f, ahead - JunctionStandoff) : float.PositiveInfinity;
        }
        return float.PositiveInfinity;
    }

    /// <summary>A traffic car in the junction round <paramref name="corner"/>, or on its way into it.</summary>
    bool TrafficNear(Vector3 corner)
    {
        for (var i = 0; i < traffic.Count; i++)
        {
            var car = traffic[i];
            if (!car.IsActiveAndEnabled || car.path.Count == 0) continue;
            var at = Flat(car.Transform.Position);
            var d = Vector3.Distance(at, corner);
            if (d > JunctionClear) continue;
            if (d < JunctionStandoff) return true;
            var heading = Flat(car.path[Math.Clamp(car.currentPathObject, 0, car.path.Count - 1)].Position) - at;
            if (Vector3.Dot(heading, corner - at) > 0) return true;
        }
        return false;
    }

    static float Brakeable(float arrival, float distance) => MathF.Sqrt(arrival * arrival + 2f * Deceleration * MathF.Max(0f, distance));

    /// <summary>Metres to the nearest traffic car ahead, along the bus and along its way; infinity when the road is clear.</summary>
    float TrafficAhead(Vector3 p, Vector3 f, Vector3 way, float speed)
    {
        BrakingFor = null;
        var length = ProbeLength + MathF.Max(0f, speed) * ProbeSeconds;
        var right = new Vector3(f.Z, 0, -f.X);
        var nearest = float.PositiveInfinity;
        var nose = p + f * Nose + new Vector3(0, ProbeHeight, 0);
        for (var side = -1; side <= 1; side++)
        {
            var origin = nose + right * side * ProbeSpread;
            Probe(origin, f, length, ref nearest);
            Probe(origin, way, length, ref nearest);
        }
        return nearest;
    }

    void Probe(Vector3 origin, Vector3 direction, float length, ref float nearest)
    {
        if (!Physics.Raycast(origin, direction, out var hit, length)) return;
        var owner = hit.RigidBody?.SceneObject ?? hit.SceneObject;
        if (!(owner.CompareTag(TrafficTag) || (alsoBrakeFor != null && owner.CompareTag(alsoBrakeFor))) || hit.Distance >= nearest) return;
        nearest = hit.Distance;
        BrakingFor = owner;
    }

    void Stop(float speed) => Drive(0, speed > HandbrakeBelow ? 1 : 0, 0, handbrake: speed <= HandbrakeBelow);

    void Drive(float throttle, float brake, float steer, bool handbrake = false)
    {
        Throttle = throttle;
        Brake = brake;
        Steer = steer;
        Handbrake = handbrake;
        Input.SetVirtualAxis(DrivingKeyMap.Throttle, throttle);
        Input.SetVirtualAxis(DrivingKeyMap.Brake, brake);
        Input.SetVirtualAxis(DrivingKeyMap.Steer, steer);
        Input.SetVirtualButton(DrivingKeyMap.Handbrake, handbrake);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}

/// <summary>
/// Puts an <see cref="Autopilot"/> on the player's bus of every level that starts while it is in the host, so the
/// command line's <c>--autopilot</c> drives whatever level the run goes to.
/// </summary>
public sealed class AutopilotSystem : IHostSystem
{
    InGameManagerScript? drivenLevel;
    float doneFor;
    bool nextPressed;

    public int Order => SystemOrder.Autopilot;

    /// <summary>
    /// Seconds after the level is completed (its panel up, its score stored) that the run ends; null keeps it running,
    /// as the window's demo does.
    /// </summary>
    public float? QuitAfterCompletion { get; init; }

    /// <summary>
    /// Seconds after completion that the demo presses the completion panel's Next, picks the next level of the list
    /// in the menu's level selection and drives on there; null leaves the panel up.
    /// </summary>
    public float? NextAfterCompletion { get; init; }

    /// <summary>The menu's button of the level the demo drives next, once Next has been pressed.</summary>
    string? nextLevelButton;
    /// <summary>The tab of that level's list: the level selection opens on the first list's.</summary>
    string? nextLevelTab;
    float inMenuFor;

    /// <summary>The autopilot of the running level, once it has one.</summary>
    public Autopilot? Current { get; private set; }

    /// <summary>Seconds the close button of the full-screen ad on the screen has been showing.</summary>
    float closeShownFor;

    /// <summary>How long a player takes to find and press an ad's close button once it shows.</summary>
    public const float AdCloseDelay = 1f;

    public void BeginFrame()
    {
        if (GameHost.Running.SdkInUse?.Views?.Screen is not null)
        {
            // A full-screen ad is up: nothing is loaded behind it. Where it waits for a player, the demo is one: it
            // presses the close button a moment after it shows (for a rewarded ad, once its countdown has run).
            if (GameHost.Running.Sdk.Ads is LocalAdsService { Screen: { PlayerCloses: true, CanClose: true } })
            {
                closeShownFor += Time.UnscaledDeltaTime;
                if (closeShownFor >= AdCloseDelay && GameHost.Running.Ui.Click(AdViews.CloseButton)) closeShownFor = 0;
            }
            return;
        }
        closeShownFor = 0;
        if (nextLevelButton != null && Scenes.ActiveName == GameCatalogue.MainMenu)
        {
            // A moment on the level selection, so a watcher sees the next level open, then into it.
            inMenuFor += Time.UnscaledDeltaTime;
            if (nextLevelTab != null && inMenuFor >= 0.5f)
            {
                GameHost.Running.Ui.Click(nextLevelTab);
                nextLevelTab = null;
            }
            if (inMenuFor < 1.5f) return;
            GameHost.Running.Ui.Click(nextLevelButton);
            nextLevelButton = null;
            return;
        }
        if (InGameManagerScript.instance is not { IsDestroyed: false } level) return;
        if (level == drivenLevel)
        {
            if (!Autopilot.Completed(level)) return;
            doneFor += Time.UnscaledDeltaTime;
            if (QuitAfterCompletion is { } wait && doneFor >= wait) Device.Quit();
            else if (NextAfterCompletion is { } next && doneFor >= next && !nextPressed)
            {
                // Pressed once, and only with no ad up (above): an ad may have covered the moment it was due.
                nextPressed = true;
                if (followingButton != null) (nextLevelButton, nextLevelTab, inMenuFor) = (followingButton, followingTab, 0);
                GameHost.Running.Ui.Click("NextButton");
            }
            return;
        }
        if (Scenes.FindWithTag(Tags.Player) is not { } bus || bus.GetComponent<VehicleController>() is null) return;
        drivenLevel = level;
        doneFor = 0;
        nextPressed = false;
        FindFollowingLevel();
        Current = bus.GetComponent<Autopilot>() ?? bus.AddComponent<Autopilot>();
    }

    /// <summary>The menu's button and tab of the level after this one in its list, found as the level starts, or null.</summary>
    string? followingButton, followingTab;

    void FindFollowingLevel()
    {
        (followingButton, followingTab) = (null, null);
        if (NextAfterCompletion is null) return;
        var catalogue = GameHost.Running.Catalogue;
        if (catalogue.Find(Scenes.ActiveName) is not { MenuList: { } list, Number: { } number }) return;
        var entries = catalogue.Entries;
        for (var i = 0; i < entries.Count; i++)
            if (entries[i].MenuList == list && entries[i].Number == number + 1)
            {
                (followingButton, followingTab) = (Frontend.MainMenuScene.LevelButtonName(list, number + 1), Frontend.MainMenuScene.TabName(list));
                return;
            }
    }

    public void SceneUnloaded(Scene scene)
    {
        drivenLevel = null;
        Current = null;
    }
}
