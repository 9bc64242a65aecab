using System.Numerics;
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Rendering;
using Busline.Engine.Timing;

namespace Busline.Game.Traffic;

/// <summary>
/// A traffic car: slides along its waypoint path by position each physics step, looks ahead with three rays before
/// each step's move, brakes for the player's bus and for other traffic, and waits after the bus has hit it. Sensing
/// with the steps rather than the drawn frames keeps a fast window from casting rays that no move reads; a car
/// right behind another on its path sees it without a ray.
/// </summary>
public sealed class AITraffic : Component
{
    const float HeadlightDelay = 5f;
    const float HornDelay = 6.5f;
    const float RestartDelay = 6f;
    const float ReachedDistance = 0.3f;
    const float FlashSeconds = 0.5f;

    public List<Transform> path = new();
    public SceneObject? PathGroup;
    public bool ApplyBrakes;
    public int currentPathObject;
    public int RestartingPoint;
    public float carSpeed = 0.3f;
    public float currentSpeed;
    public float damping = 1f;
    public float SensorOrigin;
    public float SensorHeight = 1f;
    public float SensorLength = 6f;
    public float LeftAndRightSensorAngle = 1.7f;
    float WheelRotatingSpeed;
    public SceneObject?[] Wheel = new SceneObject?[4];
    public string PlayerTag = Tags.Player;
    public string AITrafficTag = Tags.AiTraffic;
    Vector3 MiddleRayCastposition;
    Vector3 LeftRayCastPosition;
    Vector3 RightRaycastPostion;
    public bool Colliding;
    public bool stop;
    public SceneObject? Headlight;
    public SceneObject? BreakLight;
    public bool PlayerAhead;
    AudioSource? horn;

    // Seconds into the double flash that HeadlightOn started, or below 0 when none runs. Kept by the frame update
    // rather than a routine, so that a car flashing at the bus allocates nothing.
    float flashClock = -1;

    TrafficLoop? loop;
    BoxCollider? box;

    /// <summary>This car's place in its loop's order, kept by the loop.</summary>
    // Stryker disable once Unary : a slot is only read after the loop has ordered its cars, and a wrong one is caught by identity
    internal int LoopSlot = -1;

    // Made once: a method group turned into a delegate on every call would allocate each frame.
    readonly Action headlightOn;
    readonly Action hornPlay;
    readonly Action startMoving;

    public AITraffic()
    {
        headlightOn = Schedulable(HeadlightOn);
        hornPlay = Schedulable(HornPlay);
        startMoving = Schedulable(StartMoving);
    }

    /// <summary>How fast the wheels spin, for the wheel meshes and for anyone watching.</summary>
    public float WheelSpin => WheelRotatingSpeed;

    protected override void Start()
    {
        horn = SceneObject.GetComponent<AudioSource>();
        box = SceneObject.GetComponent<BoxCollider>();
        // Which steps this car casts its rays on: from where the level placed it, so a replay senses alike.
        senseTurn = (currentPathObject & 1) == 0;
        FindWheelLooks();
        GetPath();
    }

    protected override void OnEnable()
    {
        if (PathGroup is null) return;
        loop = TrafficLoop.Of(PathGroup);
        loop.Join(this);
    }

    protected override void Update()
    {
        if (flashClock >= 0) AdvanceFlash();
    }

    protected override void FixedUpdate()
    {
        // The rays are cast every other step, half the cars on each, and the car ahead is looked at every step: at
        // 0.3 m a step at most, a car notices the way ahead within 0.6 m of where a ray every step would have.
        senseTurn = !senseTurn;
        if (senseTurn) CheckSensors();
        else if (loop?.Ahead(this) is { } ahead && ahead.BlocksRay(MiddleOrigin(), Transform.Forward, SensorLength)) Sensed(ahead.SceneObject.Tag);
        Move();
    }

    bool senseTurn;

    Vector3 MiddleOrigin() => Transform.Position + Transform.Forward * SensorOrigin + new Vector3(0, SensorHeight, 0);

    protected override void OnDisable()
    {
        loop?.Leave(this);
        loop = null;
        StopAllRoutines();
        // A flash cut short must not leave the headlights burning.
        flashClock = -1;
        Headlight?.SetActive(false);
    }

    void GetPath() => path = WaypointGathering.Gather(PathGroup);

    public void CheckSensors()
    {
        var t = Transform;
        var p = t.Position;
        var f = t.Forward;
        var r = t.Right;
        MiddleRayCastposition = p + f * SensorOrigin + new Vector3(0, SensorHeight, 0);
        LeftRayCastPosition = p + r * SensorOrigin + new Vector3(0, 0, -LeftAndRightSensorAngle);
        RightRaycastPostion = p + r * SensorOrigin + new Vector3(0, SensorHeight, LeftAndRightSensorAngle);

        if (loop?.Ahead(this) is { } ahead && ahead.BlocksRay(MiddleRayCastposition, f, SensorLength))
        {
            Sensed(ahead.SceneObject.Tag);
            return;
        }
        // The three rays in one walk of the physics tree; the first of middle, left and right that hits is read.
        var origins = new SensorOrigins();
        origins[0] = MiddleRayCastposition;
        origins[1] = LeftRayCastPosition;
        origins[2] = RightRaycastPostion;
        var hits = new SensorHits();
        var hit = Physics.RaycastParallel(origins, f, SensorLength, hits);
        if (hit != 0)
        {
            Sensed(SensorHit.TagOf(hits[System.Numerics.BitOperations.TrailingZeroCount(hit)]));
        }
        else if (!stop)
        {
            CancelScheduled(nameof(HeadlightOn));
            CancelScheduled(nameof(HornPlay));
            ApplyBrakes = false;
            PlayerAhead = false;
        }
    }

    /// <summary>Whether a ray from <paramref name="origin"/> meets this car's box within <paramref name="length"/>, as the middle sensor's would.</summary>
    internal bool BlocksRay(Vector3 origin, Vector3 direction, float length)
    {
        if (box is not { IsActiveAndEnabled: true, IsTrigger: false }) return false;
        var t = Transform;
        var inverse = Quaternion.Conjugate(t.Rotation);
        var o = Vector3.Transform(origin - t.Position, inverse) - box.Center;
        var d = Vector3.Transform(direction, inverse);
        var half = box.Size * 0.5f;
        var near = 0f;
        var far = length;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            var h = half[axis];
            if (MathF.Abs(da) < 1e-8f)
            {
                if (oa < -h || oa > h) return false;
                continue;
            }
            var t0 = (-h - oa) / da;
            var t1 = (h - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            if (near > far) return false;
        }
        // A ray that starts inside the box does not see it, as a cast does not.
        return near > 0;
    }

    /// <summary>How far along its path the car is, for its loop's order: the waypoint it heads for, less the way left to it.</summary>
    internal float PathProgress()
    {
        if (path.Count == 0 || (uint)currentPathObject >= (uint)path.Count) return 0;
        return currentPathObject * 10_000f - Vector3.Distance(Transform.Position, path[currentPathObject].Position);
    }

    void Sensed(string tag)
    {
        if (tag == PlayerTag)
        {
            ApplyBrakes = true;
            PlayerAhead = true;
            if (!IsScheduled(nameof(HeadlightOn))) Schedule(headlightOn, HeadlightDelay);
            if (!IsScheduled(nameof(HornPlay))) Schedule(hornPlay, HornDelay);
        }
        else if (tag == AITrafficTag || tag == Tags.AiTraffic)
        {
            CancelScheduled(nameof(HeadlightOn));
            CancelScheduled(nameof(HornPlay));
            ApplyBrakes = true;
            PlayerAhead = false;
        }
    }

    public void Move()
    {
        var dt = Time.FixedDeltaTime;
        if (ApplyBrakes)
        {
            currentSpeed = Lerp(currentSpeed, 0, dt * SensorLength);
            if (BreakLight is { ActiveSelf: false }) BreakLight.SetActive(true);
        }
        else
        {
            currentSpeed = Lerp(currentSpeed, carSpeed, dt * SensorLength);
            TurnWheels();
            if (BreakLight is { ActiveSelf: true }) BreakLight.SetActive(false);
        }

        // A path with no waypoint leaves the car parked where the level put it.
        if (path.Count == 0) return;
        if ((uint)currentPathObject >= (uint)path.Count) currentPathObject = ValidRestart();

        var t = Transform;
        var w = path[currentPathObject].Position;
        var p = t.Position;
        var flatTarget = new Vector3(w.X, p.Y, w.Z);
        p = MoveTowards(p, flatTarget, currentSpeed);

        WheelRotatingSpeed = Lerp(WheelRotatingSpeed, carSpeed, currentSpeed);
        var look = w - p;
        // Standing on the waypoint gives no direction to look in: keep the heading rather than snap to north.
        // Stryker disable once Equality : at exactly the threshold both ways keep the heading within a rounding error
        if (look.LengthSquared() > 1e-10f)
        {
            var q = Angles.LookRotation(look, Vector3.UnitY);
            var yawOnly = Quaternion.Normalize(new Quaternion(0, q.Y, 0, q.W));
            t.SetPositionAndRotation(p, Quaternion.Slerp(t.Rotation, yawOnly, Math.Clamp(dt * damping, 0f, 1f)));
        }
        else
        {
            t.Position = p;
        }

        var dx = p.X - w.X;
        var dz = p.Z - w.Z;
        if (dx * dx + dz * dz <= ReachedDistance * ReachedDistance)
        {
            currentPathObject++;
            if (currentPathObject >= path.Count) currentPathObject = ValidRestart();
        }
        // Stryker disable once Equality : at a speed of 0 the extra braking leaves it 0
        else if (ApplyBrakes && currentSpeed >= 0)
        {
            currentSpeed = Lerp(currentSpeed, 0, dt * SensorLength / 5f);
        }
    }

    // The wheels are only looked at: where nothing is drawn (headless) they are left standing. A wheel drawn by a
    // renderer of its own spins on it (its transform, and so the physics and the pose record, see no change); one drawn
    // by its children turns as a whole.
    void TurnWheels()
    {
        if (!SceneIsDrawn) return;
        var degrees = WheelRotatingSpeed * 300f;
        if (wheelLooksOf != Wheel) FindWheelLooks();
        for (var i = 0; i < Wheel.Length; i++)
        {
            if (wheelLooks[i] is { } look)
            {
                // Wrapped only when it leaves a turn: the remainder is the costly part.
                var spin = look.Spin + degrees;
                look.Spin = spin is >= 0f and < 360f ? spin : Angles.Wrap360(spin);
                continue;
            }
            if (Wheel[i] is not { } wheel) continue;
            var (sin, cos) = MathF.SinCos(degrees * (Angles.Deg2Rad * 0.5f));
            wheel.Transform.Rotate(new Quaternion(sin, 0, 0, cos));
        }
    }

    MeshRenderer?[] wheelLooks = [];
    SceneObject?[]? wheelLooksOf;

    void FindWheelLooks()
    {
        wheelLooksOf = Wheel;
        wheelLooks = new MeshRenderer?[Wheel.Length];
        for (var i = 0; i < Wheel.Length; i++) wheelLooks[i] = Wheel[i]?.GetComponent<MeshRenderer>();
    }

    // A restart index past the path's end would stop the car for good with an error each step; start the loop over.
    int ValidRestart() => (uint)RestartingPoint < (uint)path.Count ? RestartingPoint : 0;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.Tag != Tags.Player) return;
        Colliding = true;
        stop = true;
        ApplyBrakes = true;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.SceneObject.Tag != Tags.Player) return;
        Colliding = false;
        if (!IsScheduled(nameof(StartMoving))) Schedule(startMoving, RestartDelay);
    }

    public void StartMoving()
    {
        if (Colliding)
        {
            Schedule(startMoving, RestartDelay);
            return;
        }
        ApplyBrakes = false;
        stop = false;
    }

    /// <summary>Flashes the headlights twice at a bus that keeps blocking the way, as <see cref="TurnOnHeadLights"/> does.</summary>
    public void HeadlightOn()
    {
        if (!PlayerAhead || Headlight is null) return;
        flashClock = 0;
        Headlight.SetActive(true);
    }

    void AdvanceFlash()
    {
        flashClock += Time.DeltaTime;
        var lit = flashClock < FlashSeconds || (flashClock >= 2 * FlashSeconds && flashClock < 3 * FlashSeconds);
        // Stryker disable once Equality,Arithmetic : past the second flash the light is dark whenever the clock stops, and only a new flash starts it again
        if (flashClock >= 3 * FlashSeconds) flashClock = -1;
        if (Headlight is { } light && light.ActiveSelf != lit) light.SetActive(lit);
    }

    /// <summary>Sounds the horn at a bus that keeps blocking the way.</summary>
    public void HornPlay()
    {
        if (horn is null) return;
        // The source's own clip if the level gave it one; the generated horn otherwise.
        horn.Clip ??= GeneratedClips.Horn;
        horn.Play();
    }

    /// <summary>The double flash as a routine, for whoever wants to start one: on, off, on, off, half a second each.</summary>
    public IEnumerator<Wait> TurnOnHeadLights()
    {
        if (!PlayerAhead || Headlight is null) yield break;
        Headlight.SetActive(true);
        yield return Wait.Seconds(FlashSeconds);
        Headlight.SetActive(false);
        yield return Wait.Seconds(FlashSeconds);
        Headlight.SetActive(true);
        yield return Wait.Seconds(FlashSeconds);
        Headlight.SetActive(false);
    }

    [System.Runtime.CompilerServices.InlineArray(3)]
    struct SensorOrigins
    {
        Vector3 first;
    }

    [System.Runtime.CompilerServices.InlineArray(3)]
    struct SensorHits
    {
        RaycastHit first;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        // Stryker disable once Equality : at exactly a step away both ways land on the target
        if (length <= maxStep || length < 1e-9f) return to;
        return from + d / length * maxStep;
    }
}
