using Busline.Engine;
using Busline.Engine.Animation;

namespace Busline.Game.Route;

/// <summary>
/// A passenger. Its walking animation carries it forward while "walk" is on; this turns it toward its waypoint every
/// frame, and the named volumes along the way move it to the next waypoint, count it through the door and retire it.
/// </summary>
public sealed class characterControll : Component
{
    // Made once: a walker is first shown in play, and every one that gets off schedules its own hiding.
    readonly Action deactivate, findBus;

    public characterControll()
    {
        deactivate = Schedulable(deactivateCharcter);
        findBus = Schedulable(getbus);
    }

    /// <summary>The first waypoint of the way out of the bus: where an alighting walker appears.</summary>
    public const int AlightWaypoint = 6;

    public const string WalkParameter = "walk";

    public int passengerNo;
    public Transform[] Waypoint = [];
    public int currentWaypoint;
    public bool PickPassengers;
    public bool locomotion;
    float damping = 8f;
    public Transform? Target;
    Animator? anim;
    GameController? Busscript;
    public bool useGameController;

    protected override void OnEnable()
    {
        // A walker placed without a way of its own takes the bus's, so the door routine can put it inside the bus
        // before it has linked itself.
        if (Waypoint.Length == 0 && !useGameController && Scenes.FindWithTag(Tags.Player)?.GetComponent<BusPoints>() is { } points) Waypoint = points.BusWayPoint;
    }

    protected override void Start()
    {
        Target = currentWaypoint >= 0 && currentWaypoint < Waypoint.Length ? Waypoint[currentWaypoint] : null;
        anim = SceneObject.GetComponent<Animator>();
        if (!useGameController) Schedule(findBus, 1f);
    }

    public void StartWalking()
    {
        // The door routine may start a walker it has just shown, before that walker's first frame.
        anim ??= SceneObject.GetComponent<Animator>();
        anim?.SetBool(WalkParameter, true);
    }

    public void getbus()
    {
        var bus = Scenes.FindWithTag(Tags.Player);
        if (bus == null) return;
        Busscript = bus.GetComponent<GameController>();
        if (bus.GetComponent<BusPoints>() is { } points) Waypoint = points.BusWayPoint;
    }

    public void deactivateCharcter() => SceneObject.SetActive(false);

    protected override void LateUpdate()
    {
        if (!locomotion || currentWaypoint < 0 || currentWaypoint >= Waypoint.Length) return;
        var d = Waypoint[currentWaypoint].Position - Transform.Position;
        if (d.LengthSquared() < 1e-8f) return;
        var look = Angles.LookRotation(d, System.Numerics.Vector3.UnitY);
        Transform.Rotation = System.Numerics.Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(Time.DeltaTime * damping, 0f, 1f));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var volume = other.SceneObject;
        if (!volume.CompareTag(Tags.Volume)) return;
        switch (volume.Name)
        {
            case ObjectNames.Point1:
            case ObjectNames.Point3:
                currentWaypoint++;
                break;
            case ObjectNames.Entrance:
                Busscript?.showButton();
                currentWaypoint++;
                break;
            case ObjectNames.Point2:
                currentWaypoint++;
                SceneObject.SetActive(false);
                Busscript?.passengerConfirmed(passengerNo);
                break;
            case ObjectNames.Exit:
                currentWaypoint++;
                Busscript?.showButton();
                Schedule(deactivate, 4f);
                break;
            case ObjectNames.Point4:
                SceneObject.SetActive(false);
                break;
        }
    }
}
