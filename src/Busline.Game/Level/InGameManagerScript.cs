using Busline.Engine;
using Busline.Engine.Cameras;
using Busline.Engine.Flight;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Engine.Vehicles;
using Busline.Game.Ads;
using Busline.Game.Route;

namespace Busline.Game.Level;

/// <summary>
/// The level controller, one per level scene: set-up for the kind of level, the per-frame completion, failure and
/// timer logic, the level's buttons, and the fly, tow, fuel and race sub-modes. The concerns live in partial files.
/// </summary>
public sealed partial class InGameManagerScript : Component
{
    /// <summary>The running level's controller; parking and the ocean crossing reach the panels through it.</summary>
    public static InGameManagerScript? instance;

    // Configured by the scene.
    public SceneObject? bus;
    public bool AiMode;
    public SceneObject? AiBuss;
    public SceneObject? AiBusStop;
    public List<SceneObject> bussmarks = [];
    public int currentActiveBussmark = 1;
    public List<SceneObject> School_Buses = [];
    public List<SceneObject> Passenger_Buses = [];
    public bool Pass_Bus;
    public SceneObject? MainCamera;
    public SceneObject? pausemenuPanel;
    public SceneObject? MissionCompletePanel;
    public SceneObject? MissonFailedPanel;
    public SceneObject? TimeFinishedPanel;
    public SceneObject? BusCrashedPanel;
    public SceneObject? loading_Screen;
    public SceneObject? RateUs_Panel;
    public List<SceneObject> English = [];
    public List<SceneObject> Chineese = [];
    public bool useTimer;
    public float timer;
    public Label? TimeShow;
    public bool Usefuel;
    public SceneObject? FuelPanel;
    public bool Objectstate;
    public SceneObject? ObjectivePanel;
    public SceneObject? Blackpanel;
    public SceneObject? MapBtnOffPanel;
    public SceneObject? Gasfull;
    public bool UseLevelUnlock;
    public bool UseTowLevelUnlock;
    public bool UseFlyLevelUnlock;
    public int LevelUnlockNo;
    public int TowLevelUnlockNo;
    public int FlyLevelUnlockNo;
    public bool MissionCompleteAd = true;
    public Label? Total_Score;
    public bool GuideMessage;
    public SceneObject? Forward_msgPanel;
    public SceneObject? Accelatorhand;
    public SceneObject? Button_control;
    public SceneObject? Stering_control;
    public SceneObject? Tilt_control;
    public SceneObject? FlyingButton;
    public SceneObject? LandButton;
    public SceneObject? FlyingControls;
    public SceneObject? Slider;
    public SceneObject? MobileDriveControls;
    public SceneObject? GasBtn;
    public SceneObject? LeftFlame;
    public SceneObject? RightFlame;
    public FlightController? flightscript;
    public FlightInput? playerscript;
    public GameController? gamescript;
    public VehicleController? vehicle_controller;
    public FollowCamera? smoothcamscript;
    public ChaseCamera? chasecamera_script;
    public ChaseCameraConfig? chasecamera_configscript;
    public bool towingmodeon;
    public bool DropTowLevel;
    public SceneObject? BusTowPickButton;
    public SceneObject? Towbus_model;
    public SceneObject? hook_model;
    public SceneObject? BrokenMsgPanel;
    public Transform? checkpoints;
    public SceneObject? Seat;
    public Label? StartCountText;
    public SceneObject[] FlyingCheck_Pionts = [];
    public bool usetime;

    // Kept by the controller.
    public SceneObject? ButtonPause;
    public SceneObject? ChangeCamera;
    public SceneObject? ViewMap;
    public SceneObject? timepanel;
    public SceneObject? soundObject;
    public MobileButtonSet? Controls;
    public AdsCallerManager? AdsScript;
    public int Current_bus;
    public bool MissionComplete;
    public bool MissionFailed;
    public bool TimeFinished;
    public bool FirstMissionFail = true;
    public bool PauseTime;
    public int minutes;
    public int seconds;
    public int fraction;
    public bool Score_Pionts;
    public int RewardCounter;
    public bool timeShowed;
    public bool NewFailed;
    public bool FlymodeOn;
    public bool IsAlreadyPaused;
    public bool Onbusstop;
    public bool Playerbus;

    /// <summary>Why the level failed last; cleared when the player continues.</summary>
    public FailureReason FailReason;

    /// <summary>Game seconds the level has run until its completion panel came up.</summary>
    public float LevelTime;

    /// <summary>Records why the level fails, unless a reason is already being shown.</summary>
    public void Fail(FailureReason reason)
    {
        if (FailReason == FailureReason.None) FailReason = reason;
    }

    internal static void ResetStatics() => instance = null;

    static string SceneName => Scenes.ActiveName;

    RigidBody? Body => bus?.GetComponent<RigidBody>();

    Camera? MainCameraView => MainCamera?.GetComponent<Camera>();

    public void ActivateGameobject(SceneObject target)
    {
        if (!target.ActiveSelf) target.SetActive(true);
    }

    public void DeactivateGameobject(SceneObject target)
    {
        if (target.ActiveSelf) target.SetActive(false);
    }
}
