using Busline.Engine.Logging;
using Busline.Engine.Sdk;
using Busline.Engine.Tests.Sdk;

namespace Busline.Engine.Tests.Robustness;

/// <summary>ads.json and consent.json as anyone may write them: a value out of range is one line and its default, never a trap.</summary>
public sealed class AdSettingsTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("busline-adsettings-");

    public void Dispose() => dir.Delete(recursive: true);

    [Theory]
    [InlineData("""{ "rewardSeconds": 1e9 }""", "rewardSeconds 1000000000 is not from 0 to 30 seconds; the default 4 is used")]
    [InlineData("""{ "shownSeconds": 1e12 }""", "shownSeconds 1000000000000 is not from 0 to 600 seconds; the default 5 is used")]
    [InlineData("""{ "initSeconds": -3 }""", "initSeconds -3 is not from 0 to 60 seconds")]
    [InlineData("""{ "appOpen": { "fillRate": 7 } }""", "appOpen.fillRate 7 is not from 0 to 1")]
    [InlineData("""{ "interstitial": { "loadSeconds": 86400 } }""", "interstitial.loadSeconds 86400 is not from 0 to 60 seconds; the default none is used")]
    [InlineData("""{ "consent": { "answerSeconds": 1e9 } }""", "consent.answerSeconds 1000000000 is not from 0 to 600 seconds")]
    [InlineData("""{ "consent": { "dismissals": 2000000 } }""", "consent.dismissals 2000000 is not from 0 to 100")]
    [InlineData("""{ "consent": { "answer": 7 } }""", "consent.answer 7 is not one of Accept, Decline, Dismiss; the default Accept is used")]
    [InlineData("""{ "analyticsDependencies": 99 } """, "analyticsDependencies 99 is not one of")]
    [InlineData("""{ "bridgeError": "{long}" }""", "bridgeError is 5000 characters long, more than 200")]
    public void A_value_out_of_range_is_one_line_and_its_default_while_the_rest_of_the_file_applies(string json, string line)
    {
        File.WriteAllText(Path.Combine(dir.FullName, AdsServiceSettings.FileName),
            json.Replace("{long}", new string('x', 5000)).Replace("{ ", "{ \"loadSeconds\": 1.5, ", StringComparison.Ordinal));
        var log = new GameLog();
        var settings = AdsServiceSettings.Load(dir.FullName, log);

        Assert.Equal("ads.json: " + line, Assert.Single(log.Lines(LogLevel.Error))[..(line.Length + 10)]);
        Assert.Equal(1.5, settings.LoadSeconds);
        var defaults = new AdsServiceSettings();
        Assert.Equal((defaults.RewardSeconds, defaults.ShownSeconds, defaults.InitSeconds, defaults.AppOpen.FillRate, defaults.Interstitial.LoadSeconds),
            (settings.RewardSeconds, settings.ShownSeconds, settings.InitSeconds, settings.AppOpen.FillRate, settings.Interstitial.LoadSeconds));
        Assert.Equal((defaults.Consent.AnswerSeconds, defaults.Consent.Dismissals, defaults.Consent.Answer, defaults.AnalyticsDependencies, defaults.BridgeError),
            (settings.Consent.AnswerSeconds, settings.Consent.Dismissals, settings.Consent.Answer, settings.AnalyticsDependencies, settings.BridgeError));
    }

    [Theory]
    // However long the countdown set in code, the close button comes within the bound; closed early, no reward.
    [InlineData(4, 5, true)]
    [InlineData(1e9, 29, false)]
    [InlineData(1e9, AdScreen.ClosableAfterSeconds + 0.5, true)]
    public void A_rewarded_ad_can_always_be_closed_within_a_bounded_time_and_closed_early_grants_nothing(double rewardSeconds, double after, bool closable)
    {
        using var sdk = new SdkHost(new AdsServiceSettings { ShownSeconds = null, RewardSeconds = rewardSeconds });
        sdk.Ads.Screen.PlayerCloses = true;
        IRewardedInterstitialAd? ad = null;
        sdk.Ads.LoadRewardedInterstitial("unit", new AdRequest.Builder().Build(), (a, _) => ad = a);
        sdk.Seconds(0.5);
        var rewards = new Answers<Reward>();
        ad!.Show(rewards.Add);

        sdk.Seconds(after);
        Assert.Equal(closable, sdk.Ads.Screen.CanClose);
        if (!closable) return;
        sdk.Ads.Screen.Close();
        sdk.Frames(2);
        Assert.Null(sdk.Ads.Screen.Current);
        Assert.Equal(rewardSeconds < after ? 1 : 0, rewards.Items.Count);
    }

    [Theory]
    [InlineData("accept", ConsentStatus.Obtained, 0)]
    [InlineData("5", ConsentStatus.Required, 1)]
    [InlineData("accept, decline", ConsentStatus.Required, 1)]
    [InlineData("Dismiss", ConsentStatus.Required, 0)]
    public void A_stored_consent_answer_outside_the_known_ones_is_refused_and_asked_again(string answer, ConsentStatus status, int errors)
    {
        File.WriteAllText(Path.Combine(dir.FullName, LocalConsentService.FileName), $$"""{"answer":"{{answer}}"}""");
        using var sdk = new SdkHost(new AdsServiceSettings(), dir.FullName);
        sdk.Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), _ => { });
        sdk.Seconds(0.5);

        Assert.Equal(status, sdk.Consent.ConsentStatus);
        Assert.Equal(errors, sdk.Log.Lines(LogLevel.Error).Count);
    }
}
