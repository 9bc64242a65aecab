using Busline.Engine.Devices;
using Busline.Engine.Sdk;

namespace Busline.Engine.Tests.Sdk;

/// <summary>The services answering on their own thread in the middle of a frame, as a phone's do, and still the same every run.</summary>
public class AnswerTimingTests
{
    static readonly AdRequest Request = new AdRequest.Builder().Build();

    sealed class UpdateStamp : Component
    {
        public long Frame = -1;

        protected internal override void Update() => Frame = GameHost.Running.Clock.FrameCount;
    }

    /// <summary>Where in its frame each of 40 loads was answered, and how many frames after it was due.</summary>
    static List<string> Moments(int seed)
    {
        using var sdk = new SdkHost(new AdsServiceSettings { Answers = AnswerTiming.MidFrame, Seed = seed, LoadSeconds = 0.3 });
        var stamp = Scenes.Find("Root")!.AddComponent<UpdateStamp>();
        var clock = sdk.Host.Clock;
        var moments = new Answers<string>();
        for (var i = 0; i < 40; i++)
        {
            var due = clock.UnscaledTime + 0.3;
            sdk.Ads.LoadInterstitial("unit", Request, (_, _) =>
            {
                // The main thread waits while this runs, so its clock and stamp stand still.
                var where = clock.InFixedStep ? "step" : stamp.Frame == clock.FrameCount ? "end" : "start";
                moments.Add($"{where} +{Math.Floor((clock.UnscaledTime - due) * 60 + 1e-6)}");
            });
            sdk.Frames(1);
        }
        sdk.Seconds(1);
        Assert.All(moments.Items, m => Assert.NotEqual(sdk.MainThread, m.Thread));
        return moments.Values;
    }

    [Fact]
    public void Mid_frame_answers_come_after_the_frames_hand_over_at_moments_drawn_from_the_seed()
    {
        var moments = Moments(1);

        Assert.Equal(40, moments.Count);
        // Never at the start of a frame, where the hand-over to the main thread would still take them that frame.
        Assert.DoesNotContain(moments, m => m.StartsWith("start", StringComparison.Ordinal));
        Assert.Contains(moments, m => m.StartsWith("step", StringComparison.Ordinal));
        Assert.Contains(moments, m => m.StartsWith("end", StringComparison.Ordinal));
        Assert.Contains("end +0", moments);
        // Held over a frame now and then, never more.
        Assert.Contains(moments, m => m.EndsWith("+1", StringComparison.Ordinal));
        Assert.All(moments, m => Assert.Matches(@" \+[01]$", m));
        Assert.Equal(moments, Moments(1));
        Assert.NotEqual(moments, Moments(2));
    }

    [Fact]
    public void Held_answers_of_both_services_wait_for_their_release_and_run_off_the_main_thread_before_it_returns()
    {
        using var sdk = new SdkHost(new AdsServiceSettings { Answers = AnswerTiming.Held });
        var answers = new Answers<string>();
        sdk.Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), e => answers.Add("consent " + (e?.Message ?? "updated")));
        sdk.Ads.LoadInterstitial("unit", Request, (ad, _) => answers.Add("ad " + (ad is null ? "none" : "filled")));
        sdk.Seconds(2);
        Assert.Empty(answers.Items);
        Assert.Equal(2, sdk.Ads.HeldAnswers);
        // The service's own state is up to date; only the answer waits.
        Assert.Equal(ConsentStatus.Required, sdk.Consent.ConsentStatus);

        Assert.True(sdk.Ads.ReleaseAnswers());
        Assert.Equal(["consent updated", "ad filled"], answers.Values);
        Assert.All(answers.Items, a => Assert.NotEqual(sdk.MainThread, a.Thread));
        Assert.Equal(0, sdk.Ads.HeldAnswers);
        Assert.True(sdk.Ads.ReleaseAnswers());
        Assert.Equal(2, answers.Items.Count);
    }

    [Theory]
    [InlineData(AnswerTiming.FrameStart, null, null)]
    [InlineData(AnswerTiming.MidFrame, "Network error: the internet cannot be reached.", "Network error: the internet cannot be reached.")]
    public void Offline_the_phone_like_consent_service_fails_its_steps(AnswerTiming timing, string? updateError, string? loadError)
    {
        using var sdk = new SdkHost(new AdsServiceSettings { Answers = timing });
        sdk.Device.InternetReachability = NetworkReachability.NotReachable;
        var errors = new Answers<string?>();

        sdk.Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), e => errors.Add(e?.Message));
        sdk.Consent.LoadConsentForm((_, e) => errors.Add(e?.Message));
        sdk.Seconds(1);

        Assert.Equal([updateError, loadError], errors.Values);
        Assert.Equal(timing == AnswerTiming.FrameStart ? 1 : 0, sdk.Consent.FormsLoaded);
    }

    [Fact]
    public void Settings_name_the_timing_and_refuse_an_unknown_one()
    {
        Assert.Equal(AnswerTiming.MidFrame, AdsServiceSettings.Parse("""{ "answers": "midFrame" }""").Answers);
        var refused = new List<string>();
        Assert.Equal(AnswerTiming.FrameStart, AdsServiceSettings.Parse("""{ "answers": 9 }""", refused).Answers);
        Assert.StartsWith("answers 9 is not one of FrameStart, MidFrame, Held", Assert.Single(refused));
    }
}
