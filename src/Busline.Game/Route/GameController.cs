using Busline.Engine;
using Busline.Engine.Animation;
using Busline.Engine.Audio;
using Busline.Engine.Cameras;
using Busline.Engine.Ui;
using Busline.Engine.Vehicles;
using Busline.Game.Addons;
using Busline.Game.Level;

namespace Busline.Game.Route;

/// <summary>
/// The component on the player's bus. It turns the level's trigger volumes into game events: stops with their door
/// cycle, the final stop, fuel stops, the race start, the racer stop, tow points, fly triggers and zones, and reports
/// results to the level controller. This file holds the data, the start-up and the dispatch; the door cycle and the
/// results live beside it.
/// </summary>
public partial class GameController : Component
{
    public const string StopMarkName = ObjectNames.StopMark;
    public const string FinalMarkName = ObjectNames.FinalStopMark;
    public const string DoorsParameter = "doorsopen";
    public const string WrongHeadingEnglish = "Park Bus in Opposite Direction.";
    public const string WrongHeadingChinese = "把巴士停在相反的方向";
    public const string TowHeadingEnglish = "Towing Bus in Opposite Direction.";
    public const string RoadBlockedEnglish = "Road Blocked ..  Use Alternate Route.";
    public const string RoadBlockedChinese = "道路封锁，使用备用路线";

    /// <summary>Headings further apart than this (degrees) count as parked the wrong way round.</summary>
    const float WrongHeading = 50f;

    /// <summary>The route has ended: nothing shows the driving buttons again.</summary>
    public static bool onetimebool;

    public SceneObject? BusCamera;
    public SceneObject? DoorOpenButton;
    public SceneObject? DoorCloseButton;
    public SceneObject? BusstopCamera;
    public SceneObject? currentBusstopMark;
    public SceneObject? dropPoint;
    public SceneObject? PickPoints;
    public Transform? camCurrentPosition;
    public bool onElevatorBusmark;
    public bool OnBusstop;
    public busstop? busstopScript;
    public bool OnPlatform;
    Animator? anim;
    public SceneObject[] passengers = [];
    public int TotalCurrentPassengersOnBusstop;
    public int TotalCurrentPassengersOnBus;
    public int CurrentBusstopno;
    public int LastBusstopNumber;
    public InGameManagerScript? GameManagerScript;
    FollowCamera? followcamScript;
    public Label? message;
    public Label? InfoText;
    public SceneObject? InfoPanel;
    public bool AITraffic;
    public SceneObject[] hits = [];
    public int TotalHits;

    /// <summary>Traffic cars the bus has run into this level, for the completion panel.</summary>
    public int TrafficHits;

    /// <summary>Passengers who rode the bus this level: those aboard at the start and every one who got on.</summary>
    public int PassengersCarried;
    public bool isEnglish = true;
    AudioSource? doorSound;
    public Animator? Anim;
    public SceneObject? Wings;
    public bool unlimitedHits = true;
    public bool Guide_hand;
    public bool Towingbus;
    public bool UnTowingbus;
    public SceneObject? _Towbus;
    public bool PickJob;
    public SceneObject? ConfettiCelebration;
    bool done;
    public List<Collider> colliders = [];
    int Fly_CheckPiontCounter;
    public bool mission_Failed;

    internal static void ResetStatics() => onetimebool = false;

    /// <summary>Index of the current fly checkpoint.</summary>
    public int FlyCheckpoint => Fly_CheckPiontCounter;

    /// <summary>The tow pick-up or drop of this run has happened.</summary>
    public bool TowDone => done;

    InGameManagerScript Level => GameManagerScript ??= InGameManagerScript.instance ?? Scenes.FindObjectOfType<InGameManagerScript>()!;

    RigidBody? Body => SceneObject.GetComponent<RigidBody>();

    protected override void Start()
    {
        onetimebool = false;
        resultEvents = new ResultEvents(LevelName);
        if (StoredSettings.GetInt(StoredKeys.Language) == 1) isEnglish = false;
        doorSound = BusCamera?.GetComponent<AudioSource>();
        anim = SceneObject.GetComponent<Animator>();
        followcamScript = BusCamera?.GetComponent<FollowCamera>();
        // A level whose interface was built before the bus has no label set here; it is the one named "message".
        message ??= Scenes.Find(ObjectNames.Message)?.GetComponent<Label>();
        GameManagerScript ??= InGameManagerScript.instance ?? Scenes.FindObjectOfType<InGameManagerScript>();
        if (GameManagerScript != null) LastBusstopNumber = GameManagerScript.bussmarks.Count - 1;
        var found = new List<SceneObject>();
        Scenes.FindAllWithTag(Tags.Hit, found);
        hits = found.ToArray();
        TotalHits = hits.Length;
        foreach (var seat in passengers)
            if (seat.ActiveSelf) PassengersCarried++;
    }

    // ---- trigger dispatch ------------------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        var volume = other.SceneObject;
        switch (volume.Tag)
        {
            case Tags.FlyTrigger:
                Level.FlyingButton?.SetActive(true);
                Schedule(flyingBtnHide, 2f);
                Schedule(autoFly, 2f);
                AdvanceFlyCheckpoint();
                break;
            case Tags.LandTrigger:
                if (Level.flightscript?.SpeedSlider is { } slider) slider.Value = 5;
                Level.LandButton?.SetActive(true);
                Schedule(landBtnHide, 2f);
                Schedule(autoLand, 2f);
                AdvanceFlyCheckpoint();
                break;
            case Tags.FlyCheckpoint:
                AdvanceFlyCheckpoint();
                break;
            case Tags.BrokenBus:
                Level.BrokenMsgPanel?.SetActive(true);
                break;
            case Tags.WrongWay:
                if (!colliders.Contains(other)) colliders.Add(other);
                break;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        var volume = other.SceneObject;
        if (volume.CompareTag(Tags.PickTow)) PickZone(volume);
        else if (volume.CompareTag(Tags.DropTow)) DropZone(volume);
        else if (volume.CompareTag(Tags.StopMark) && volume.Name == StopMarkName) StopEntry(volume);
        else if (volume.CompareTag(Tags.StopMark) && volume.Name == FinalMarkName)
        {
            DriveButtons.hide();
            onetimebool = true;
            MissionComplete();
        }
        else if (Level.AiMode)
        {
            if (volume.CompareTag(Tags.RacerStop)) RacerStop(volume);
        }
        else if (volume.CompareTag(Tags.FuelPump)) FuelStop(volume);
        else if (volume.CompareTag(Tags.TrafficRace)) RaceStart(volume);
        else if (volume.CompareTag(Tags.Volume) && volume.Name == ObjectNames.Blocked) Say(RoadBlockedEnglish, RoadBlockedChinese);
        else if (volume.CompareTag(Tags.Volume) && volume.Name == ObjectNames.Edge) Schedule(missionFail, 1f);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var volume = other.SceneObject;
        if (volume.CompareTag(Tags.StopMark) && volume.Name == StopMarkName)
        {
            busstopScript = null;
            OnBusstop = false;
            SetMessage("");
        }
        else if (volume.CompareTag(Tags.Volume) && volume.Name == ObjectNames.Blocked) SetMessage("");

        if (volume.CompareTag(Tags.BrokenBus)) Level.BrokenMsgPanel?.SetActive(false);
        if (volume.CompareTag(Tags.WrongWay)) colliders.Remove(other);
    }

    /// <summary>Caught by a stop mark: whatever the speed, the next frame holds the bus and opens the doors.</summary>
    void StopEntry(SceneObject mark)
    {
        ConfettiCelebration?.SetActive(true);
        Schedule(confettiOff, 8f);
        TakeStop(mark);
    }

    void TakeStop(SceneObject mark)
    {
        if (mark.GetComponent<busstop>() is not { } stop) return;
        currentBusstopMark = mark;
        busstopScript = stop;
        OnBusstop = true;
        TotalCurrentPassengersOnBusstop = stop.TotalPassengers;
        CurrentBusstopno = stop.BusstopNumber;
    }

    void RacerStop(SceneObject volume)
    {
        if (volume.Name == StopMarkName)
        {
            TakeStop(volume);
            PickJob = true;
            Level.Playerbus = true;
        }
        if (!PickJob) return;
        DriveButtons.hide();
        onetimebool = true;
        Schedule(missionComplete, 7f);
    }

    void FuelStop(SceneObject pump)
    {
        Level.FuelPanel?.SetActive(false);
        AdvanceMarksFrom(pump);
        Level.GasFullStop();
        SetKinematic(true);
        Level.usetime = false;
        Level.useTimer = false;
        Level.TimeShow?.SceneObject.SetActive(false);
    }

    void RaceStart(SceneObject start)
    {
        Level.FuelPanel?.SetActive(false);
        AdvanceMarksFrom(start);
        Level.TrafficRacerMode();
        SetKinematic(true);
        start.SetActive(false);
    }

    void AdvanceMarksFrom(SceneObject volume)
    {
        busstopScript = volume.GetComponent<busstop>();
        if (busstopScript != null) CurrentBusstopno = busstopScript.BusstopNumber;
        Level.ActivateNextBusstop(CurrentBusstopno);
    }

    // ---- frame update ----------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (OnBusstop)
        {
            // Read before the hold: making the body kinematic zeroes its velocity, and every bus would look at rest.
            var atRest = AtRest();
            Hold();
            Level.Onbusstop = true;
            DoorOpen();
            if (atRest && HeadingOff() >= WrongHeading)
            {
                if (isEnglish) SetMessage(WrongHeadingEnglish);
                else
                {
                    Level.Onbusstop = false;
                    SetMessage(WrongHeadingChinese);
                }
            }
            return;
        }
        TowFrame();
    }

    /// <summary>Stands the bus where it is: frozen along world X and kinematic.</summary>
    void Hold()
    {
        if (Body is not { } body) return;
        body.Constraints = RigidbodyConstraints.FreezePositionX;
        body.IsKinematic = true;
    }

    void Release()
    {
        if (Body is not { } body) return;
        body.Constraints = RigidbodyConstraints.None;
        body.IsKinematic = false;
    }

    void SetKinematic(bool on)
    {
        if (Body is { } body) body.IsKinematic = on;
    }

    bool AtRest() => Body is { } body && body.Velocity.Length() < 0.2f && body.AngularVelocity.Length() < 0.2f;

    /// <summary>
    /// How far the bus's heading is from the current mark's, 0 to 180 degrees. Taken the short way round, so a mark
    /// facing 179° and a bus facing -179° are 2° apart, not 358°.
    /// </summary>
    float HeadingOff()
    {
        if (currentBusstopMark == null) return 0f;
        return HeadingDifference(currentBusstopMark.Transform.EulerAngles.Y, Transform.EulerAngles.Y);
    }

    internal static float HeadingDifference(float a, float b)
    {
        var d = MathF.Abs(Wrap(a) - Wrap(b));
        // Stryker disable once Equality : at exactly 180 both ways give 180
        return d > 180f ? 360f - d : d;
    }

    static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        // Stryker disable once Equality : 180 and -180 are the same heading, and the difference above is taken the short way round
        if (d > 180f) d -= 360f;
        // Stryker disable once Equality : 180 and -180 are the same heading, and the difference above is taken the short way round
        else if (d < -180f) d += 360f;
        return d;
    }

    float SpeedKmh => SceneObject.GetComponent<VehicleController>()?.CurrentSpeed ?? (Body?.Velocity.Length() ?? 0f) * 3.6f;

    void Say(string english, string chinese) => SetMessage(isEnglish ? english : chinese);

    void SetMessage(string text)
    {
        if (message != null) message.Text = text;
    }

    public void Hidehand() => Level.Accelatorhand?.SetActive(false);

    public void Confettioff() => ConfettiCelebration?.SetActive(false);
}
