/*
 * Moves a running level along its stops and switches it in and out of the objective, fuel,
 * traffic, flying and towing modes. A mode is entered by one public method and left by another;
 * some exits are also scheduled by the entry, so control returns after a delay without a further
 * call. The methods mostly toggle scene objects and set shared flags such as Objectstate,
 * PauseTime, Usefuel and useTimer, which the per-frame steps read to decide what is shown and
 * whether the clock runs. Set-up must come first, because it finds the bus, the time panel and the
 * controls used here.
 */
using Busline.Engine;
using Busline.Engine.Animation;
using Busline.Engine.Minimap;
using Busline.Engine.Ui;
using Busline.Engine.Vehicles;
using Busline.Game.Addons;

namespace Busline.Game.Level;

public sealed partial class InGameManagerScript
{
    /// <summary>The one scene whose next stop mark stays hidden while its map icon shows the way.</summary>
    public const int HiddenMarksBuildIndex = 32;

    // Made once: scheduled at every stop of a guided level, and at a level's end or failure.
    readonly Action forwardMessage, showBannerAds, okBtn, gasFullOkBtn, hideHands, disableWheelcollider, bannerAdsHide, setEnivorment;

    /// <summary>
    /// The delegates are wrapped once here and reused by the Schedule calls, so a new delayed step
    /// needs its own field and a line in this constructor.
    /// </summary>
    public InGameManagerScript()
    {
        forwardMessage = Schedulable(ForwardMessage);
        showBannerAds = Schedulable(show_banner_adds);
        okBtn = Schedulable(OkBtn);
        gasFullOkBtn = Schedulable(GasFull_OkBtn);
        hideHands = Schedulable(Hide_Hands);
        disableWheelcollider = Schedulable(DisableWheelcollider);
        bannerAdsHide = Schedulable(BannerAdsHide);
        setEnivorment = Schedulable(SetEnivorment);
    }

    /// <summary>
    /// Takes the index of the stop just served, which must lie within bussmarks. With 5 marks, 3
    /// hides mark 3 and brings up mark 4, while 4 is the last and only hides. It leaves
    /// currentActiveBussmark as it was.
    /// </summary>
    public void ActivateNextBusstop(int currentBusstopno)
    {
        bussmarks[currentBusstopno].SetActive(false);
        bussmarks[currentBusstopno].GetComponent<MinimapItem>()?.Hide();
        if (currentBusstopno + 1 == bussmarks.Count)
        {
            DriveButtons.hideImage();
            return;
        }
        var next = bussmarks[currentBusstopno + 1];
        if (Scenes.ActiveBuildIndex != HiddenMarksBuildIndex) next.SetActive(true);
        next.GetComponent<MinimapItem>()?.Show();
        if (GuideMessage)
        {
            Forward_msgPanel?.SetActive(true);
            Schedule(forwardMessage, 8f);
        }
    }

    public void ForwardMessage() => Forward_msgPanel?.SetActive(false);

    /// <summary>
    /// Set-up schedules this 6 seconds in, and it schedules the closing 2.5 seconds later, so the
    /// bus is held for about 8.5 seconds unless OkBtn is called sooner.
    /// </summary>
    public void show_objective()
    {
        Objectstate = true;
        ObjectivePanel?.SetActive(true);
        Schedule(okBtn, 2.5f);
        useTimer = false;
    }

    public void OkBtn()
    {
        // While this flag is set, the frame steps keep the pause and camera buttons hidden;
        // clearing it lets them return on the next frame.
        Objectstate = false;
        ObjectivePanel?.SetActive(false);
        BlinkBlackPanel();
        SetCameraAnimator(false);
        SetChaseCamera(true);
        Gasfull?.SetActive(false);
        SetKinematic(bus, false);
        MapBtnOffPanel?.SetActive(false);
    }

    /// <summary>
    /// Hands the view from the chase camera to the camera's animator for 2 seconds, after which
    /// GasFull_OkBtn hands it back.
    /// </summary>
    public void GasFullStop()
    {
        BlinkBlackPanel();
        SetChaseCamera(false);
        SetCameraAnimator(true);
        Gasfull?.SetActive(true);
        Schedule(gasFullOkBtn, 2f);
    }

    public void GasFull_OkBtn()
    {
        Objectstate = false;
        ObjectivePanel?.SetActive(false);
        BlinkBlackPanel();
        SetCameraAnimator(false);
        SetChaseCamera(true);
        Gasfull?.SetActive(false);
        timepanel?.SetActive(true);
        // CountDown turns 120 into 2 minutes and 0 seconds. The refill belongs with clearing
        // Usefuel, since running out of time fails the level only when Usefuel is false; a timer
        // already at zero could otherwise end the level at once.
        timer = 120;
        Usefuel = false;
        SetKinematic(bus, false);
        Accelatorhand?.SetActive(true);
        Schedule(hideHands, 3f);
    }

    public void Hide_Hands() => Accelatorhand?.SetActive(false);

    public void TrafficRacerMode()
    {
        BlinkBlackPanel();
        SetChaseCamera(false);
        Gasfull?.SetActive(true);
        // Stops only the countdown; LevelTime keeps adding up. Nothing is scheduled here, so the
        // mode lasts until trafficRacer_OkBtn is called.
        PauseTime = true;
    }

    public void trafficRacer_OkBtn()
    {
        Blackpanel?.SetActive(false);
        SetChaseCamera(true);
        Gasfull?.SetActive(false);
        SetKinematic(bus, false);
        PauseTime = false;
    }

    /// <summary>
    /// Swaps driving for flight: controller, camera, on-screen controls and view distance change
    /// together, and LandBus must undo whatever is added here.
    /// </summary>
    public void FlyingBus()
    {
        FlymodeOn = true;
        if (MainCameraView is { } view) view.FarClipPlane = 250;
        // Stryker disable once Statement : hiding the driving controls below lets go of the pedal as well
        ReleaseAccelerator();
        if (flightscript != null)
        {
            flightscript.Enabled = true;
            flightscript.StartFlight = true;
        }
        if (playerscript != null) playerscript.Enabled = true;
        Slider?.SetActive(true);
        if (Slider?.GetComponent<Engine.Ui.Slider>() is { } slider) slider.MaxValue = 12;
        BusController?.SceneObject.GetComponent<Animator>()?.SetBool("OpenWings", true);
        if (vehicle_controller != null) vehicle_controller.Enabled = false;
        FlyingControls?.SetActive(true);
        FlyingButton?.SetActive(false);
        MobileDriveControls?.SetActive(false);
        if (chasecamera_script != null) chasecamera_script.Enabled = false;
        if (smoothcamscript != null)
        {
            smoothcamscript.Enabled = true;
            var buses = Pass_Bus ? Passenger_Buses : School_Buses;
            // Stryker disable once Equality : set-up fixes Current_bus at 1 and the content check requires two buses in the list
            if (buses.Count > Current_bus) smoothcamscript.Target = buses[Current_bus].Transform;
            if (chasecamera_configscript != null)
            {
                // The follow camera takes over the chase camera's configured distance and height;
                // without a configuration it keeps its own.
                smoothcamscript.Distance = chasecamera_configscript.Distance;
                smoothcamscript.Height = chasecamera_configscript.Height;
            }
        }
        // The bus's first child is off for the first 4 seconds of flight, until the scheduled
        // DisableWheelcollider turns it on again. LandBus does not touch it, so an early landing
        // still relies on that call.
        BusFirstChild?.SetActive(false);
        Controls?.SteeringWheel?.SetActive(false);
        LeftFlame?.SetActive(true);
        RightFlame?.SetActive(true);
        Schedule(disableWheelcollider, 4f);
    }

    public void DisableWheelcollider() => BusFirstChild?.SetActive(true);

    public void LandBus()
    {
        FlymodeOn = false;
        // A fixed distance, not the one in force before take-off.
        if (MainCameraView is { } view) view.FarClipPlane = 120;
        // Stryker disable once Statement : the driving controls were hidden all through the flight, so nothing holds the pedal here
        ReleaseAccelerator();
        if (flightscript != null) flightscript.Enabled = false;
        if (playerscript != null) playerscript.Enabled = false;
        BusController?.SceneObject.GetComponent<Animator>()?.SetBool("OpenWings", false);
        Slider?.SetActive(false);
        if (vehicle_controller != null) vehicle_controller.Enabled = true;
        FlyingControls?.SetActive(false);
        LandButton?.SetActive(false);
        MobileDriveControls?.SetActive(true);
        if (chasecamera_script != null) chasecamera_script.Enabled = true;
        if (smoothcamscript != null) smoothcamscript.Enabled = false;
        LeftFlame?.SetActive(false);
        RightFlame?.SetActive(false);
        // The wheel was hidden at take-off and returns only if the stored control choice is 1.
        if (StoredSettings.GetInt(StoredKeys.Controls) == 1) Controls?.SteeringWheel?.SetActive(true);
    }

    /// <summary>
    /// Mirror of DropTowingBus: the shown tow bus and the hook replace the standing model, and
    /// dropping reverses all three. Both call TowBus after the show or hide, and both put the pick
    /// button away.
    /// </summary>
    public void PickTowingBus()
    {
        BusController?.Towbusshow();
        BusController?.TowBus();
        Towbus_model?.SetActive(false);
        hook_model?.SetActive(true);
        Pick_TowBtnhide();
    }

    public void DropTowingBus()
    {
        BusController?.Towbushide();
        BusController?.TowBus();
        Towbus_model?.SetActive(true);
        hook_model?.SetActive(false);
        Pick_TowBtnhide();
    }

    public void Pick_TowBtnhide() => BusTowPickButton?.SetActive(false);

    /// <summary>
    /// Null when there is no bus or it has no children. It goes by position, so reordering the
    /// bus's children changes what flight hides.
    /// </summary>
    SceneObject? BusFirstChild => bus is { Children.Count: > 0 } b ? b.Children[0] : null;

    void ReleaseAccelerator() => GasBtn?.GetComponent<VehicleUIController>()?.ClearInput();

    /// <summary>Hidden and shown again at once, so the panel's own showing starts over.</summary>
    void BlinkBlackPanel()
    {
        Blackpanel?.SetActive(false);
        Blackpanel?.SetActive(true);
    }
}
