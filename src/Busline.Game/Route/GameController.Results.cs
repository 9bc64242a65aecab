using Busline.Engine;
using Busline.Engine.Timing;
using Busline.Engine.Cameras;
using Busline.Game.Ads;
using Busline.Game.Level;

namespace Busline.Game.Route;

// Towing, the fly checkpoints, collisions with traffic and the mission results with their analytics events.
public partial class GameController
{
    bool completionSent;

    static string LevelName => Scenes.ActiveName;

    /// <summary>The level's result events and first-attempt key, made at the start rather than at the result.</summary>
    sealed class ResultEvents(string level)
    {
        public readonly string Level = level;
        public readonly string FirstAttemptKey = "FirstAttempt" + level;
        public readonly AnalyticsEvent ClearFirst = new(AnalyticsEvents.Clear + level + AnalyticsEvents.FirstAttempt);
        public readonly AnalyticsEvent ClearOverall = new(AnalyticsEvents.Clear + level + AnalyticsEvents.Overall);
        public readonly AnalyticsEvent FailFirst = new(AnalyticsEvents.Fail + level + AnalyticsEvents.FirstAttempt);
        public readonly AnalyticsEvent FailOverall = new(AnalyticsEvents.Fail + level + AnalyticsEvents.Overall);
        public readonly AnalyticsEvent Crashed = new(AnalyticsEvents.MissionFailed + level);
    }

    ResultEvents? resultEvents;

    // Made in Start; made again should the active scene's name differ by the time of a result.
    ResultEvents Results => resultEvents is { } kept && kept.Level == LevelName ? kept : resultEvents = new ResultEvents(LevelName);

    public void MissionComplete()
    {
        if (!completionSent)
        {
            completionSent = true;
            var events = Results;
            FirstAttempt(events, events.ClearFirst);
            CustomAnalytics.eventMessage(events.ClearOverall);
        }
        Level.MissionComplete = true;
    }

    public void MissionFail()
    {
        if (!mission_Failed)
        {
            var events = Results;
            FirstAttempt(events, events.FailFirst);
            CustomAnalytics.eventMessage(events.FailOverall);
            mission_Failed = true;
        }
        // The map's edge is the one caller that gives no reason of its own.
        Level.Fail(FailureReason.OffMap);
        Level.MissionFailed = true;
    }

    public void MissionFailCrashed()
    {
        CustomAnalytics.eventMessage(Results.Crashed);
        Level.Fail(FailureReason.Crashed);
        Level.MissionFailed = true;
    }

    /// <summary>The first result of a level on this device, whichever it is, says so once.</summary>
    static void FirstAttempt(ResultEvents events, AnalyticsEvent first)
    {
        if (StoredSettings.GetInt(events.FirstAttemptKey) != 0) return;
        CustomAnalytics.eventMessage(first);
        StoredSettings.SetInt(events.FirstAttemptKey, 1);
    }

    // ---- towing ------------------------------------------------------------------------------------------------

    public void Towbusshow() => _Towbus?.SetActive(true);

    public void Towbushide() => _Towbus?.SetActive(false);

    /// <summary>After a tow: reveal the next mark, or at the last stop end the route and complete 2 s later.</summary>
    public void TowBus()
    {
        // A tow zone that is one of the route's marks advances the route from its own place there, not from the last
        // stop served, which would show the same zone again and hold the level there for good.
        if (currentBusstopMark != null && Level.bussmarks.IndexOf(currentBusstopMark) is >= 0 and var place) CurrentBusstopno = place;
        if (CurrentBusstopno != LastBusstopNumber)
        {
            Level.ActivateNextBusstop(CurrentBusstopno);
            return;
        }
        if (Level.GuideMessage)
        {
            Guide_hand = false;
            Hidehand();
        }
        onetimebool = true;
        Schedule(missionComplete, 2f);
    }

    void PickZone(SceneObject zone)
    {
        currentBusstopMark = zone;
        if (SpeedKmh <= 2f)
        {
            // Stryker disable once Statement : going on would only turn to the pick-up view it already shows
            if (Towingbus) return;
            if (colliders.Count == 0)
            {
                Towingbus = true;
                StopView();
            }
        }
        else
        {
            Towingbus = false;
            BackToChase();
        }
    }

    void DropZone(SceneObject zone)
    {
        currentBusstopMark = zone;
        if (SpeedKmh <= 2f)
        {
            if (Towingbus) return;
            UnTowingbus = true;
            StopView();
        }
        else
        {
            UnTowingbus = false;
            BackToChase();
        }
    }

    void StopView()
    {
        if (followcamScript == null) return;
        followcamScript.Target = BusstopCamera?.Transform;
        followcamScript.Enabled = true;
    }

    void BackToChase()
    {
        if (followcamScript != null)
        {
            followcamScript.Target = camCurrentPosition;
            followcamScript.Enabled = false;
        }
        if (BusCamera?.GetComponent<ChaseCamera>() is { } chase) chase.Enabled = true;
    }

    /// <summary>The frame's towing branches, when the bus is not caught by a stop.</summary>
    void TowFrame()
    {
        var level = Level;
        var rest = AtRest();
        var off = HeadingOff();
        if (Towingbus)
        {
            if (!rest) return;
            if (off < WrongHeading)
            {
                if (level.Onbusstop || done) return;
                level.Onbusstop = true;
                level.PickTowingBus();
                Towingbus = false;
                done = true;
                LeaveRetiredZone();
            }
            else
            {
                level.Onbusstop = false;
                Say(TowHeadingEnglish, WrongHeadingChinese);
            }
        }
        else if (UnTowingbus)
        {
            Hold();
            level.Onbusstop = true;
            if (!rest) return;
            if (off < WrongHeading)
            {
                if (done) return;
                level.DropTowingBus();
                UnTowingbus = false;
                done = true;
                // The route goes on past the drop: let the bus go. At the last mark it stays held for the completion.
                if (!onetimebool) Release();
                LeaveRetiredZone();
            }
            else if (isEnglish) SetMessage(TowHeadingEnglish);
            else
            {
                level.Onbusstop = false;
                SetMessage(WrongHeadingChinese);
            }
        }
        else
        {
            level.Onbusstop = false;
            // A retired zone never sees the bus drive off: the view returns to the chase camera once it does.
            if (leaveTowView && SpeedKmh > 2f)
            {
                leaveTowView = false;
                BackToChase();
            }
        }
    }

    bool leaveTowView;

    /// <summary>The tow retired its zone (it was a mark of the route), so the zone's own way back to the chase view is gone.</summary>
    void LeaveRetiredZone()
    {
        if (currentBusstopMark is { ActiveInHierarchy: false }) leaveTowView = true;
    }

    // ---- flying --------------------------------------------------------------------------------------------------

    /// <summary>Retires the current checkpoint and shows the next; past the last one the counter stays.</summary>
    void AdvanceFlyCheckpoint()
    {
        var points = Level.FlyingCheck_Pionts;
        if (Fly_CheckPiontCounter >= points.Length) return;
        points[Fly_CheckPiontCounter].SetActive(false);
        if (Fly_CheckPiontCounter >= points.Length - 1) return;
        Fly_CheckPiontCounter++;
        points[Fly_CheckPiontCounter].SetActive(true);
    }

    public void FlyingBtnHide() => Level.FlyingButton?.SetActive(false);

    public void LandBtnHide() => Level.LandButton?.SetActive(false);

    public void AutoFly() => Level.FlyingBus();

    public void AutoLand() => Level.LandBus();

    // ---- traffic -------------------------------------------------------------------------------------------------

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.SceneObject.CompareTag(Tags.AiTraffic)) return;
        TrafficHits++;
        StartRoutine(CarHideFor(collision.SceneObject).Cycle);
    }

    // Kept hides of touched cars, made with the bus: a touch in play makes no routine. A bus scraping along traffic
    // touches cars again and again, each touch a hide of its own; more touches within 2 s than kept get new ones.
    const int KeptCarHides = 16;
    readonly List<CarHide> carHides = new(KeptCarHides);

    CarHide CarHideFor(SceneObject car)
    {
        foreach (var kept in carHides)
        {
            if (kept.Cycle.IsRunning) continue;
            kept.Car = car;
            return kept;
        }
        var hide = new CarHide(this) { Car = car };
        carHides.Add(hide);
        return hide;
    }

    /// <summary>A traffic car the bus has touched drives on for 2 s, then vanishes.</summary>
    sealed class CarHide
    {
        public readonly RoutineCycle Cycle;
        public SceneObject? Car;

        public CarHide(GameController bus) => Cycle = new RoutineCycle(Step, bus);

        Wait? Step(int step)
        {
            if (step == 0) return Wait.Seconds(2);
            Car!.SetActive(false);
            Car = null;
            return null;
        }
    }
}
