using Busline.Engine;
using Busline.Engine.Sdk;
using Busline.Game.Ads;

namespace Busline.Game.Tests.Ads;

public class StartupServicesTests
{
    static UmpManagerz StartConsent(AdsGame game)
    {
        Assert.True(game.Host.Start("Startup"));
        var ump = Scenes.FindObjectOfType<UmpManagerz>()!;
        ump.GDPRCaller();
        return ump;
    }

    static LocalConsentService Consent(AdsGame game) => (LocalConsentService)game.Host.Sdk.Consent;

    // Every error line of the start-up scene: the analytics start-up beside the consent flow must add none either.
    static List<string> Errors(AdsGame game) => game.Log.Lines(Engine.Logging.LogLevel.Error);

    public static TheoryData<AnswerTiming> Timings => new() { AnswerTiming.FrameStart, AnswerTiming.MidFrame };

    [Theory]
    [MemberData(nameof(Timings))]
    public void Consent_not_required_loads_a_form_that_is_never_shown(AnswerTiming timing)
    {
        using var game = new AdsGame();
        game.Settings.Answers = timing;
        game.Settings.Consent.Requirement = ConsentRequirement.Never;
        var ump = StartConsent(game);
        game.Seconds(3);

        Assert.Equal(ConsentStatus.NotRequired, Consent(game).ConsentStatus);
        Assert.NotNull(ump.consentForm);
        Assert.Equal(1, Consent(game).FormsLoaded);
        Assert.Equal(0, Consent(game).FormsShown);
        Assert.False(Consent(game).LastParameters!.TagForUnderAgeOfConsent);
        Assert.Empty(Errors(game));
        game.AssertMainThreadOnly();
    }

    [Theory]
    [MemberData(nameof(Timings))]
    public void A_form_closed_without_an_answer_is_loaded_and_shown_again_until_answered(AnswerTiming timing)
    {
        using var game = new AdsGame();
        game.Settings.Answers = timing;
        game.Settings.Consent.Dismissals = 2;
        var ump = StartConsent(game);
        game.Seconds(1);
        Assert.Equal(ConsentStatus.Required, Consent(game).ConsentStatus);
        Assert.NotNull(Consent(game).Showing);

        game.Seconds(10);
        Assert.Equal(3, Consent(game).FormsShown);
        Assert.Equal(ConsentStatus.Obtained, Consent(game).ConsentStatus);
        // Once answered, the flow ends with one more form loaded and left unshown.
        Assert.Equal(4, Consent(game).FormsLoaded);
        Assert.Null(Consent(game).Showing);
        Assert.NotNull(ump.consentForm);
        Assert.Empty(Errors(game));
        game.AssertMainThreadOnly();
    }

    [Fact]
    public void The_window_answers_the_form_when_it_does_not_answer_itself()
    {
        using var game = new AdsGame();
        game.Settings.Consent.AnswerSeconds = null;
        StartConsent(game);
        game.Seconds(5);
        var form = Consent(game).Showing!;

        form.Decline();
        game.Seconds(1);
        Assert.Equal(ConsentStatus.Obtained, Consent(game).ConsentStatus);
        Assert.Equal(ConsentAnswer.Decline, Consent(game).RememberedAnswer);
        Assert.Equal(1, Consent(game).FormsShown);
    }

    public static TheoryData<string, int, int, AnswerTiming> ConsentErrorCases()
    {
        var cases = new TheoryData<string, int, int, AnswerTiming>();
        foreach (var timing in new[] { AnswerTiming.FrameStart, AnswerTiming.MidFrame })
        {
            cases.Add("update", 0, 0, timing);
            cases.Add("load", 0, 0, timing);
            cases.Add("show", 1, 0, timing);
            cases.Add("unavailable", 0, 0, timing);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(ConsentErrorCases))]
    public void A_consent_error_is_logged_once_and_ends_the_flow(string step, int loaded, int shown, AnswerTiming timing)
    {
        using var game = new AdsGame();
        game.Settings.Answers = timing;
        var c = game.Settings.Consent;
        switch (step)
        {
            case "update": c.UpdateError = "Offline."; break;
            case "load": c.LoadError = "Form broken."; break;
            case "show": c.ShowError = "No window."; break;
        }
        // Without a form nothing is loaded: the flow stops quietly.
        if (step == "unavailable") c.FormAvailable = false;
        StartConsent(game);
        game.Seconds(5);

        var errors = Errors(game);
        // The line says which step failed, not only the injected text.
        var expected = step switch
        {
            "update" => "Consent: the consent information update failed (error ",
            "load" => "Consent: the consent form did not load (error ",
            "show" => "Consent: the consent form could not be shown (error ",
            _ => null,
        };
        var text = step switch { "update" => "Offline.", "load" => "Form broken.", _ => "No window." };
        if (expected is null) Assert.Empty(errors);
        else Assert.Matches($@"^{System.Text.RegularExpressions.Regex.Escape(expected)}\d+\): {System.Text.RegularExpressions.Regex.Escape(text)}$", Assert.Single(errors));
        Assert.Equal(loaded, Consent(game).FormsLoaded);
        Assert.Equal(shown, Consent(game).FormsShown);
        game.AssertMainThreadOnly();
    }

    [Theory]
    [InlineData("update")]
    [InlineData("load")]
    public void A_second_run_that_fails_keeps_the_form_of_the_first_and_loads_no_other(string failing)
    {
        using var game = new AdsGame();
        game.Settings.Answers = AnswerTiming.MidFrame;
        game.Settings.Consent.Requirement = ConsentRequirement.Never;
        var ump = StartConsent(game);
        game.Seconds(2);
        var first = ump.consentForm;
        Assert.NotNull(first);

        // The ads check's consent button pressed again, offline or with the form source broken.
        if (failing == "update") game.Device.InternetReachability = Engine.Devices.NetworkReachability.NotReachable;
        else game.Settings.Consent.LoadError = "Form broken.";
        ump.GDPRCaller();
        game.Seconds(2);

        Assert.Same(first, ump.consentForm);
        Assert.Equal(1, Consent(game).FormsLoaded);
        Assert.StartsWith(failing == "update" ? "Consent: the consent information update failed" : "Consent: the consent form did not load",
            Assert.Single(Errors(game)));
    }

    [Fact]
    public void Offline_the_consent_update_fails_once_and_the_start_up_goes_on()
    {
        using var game = new AdsGame();
        game.Settings.Answers = AnswerTiming.MidFrame;
        game.Device.InternetReachability = Engine.Devices.NetworkReachability.NotReachable;
        game.Set("PServicesDB", 1);
        var ump = StartConsent(game);
        game.Seconds(5);

        Assert.Equal("Consent: the consent information update failed (error 1): Network error: the internet cannot be reached.",
            Assert.Single(Errors(game)));
        Assert.Null(ump.consentForm);
        Assert.Equal((0, 0), (Consent(game).FormsLoaded, Consent(game).FormsShown));
        Assert.Equal(ConsentStatus.Unknown, Consent(game).ConsentStatus);
        // The ad check beside it still decided.
        Assert.Equal(0, game.Get("PServicesDB"));
        game.AssertMainThreadOnly();
    }

    [Theory]
    [InlineData(2048, true, null, 0)]
    [InlineData(1025, true, null, 0)]
    [InlineData(1024, true, null, 1)]
    [InlineData(2048, false, null, 1)]
    [InlineData(2048, true, "bridge down", 1)]
    public void PServicesDB_allows_ads_only_with_the_store_and_more_than_1024_MB(int memoryMb, bool store, string? bridgeError, int expected)
    {
        using var game = new AdsGame();
        game.Device.SystemMemoryMb = memoryMb;
        game.Settings.StoreAppInstalled = store;
        game.Settings.BridgeError = bridgeError;
        game.Set("PServicesDB", 1 - expected);
        Assert.True(game.Host.Start("Startup"));
        game.Frames(1);

        Assert.Equal(expected, game.Get("PServicesDB"));
        Assert.Equal(store && bridgeError is null, Scenes.FindObjectOfType<PlayservicesChecker>()!.serviceavlbl);
    }

    sealed class BrokenCheck : IAnalyticsDependencies
    {
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
            Task.Run(DependencyStatus () => throw new InvalidOperationException("service gone"));
    }

    [Theory]
    [InlineData(DependencyStatus.Available, null)]
    [InlineData(DependencyStatus.UnavailableMissing, "AnalyticsStartup: dependency status UnavailableMissing")]
    [InlineData(null, "AnalyticsStartup: dependency status the check failed: service gone")]
    public void The_analytics_check_logs_only_when_the_service_cannot_be_used(DependencyStatus? status, string? statusLine)
    {
        using var game = new AdsGame();
        if (status is { } s) game.Settings.AnalyticsDependencies = s;
        else
        {
            var local = game.Host.Sdk;
            game.Host.UseSdk(new SdkServices(local.Ads, local.Consent, local.StoreApps, local.Android, new BrokenCheck(), local.MainThread));
        }
        Assert.True(game.Host.Start("Startup"));
        game.Frames(1);
        var check = Scenes.FindObjectOfType<AnalyticsStartup>()!.DependencyCheck!;
        check.Wait();
        game.Frames(1);

        string[] expected = statusLine is null ? [] : ["AnalyticsStartup: the analytics service cannot be used on this device", statusLine];
        Assert.Equal(expected, Errors(game));
        Assert.Contains("AnalyticsStartup: checking the analytics service", game.Log.Lines(Engine.Logging.LogLevel.Info));
        game.AssertMainThreadOnly();
    }
}
