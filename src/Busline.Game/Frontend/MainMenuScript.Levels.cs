using Busline.Engine;
using Busline.Engine.Timing;
using Busline.Engine.Ui;
using Busline.Game.Ads;
using Busline.Game.Level;

namespace Busline.Game.Frontend;

public sealed partial class MainMenuScript
{
    /// <summary>The level scene chosen last; empty until a level button is pressed.</summary>
    public string CurrentLevel = "";
    public SceneObject? BusSelectionpanel;
    public SceneObject? LoadingPanel;

    /// <summary>The loading panel's spinner, which keeps turning until the level's set-up stops it.</summary>
    public BusyIndicator? LoadingSpinner;

    /// <summary>The loading panel's canvas, carried into the level while it builds.</summary>
    public CarriedLoadingScreen? LoadingScreen;

    public void selectedlevel(string sceneName) => selectedlevel(sceneName, null);

    /// <summary>Picks a level; <paramref name="click"/> is its click event, made with the level's button.</summary>
    internal void selectedlevel(string sceneName, AnalyticsEvent? click)
    {
        CurrentLevel = sceneName;
        LevelSelectionPanel?.SetActive(false);
        Bus_SelectBtn();
        // The load asked for above happens after this frame, so the event still leaves from the menu. A level not
        // in the build was let go above, and the event says so.
        if (click is null || CurrentLevel != sceneName) CustomAnalytics.eventMessage(CurrentLevel + AnalyticsEvents.Click);
        else CustomAnalytics.eventMessage(click);
    }

    /// <summary>
    /// Keeps the shown bus as the player's choice and loads the chosen level. Reached from the showroom before any
    /// level was picked, it goes on to the level selection instead. A bus still for sale is never stored as chosen.
    /// </summary>
    public void Bus_SelectBtn()
    {
        if (School_Buses)
        {
            if (Owned(true, Current_schoolBusIndex)) StoredSettings.SetInt(StoredKeys.Current_Bus, Current_schoolBusIndex);
        }
        else if (Owned(false, Current_PassengerBusIndex))
        {
            StoredSettings.SetInt(StoredKeys.Current_BusPassenger, Current_PassengerBusIndex);
        }
        playSound();

        if (CurrentLevel.Length == 0)
        {
            BusSelectionpanel?.SetActive(false);
            LevelSelectionPanel?.SetActive(true);
            return;
        }
        if (GameHost.Running.Catalogue.Find(CurrentLevel) is null)
        {
            // A loading screen over a level that will never come would leave the player stuck: stay in the menu.
            Log.Error($"Level '{CurrentLevel}' is not in this build; the menu stays");
            LevelSelectionPanel?.SetActive(true);
            CurrentLevel = "";
            return;
        }

        loadingLevel = CurrentLevel;
        StartRoutine(loading is { IsRunning: false } kept ? kept : loading = new RoutineCycle(LoadStep));
        LoadingPanel?.SetActive(true);
        // Stryker disable once Equality : at 512 MB the menu never linked the ad manager, so it has no banner to hide
        if (Device.SystemMemoryMb > 512) AdsCallerManager.Instance?.HideBanner();
        // Stryker disable once Statement : a level is only ever chosen from the level list, with the showroom closed, and the loading card covers the menu
        BusSelectionpanel?.SetActive(false);
    }

    /// <summary>
    /// The spinner starts, the loading panel is drawn once with the menu, and only then is the level asked for: its
    /// build holds the window for a while, and the player should see the loading screen during it, not the menu.
    /// </summary>
    Wait? LoadStep(int step)
    {
        switch (step)
        {
            case 0:
                if (LoadingSpinner != null)
                {
                    LoadingSpinner.Dots = 12;
                    LoadingSpinner.Enabled = true;
                }
                return Wait.Realtime(0);
            case 1:
                LoadingScreen?.Carry();
                Scenes.Load(loadingLevel);
                // Stryker disable once Statement : the load asked for above ends the menu and its routines either way
                return Wait.Seconds(3f);
            default:
                return null;
        }
    }

    /// <summary>The loading routine, made with the menu so that picking a level makes nothing; and the level it loads.</summary>
    RoutineCycle? loading;
    string loadingLevel = "";

    public void laodingScreen() => StopLoading();

    public void laodingScreen2() => StopLoading();

    void StopLoading()
    {
        if (LoadingSpinner != null) LoadingSpinner.Enabled = false;
        LoadingPanel?.SetActive(false);
    }

    public void ActivatePanel(SceneObject panel)
    {
        playSound();
        panel.SetActive(true);
    }

    public void DeactivatePanel(SceneObject panel)
    {
        playSound();
        panel.SetActive(false);
    }
}
