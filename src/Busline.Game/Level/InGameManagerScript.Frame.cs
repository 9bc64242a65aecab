using System.Globalization;
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Rendering;
using Busline.Game.Addons;
using Busline.Game.Ads;

namespace Busline.Game.Level;

public sealed partial class InGameManagerScript
{
    /// <summary>The value of "GiveReward" that the ad manager writes when the viewer has earned the reward.</summary>
    public const int RewardEarned = 2;


    // The timer text and score line are built only when what they show changes.
    int shownMinutes = int.MinValue, shownSeconds, shownFraction;
    int shownScore = int.MinValue;

    // What the completion will show and store, made at the start: only the completion adds to the score in a level.
    int completedScore;
    string? completedScoreLine;

    string? bestTimeKey;

    void PrepareCompletion()
    {
        completedScore = StoredSettings.GetInt(StoredKeys.Score) + (Score_Pionts ? 0 : CompletionDetails.CompletionPoints);
        completedScoreLine = ScoreLine(completedScore);
        bestTimeKey = StoredKeys.BestTimePrefix + Scenes.ActiveName;
    }

    /// <summary>The store's key of the level's best time, made at the start (again, should the active scene have changed).</summary>
    internal string BestTimeKey => bestTimeKey is { } key && key.AsSpan(StoredKeys.BestTimePrefix.Length).SequenceEqual(Scenes.ActiveName)
        ? key
        : bestTimeKey = StoredKeys.BestTimePrefix + Scenes.ActiveName;

    static string ScoreLine(int score) => "Total Score  " + score.ToString(CultureInfo.InvariantCulture);

    protected override void Update()
    {
        HandOverReward();
        if (MissionComplete) Completed();
        if (MissionFailed) Failing();
        else if (pausemenuPanel is { ActiveSelf: true } || MissonFailedPanel is { ActiveSelf: true }) HoldPanels();
        else Running();

        DriveButtons.show();
        ReleaseBus();
        if (!Objectstate) ChangeCamera?.SetActive(true);

        if (useTimer && !MissionComplete && !PauseTime) CountDown();
        if (!MissionComplete && MissionCompletePanel is not { ActiveSelf: true }) LevelTime += Time.DeltaTime;
    }

    /// <summary>
    /// An earned reward (the ad manager's 2) grants the pending continue and puts the player back on the road at
    /// once. Any other nonzero value, or a reward with nothing pending, is cleared and grants nothing; an ad closed
    /// without a reward writes nothing, so the offer simply stays up.
    /// </summary>
    void HandOverReward()
    {
        var given = StoredSettings.GetInt(StoredKeys.GiveReward);
        if (given == 0) return;
        StoredSettings.SetInt(StoredKeys.GiveReward, 0);
        if (given != RewardEarned || RewardCounter == 0) return;
        if (RewardCounter == 1)
        {
            timer = 30;
        }
        else if (RewardCounter == 2 && BusController is { } controller)
        {
            controller.TotalHits += 2;
            for (var i = 0; i < controller.TotalHits - 1 && i < controller.hits.Length; i++) controller.hits[i].SetActive(true);
        }
        RewardCounter = 0;
        Continue();
    }

    void Completed()
    {
        // The score, the unlocks and the ad request of one completion reach the store together or not at all.
        using var together = StoredSettings.Together();
        if (!Score_Pionts)
        {
            StoredSettings.AddInt(StoredKeys.Score, CompletionDetails.CompletionPoints);
            Score_Pionts = true;
        }
        AudioListener.Volume = 0;
        MissionCompletePanel?.SetActive(true);
        if (Body is { } body) body.IsKinematic = true;
        var score = StoredSettings.GetInt(StoredKeys.Score);
        if (Total_Score != null && score != shownScore)
        {
            Total_Score.Text = score == completedScore && completedScoreLine != null ? completedScoreLine : ScoreLine(score);
            shownScore = score;
        }
        // The frame's later steps show the driving buttons, the camera button and the pause button again (or, while
        // the objective is up, keep them hidden) before the frame ends, and nothing in between reads them.
        // Stryker disable once Statement : the driving buttons are shown again by the frame's last steps
        DriveButtons.hide();
        // Stryker disable once Statement,Boolean : the camera button is shown again by the frame's last steps, or already hidden by the objective
        ChangeCamera?.SetActive(false);
        timepanel?.SetActive(false);
        // Stryker disable once Statement : the pause button is shown again by the running step, or already hidden by the objective
        ButtonPause?.SetActive(false);

        if (UseLevelUnlock) StoredSettings.RaiseInt(StoredKeys.UnlockedLevels, LevelUnlockNo);
        var selection = MainMenuManager.instance;
        if (selection is { FlyingMode: true })
        {
            FlyLevelUnlockNo = StoredSettings.GetInt(StoredKeys.UnlockedFlyLevels);
            if (selection.flylevelnumber > StoredSettings.GetInt(StoredKeys.UnlockedFlyLevels)) StoredSettings.RaiseInt(StoredKeys.UnlockedFlyLevels, FlyLevelUnlockNo + 1);
        }
        if (MissionCompleteAd)
        {
            Schedule(showBannerAds, 1f);
            if (Device.SystemMemoryMb > 1024)
            {
                StoredSettings.SetInt(StoredKeys.LvlCompleteAdCallDB, 1);
                TowLevelUnlockNo = StoredSettings.GetInt(StoredKeys.currentlevel);
                var unlocked = StoredSettings.GetInt(StoredKeys.UnlockedTowLevels);
                if (selection is { CareerMode: true } && unlocked < TowLevelUnlockNo + 1)
                {
                    StoredSettings.RaiseInt(StoredKeys.UnlockedTowLevels, unlocked + 1);
                    StoredSettings.SetInt(StoredKeys.currentlevel, StoredSettings.GetInt(StoredKeys.currentlevel) + 1);
                }
            }
        }
        MissionCompleteAd = false;
    }

    void Failing()
    {
        AudioListener.Volume = 0;
        // Stryker disable once Statement : the driving buttons are shown again by the frame's last steps
        DriveButtons.hide();
        // Stryker disable once Statement : the camera button is shown again by the frame's last steps, or already hidden by the objective
        ChangeCamera?.SetActive(false);
        if (useTimer) timepanel?.SetActive(false);
        ButtonPause?.SetActive(false);
        ViewMap?.SetActive(false);
        if (Body is { } body) body.Constraints = RigidbodyConstraints.FreezeAll;

        if (TimeFinished)
        {
            if (Body is { } frozen) frozen.IsKinematic = true;
            AudioListener.Volume = 0;
            if (Device.SystemMemoryMb <= 512 || timeShowed)
            {
                MissonFailedPanel?.SetActive(true);
                if (!NewFailed)
                {
                    SendFailureEvents();
                    NewFailed = true;
                }
            }
            else
            {
                TimeFinishedPanel?.SetActive(true);
            }
        }
        else if (FirstMissionFail)
        {
            MissonFailedPanel?.SetActive(true);
            MissionFailed = false;
            if (Device.SystemMemoryMb > 512) Schedule(showBannerAds, 2f);
            FirstMissionFail = false;
            Time.TimeScale = 0;
        }
    }

    static void SendFailureEvents()
    {
        var name = SceneName;
        var first = "FirstAttempt" + name;
        if (StoredSettings.GetInt(first) == 0)
        {
            CustomAnalytics.eventMessage(AnalyticsEvents.Fail + name + AnalyticsEvents.FirstAttempt);
            StoredSettings.SetInt(first, 1);
        }
        CustomAnalytics.eventMessage(AnalyticsEvents.Fail + name + AnalyticsEvents.Overall);
        CustomAnalytics.eventMessage(name + AnalyticsEvents.Failed);
    }

    void HoldPanels()
    {
        Time.TimeScale = 0;
        DriveButtons.CancelInputs();
        if (Body is { } body) body.Constraints = RigidbodyConstraints.FreezeAll;
        // Stryker disable once Statement : the driving buttons are shown again by the frame's last steps
        DriveButtons.hide();
        // Stryker disable once Statement : the camera button is shown again by the frame's last steps, or already hidden by the objective
        ChangeCamera?.SetActive(false);
        ButtonPause?.SetActive(false);
    }

    void Running()
    {
        ReleaseBus();
        if (Objectstate) ChangeCamera?.SetActive(false);
        if (useTimer && !Usefuel) timepanel?.SetActive(true);
        if (!Objectstate) ButtonPause?.SetActive(true);
    }

    void ReleaseBus()
    {
        if (Body is { } body) body.Constraints = RigidbodyConstraints.None;
    }

    static int Digits(Span<char> into, int value)
    {
        value.TryFormat(into, out var written, "00", CultureInfo.InvariantCulture);
        return written;
    }

    void CountDown()
    {
        timer -= Time.DeltaTime;
        var whole = (int)timer;
        minutes = whole / 60;
        seconds = whole % 60;
        fraction = (int)(timer * 100) % 100;
        if (TimeShow == null) return;
        if (minutes != shownMinutes || seconds != shownSeconds || fraction != shownFraction)
        {
            // "  {0:00}:{1:00}.{2:00}", written in place: the text changes every frame, and a new string each frame
            // (or the composite format's boxed arguments) would be garbage.
            Span<char> shown = stackalloc char[40];
            shown[0] = shown[1] = ' ';
            var length = 2;
            length += Digits(shown[length..], minutes);
            shown[length++] = ':';
            length += Digits(shown[length..], seconds);
            shown[length++] = '.';
            length += Digits(shown[length..], fraction);
            TimeShow.SetText(shown[..length]);
            (shownMinutes, shownSeconds, shownFraction) = (minutes, seconds, fraction);
        }

        if (minutes == 0 && seconds < 30 && TimeShow.Color != Color.Red)
        {
            TimeShow.Color = Color.Red;
        }
        else if (timer > 30)
        {
            TimeShow.Color = Color.Green;
        }
        else if (timer <= 0 && !TimeFinished && !Usefuel)
        {
            timer = 0;
            MissionFailed = true;
            TimeFinished = true;
            FailReason = FailureReason.TimeOut;
        }
    }
}
