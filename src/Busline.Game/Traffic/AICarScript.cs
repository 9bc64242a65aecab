using System.Numerics;
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Game.Level;

namespace Busline.Game.Traffic;

/// <summary>
/// The bus that races the player in race levels. It drives on its four wheel colliders along its waypoint path:
/// steers the front wheels at the next waypoint, drives the rear ones with a fixed torque, brakes above its top
/// speed and for what its three rays see ahead, honks at the player at most once every 10 s, waits 7 s at its own
/// stop and fails the player's mission if it reaches its finish first.
/// </summary>
public sealed class AICarScript : Component
{
    const float HornRest = 10f;
    const float StopWait = 7f;
    const float OverSpeedBrake = 200f;
    const float StartTorque = 1000f;
    const float RaisedTorque = 2000f;
    const float LoweredTorque = 500f;

    public List<Transform> path = new();
    public SceneObject? PathGroup;
    public float maxSteer = 20f;
    public int currentPathobj;
    public float distFrompath;
    public float maxTorque;
    public float currentSpeed;
    public float topSpeed;
    public float decellerationSpeed;
    public float decellerationSpeed2;
    public int[] gearRatio = [];
    public bool inSector;
    public float sensorPlace;
    public float sensorLength = 5f;
    public float frontSensorstartpoint = 4.19f;
    public float frontSensorSideDist = 1.28f;
    public bool reversing;
    public WheelCollider? wheelFL;
    public WheelCollider? wheelFR;
    public WheelCollider? wheelRL;
    public WheelCollider? wheelRR;
    public Vector3 centerOfmass;
    bool Increase;
    float requiredmaxtorque = StartTorque;
    public AudioClip? HornSound;
    bool HornPlayBool = true;
    public SceneObject? HeadLightFlASH;
    public InGameManagerScript? gameScript;
    public bool Aibus;
    public SceneObject? AiFinishPiont;
    public SceneObject? DummyPassenger1;
    public SceneObject? DummyPassenger2;
    public bool detectPlayer = true;

    AudioSource? sound;

    // Made once: a method group turned into a delegate on every call would allocate.
    readonly Action hornPlayAgain;
    readonly Action aiBusActive;

    public AICarScript()
    {
        hornPlayAgain = Schedulable(HornPlayAgain);
        aiBusActive = Schedulable(AiBusActive);
    }

    /// <summary>The horn is ready (not resting after it sounded).</summary>
    public bool HornReady => HornPlayBool;

    protected override void Start()
    {
        sound = SceneObject.GetComponent<AudioSource>();
        if (SceneObject.GetComponent<RigidBody>() is { } body) body.CenterOfMass = centerOfmass;
        requiredmaxtorque = StartTorque;
        Increase = false;
        GetPath();
        HeadLightFlASH?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        GetSteer();
        Move();
        Sensors();
        SetTorque();
        EngineSound();
    }

    void GetPath() => path = WaypointGathering.Gather(PathGroup);

    /// <summary>Turns the front wheels toward the waypoint ahead, and takes the next one once within reach.</summary>
    public void GetSteer()
    {
        // A path with no waypoint gives nothing to steer for: the bus runs straight on.
        if (path.Count == 0) return;
        if ((uint)currentPathobj >= (uint)path.Count) currentPathobj = 0;

        var t = Transform;
        var w = path[currentPathobj].Position;
        var v = t.InverseTransformPoint(new Vector3(w.X, t.Position.Y, w.Z));
        var distance = v.Length();
        // Standing on the waypoint gives no direction: keep the wheels straight rather than divide by nothing.
        var steer = distance > 1e-6f ? maxSteer * v.X / distance : 0f;
        if (wheelFL != null) wheelFL.SteerAngle = steer;
        if (wheelFR != null) wheelFR.SteerAngle = steer;

        if (distance <= distFrompath)
        {
            currentPathobj++;
            // Stryker disable once Equality : an index left at the end is taken back to 0 at the top of the next call, before any use
            if (currentPathobj >= path.Count) currentPathobj = 0;
        }
    }

    /// <summary>Drives the rear wheels at or below top speed and brakes them above it.</summary>
    public void Move()
    {
        currentSpeed = SpeedFigure();
        if (currentSpeed <= topSpeed && !inSector)
        {
            var drive = reversing ? -maxTorque : maxTorque;
            SetMotor(wheelRL, drive);
            SetMotor(wheelRR, drive);
            BrakeAll(0f);
        }
        else if (currentSpeed > topSpeed)
        {
            SetMotor(wheelRL, 0f);
            SetMotor(wheelRR, 0f);
            // The torque set below brakes all four wheels harder in the same frame, so these never outlast it.
            // Stryker disable once Statement : overwritten by SetTorque later in the same frame
            SetBrake(wheelRL, decellerationSpeed2);
            // Stryker disable once Statement : overwritten by SetTorque later in the same frame
            SetBrake(wheelRR, decellerationSpeed2);
        }
    }

    /// <summary>
    /// The rear left wheel's rim speed on the game's own scale, to the nearest whole number (halves to the even
    /// neighbour); it is only ever compared with <see cref="topSpeed"/>.
    /// </summary>
    float SpeedFigure() => wheelRL == null ? 0f : SpeedFigure(wheelRL.Radius, wheelRL.Rpm);

    internal static float SpeedFigure(float radius, float rpm) => MathF.Round(radius * 6f * rpm * 60f / 2000f, MidpointRounding.ToEven);

    /// <summary>Three rays ahead; the bus brakes for the player and for traffic, and honks at the player.</summary>
    public void Sensors()
    {
        var t = Transform;
        var f = t.Forward;
        var r = t.Right;
        var middle = t.Position + f * frontSensorstartpoint + new Vector3(0, sensorPlace, 0);

        if (Physics.Raycast(middle, f, out var hit, sensorLength))
        {
            var tag = SensorHit.TagOf(hit);
            if (detectPlayer && tag == Tags.Player)
            {
                Brake();
                if (HornPlayBool) Honk();
            }
            if (tag == Tags.Traffic) Brake();
        }

        SideSensor(middle + r * frontSensorSideDist, f);
        SideSensor(middle - r * frontSensorSideDist, f);
    }

    void SideSensor(Vector3 origin, Vector3 forward)
    {
        if (!Physics.Raycast(origin, forward, out var hit, sensorLength)) return;
        if (!detectPlayer) return;
        var tag = SensorHit.TagOf(hit);
        if (tag == Tags.Player || tag == Tags.Traffic) Brake();
    }

    void Brake() => BrakeAll(decellerationSpeed);

    void Honk()
    {
        HeadLightFlASH?.SetActive(true);
        if (sound != null && HornSound != null) sound.PlayOneShot(HornSound, 1f);
        Schedule(hornPlayAgain, HornRest);
        HornPlayBool = false;
    }

    void HornPlayAgain() => HornPlayBool = true;

    /// <summary>Sets the torque for the next frame: full at or below top speed, none and a light brake above it.</summary>
    public void SetTorque()
    {
        if (currentSpeed <= topSpeed)
        {
            maxTorque = requiredmaxtorque;
        }
        else
        {
            maxTorque = 0f;
            BrakeAll(OverSpeedBrake);
        }
    }

    /// <summary>
    /// The engine note: the pitch of the bus's own source climbs from 1 to 2 through each gear's band of
    /// <see cref="gearRatio"/> and drops back at each change. Past the last gear the engine is at its limit and the
    /// note holds at the top of the last band.
    /// </summary>
    public void EngineSound()
    {
        if (sound == null || gearRatio.Length == 0) return;
        var speed = MathF.Abs(currentSpeed);
        var i = 0;
        while (i < gearRatio.Length && gearRatio[i] <= speed) i++;
        float pitch;
        if (i == gearRatio.Length)
        {
            pitch = 2f;
        }
        else
        {
            float lower = i == 0 ? 0 : gearRatio[i - 1];
            float upper = gearRatio[i];
            // Stryker disable once Equality,Conditional : the search above stops at the first gear above the speed, so upper is always above lower
            pitch = upper > lower ? (speed - lower) / (upper - lower) + 1f : 1f;
        }
        sound.Pitch = pitch;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.SceneObject.Tag;
        gameScript ??= InGameManagerScript.instance;
        if (tag == Tags.Increase)
        {
            Increase = !Increase;
            requiredmaxtorque = Increase ? RaisedTorque : LoweredTorque;
        }
        if (tag == Tags.EndRace)
        {
            if (FirstWaypoint() is { } start) Transform.Position = start.Position;
            currentPathobj = 0;
        }
        if (tag == Tags.AiBusStop)
        {
            SetKinematic(true);
            gameScript?.AiBusStop?.SetActive(false);
            Schedule(aiBusActive, StopWait);
        }
        if (tag == Tags.AiBus && gameScript != null && !gameScript.Playerbus)
        {
            Aibus = true;
            gameScript.Fail(FailureReason.LostRace);
            gameScript.MissionFailed = true;
        }
    }

    /// <summary>The first waypoint of the path as saved with the level; the bus's own gathered list if none was saved.</summary>
    Transform? FirstWaypoint()
    {
        var saved = PathGroup?.GetComponent<PathO>()?.path;
        if (saved is not { Count: > 0 }) saved = PathGroup?.GetComponent<PathScript>()?.path;
        if (saved is { Count: > 0 }) return saved[0];
        return path.Count > 0 ? path[0] : null;
    }

    /// <summary>Releases the bus from its stop: the passengers have boarded and the finish is shown.</summary>
    public void AiBusActive()
    {
        SetKinematic(false);
        AiFinishPiont?.SetActive(true);
        DummyPassenger1?.SetActive(false);
        DummyPassenger2?.SetActive(false);
    }

    void SetKinematic(bool kinematic)
    {
        if (gameScript?.AiBuss?.GetComponent<RigidBody>() is { } b) b.IsKinematic = kinematic;
    }

    void BrakeAll(float torque)
    {
        SetBrake(wheelFL, torque);
        SetBrake(wheelFR, torque);
        SetBrake(wheelRL, torque);
        SetBrake(wheelRR, torque);
    }

    static void SetMotor(WheelCollider? wheel, float torque)
    {
        if (wheel != null) wheel.MotorTorque = torque;
    }

    static void SetBrake(WheelCollider? wheel, float torque)
    {
        if (wheel != null) wheel.BrakeTorque = torque;
    }
}
