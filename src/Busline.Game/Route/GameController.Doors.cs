using Busline.Engine;
using Busline.Engine.Timing;
using Busline.Engine.Cameras;
using Busline.Game.Addons;

namespace Busline.Game.Route;

// The stop's door cycle: hold, glide to the stop view, open, start the walkers, count them through the door, close,
// glide back and drive on.
public partial class GameController
{
    // Whether the passengers of the stop being served get on (true) or off.
    bool boarding;

    // The two halves of the cycle, kept so that a stop makes no routine. A half started again while it still runs
    // gets one of its own: a bus held at a stop it faces away from opens again every frame.
    Opening? opening;
    RoutineCycle? closing;

    // Made once: scheduled in play (a stop's drive-on, its confetti, the fly and land volumes, the edge).
    readonly Action hidehand, missionComplete, confettiOff, flyingBtnHide, autoFly, landBtnHide, autoLand, missionFail;

    public GameController()
    {
        hidehand = Schedulable(Hidehand);
        missionComplete = Schedulable(MissionComplete);
        confettiOff = Schedulable(Confettioff);
        flyingBtnHide = Schedulable(FlyingBtnHide);
        autoFly = Schedulable(AutoFly);
        landBtnHide = Schedulable(LandBtnHide);
        autoLand = Schedulable(AutoLand);
        missionFail = Schedulable(MissionFail);
        // The door cycles too, so that the first stop makes none.
        opening = new Opening(this);
        closing = new RoutineCycle(CloseStep, this);
        for (var i = 0; i < KeptCarHides; i++) carHides.Add(new CarHide(this));
    }

    public void DoorOpen()
    {
        if (opening is not { Cycle.IsRunning: false }) opening = new Opening(this);
        StartRoutine(opening.Cycle);
    }

    /// <summary>One opening: the stop being served and the next of its passengers to send out, kept for the whole
    /// opening (the mark is retired at once, so no leave event can clear it, but the routine should not depend on that).</summary>
    sealed class Opening
    {
        readonly GameController bus;
        public readonly RoutineCycle Cycle;
        busstop? stop;
        SceneObject[] passengers = [];
        int next;

        public Opening(GameController bus)
        {
            this.bus = bus;
            Cycle = new RoutineCycle(Step, bus);
        }

        Wait? Step(int step)
        {
            if (step == 0)
            {
                stop = bus.busstopScript;
                return stop == null ? null : bus.OpenStart(stop);
            }
            if (step == 1)
            {
                bus.OpenDoors();
                passengers = stop!.Passengers;
                next = 0;
            }
            else bus.SendOut(stop!, passengers[next++]);
            return next < passengers.Length ? Wait.Seconds(0.25) : null;
        }
    }

    void OpenDoors()
    {
        doorSound?.Play();
        Hold();
        anim?.SetBool(DoorsParameter, true);
    }

    Wait OpenStart(busstop stop)
    {
        boarding = stop.pickPassengers;
        var level = Level;
        level.PauseTime = true;
        level.ActivateNextBusstop(CurrentBusstopno);
        // Stryker disable once Statement : hidden again a few lines on, with nothing between that shows them
        DriveButtons.hide();
        if (BusCamera?.GetComponent<ChaseCamera>() is { } chase) chase.Enabled = false;
        if (followcamScript != null)
        {
            followcamScript.Target = BusstopCamera?.Transform;
            followcamScript.Enabled = true;
        }
        OnBusstop = false;
        // Stryker disable once Statement : hidden already above, with nothing between that shows them
        DriveButtons.hide();
        return Wait.Seconds(1);
    }

    void SendOut(busstop stop, SceneObject passenger)
    {
        var walker = passenger.GetComponent<characterControll>();
        if (stop.pickPassengers) PickPoints?.SetActive(true);
        else
        {
            dropPoint?.SetActive(true);
            if (walker != null) Seat(walker.passengerNo)?.SetActive(false);
            passenger.SetActive(true);
            if (walker is { Waypoint.Length: > characterControll.AlightWaypoint }) passenger.Transform.Position = walker.Waypoint[characterControll.AlightWaypoint].Position;
        }
        if (walker == null) return;
        walker.locomotion = true;
        walker.StartWalking();
    }

    /// <summary>One passenger through the door; the stop's count of them closes the doors.</summary>
    public void showButton()
    {
        TotalCurrentPassengersOnBus++;
        if (boarding) PassengersCarried++;
        if (TotalCurrentPassengersOnBus != TotalCurrentPassengersOnBusstop) return;
        closeDoor();
        TotalCurrentPassengersOnBus = 0;
    }

    /// <summary>A boarding passenger has reached a seat: its figure shows in the window.</summary>
    public void passengerConfirmed(int passengerNo) => Seat(passengerNo)?.SetActive(true);

    SceneObject? Seat(int passengerNo) => passengerNo >= 0 && passengerNo < passengers.Length ? passengers[passengerNo] : null;

    public void closeDoor() => StartRoutine(closing is { IsRunning: false } kept ? kept : closing = new RoutineCycle(CloseStep));

    Wait? CloseStep(int step)
    {
        switch (step)
        {
            case 0:
                anim?.SetBool(DoorsParameter, false);
                doorSound?.Play();
                return Wait.Seconds(2);
            case 1:
                if (followcamScript != null) followcamScript.Target = camCurrentPosition;
                return Wait.Seconds(1.5);
            case 2:
                DriveOn();
                return Wait.Seconds(3);
            default:
                dropPoint?.SetActive(false);
                PickPoints?.SetActive(false);
                return null;
        }
    }

    void DriveOn()
    {
        if (followcamScript != null) followcamScript.Enabled = false;
        if (BusCamera?.GetComponent<ChaseCamera>() is { } chase) chase.Enabled = true;
        if (!onetimebool) DriveButtons.show();
        Release();
        var level = Level;
        if (CurrentBusstopno == LastBusstopNumber)
        {
            if (level.GuideMessage)
            {
                Guide_hand = false;
                Hidehand();
            }
            DriveButtons.hide();
            onetimebool = true;
            Schedule(missionComplete, 2f);
        }
        if (Guide_hand)
        {
            level.Accelatorhand?.SetActive(true);
            Schedule(hidehand, 4f);
        }
        if (dropPoint is { ActiveInHierarchy: true }) dropPoint.SetActive(false);
        level.PauseTime = false;
    }
}
