using Busline.Engine.Logging;
using Busline.Engine.Sdk;

namespace Busline.Engine.Tests.Sdk;

public sealed class SdkSettingsAndConsentTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("busline-sdk-");

    public void Dispose() => dir.Delete(recursive: true);

    [Theory]
    [InlineData(null, 0.3, null, 0)]
    [InlineData("""{ "loadSeconds": 1.5, "interstitial": { "loadError": "Broken." }, "consent": { "requirement": "never" } }""", 1.5, "Broken.", 0)]
    [InlineData("{ // a comment and a trailing comma are fine\n \"LoadSeconds\": 0.5, }", 0.5, null, 0)]
    [InlineData("{ not json", 0.3, null, 1)]
    [InlineData("""{ "loadSecnds": 1 }""", 0.3, null, 1)]
    [InlineData("""{ "interstitial": { "fillRate": 2 } }""", 0.3, null, 1, "ads.json: interstitial.fillRate 2 is not from 0 to 1")]
    [InlineData("""{ "shownSeconds": -1, "loadSeconds": 1.5 }""", 1.5, null, 1, "ads.json: shownSeconds -1 is not from 0 to 600 seconds")]
    [InlineData("null", 0.3, null, 1)]
    public void The_data_folder_file_sets_the_services_and_a_bad_one_gives_one_line_and_the_defaults(
        string? json, double loadSeconds, string? interstitialError, int errorLines, string line = "ads.json was not used, the default ad settings apply: ")
    {
        if (json is not null) File.WriteAllText(Path.Combine(dir.FullName, AdsServiceSettings.FileName), json);
        using var sdk = new SdkHost(dataDir: dir.FullName);
        var loaded = new Answers<string?>();

        sdk.Host.Sdk.Ads.LoadInterstitial("unit", new AdRequest.Builder().Build(), (_, e) => loaded.Add(e?.GetMessage()));
        sdk.Seconds(loadSeconds - 0.05);
        Assert.Empty(loaded.Items);
        sdk.Seconds(0.1);

        Assert.Equal(interstitialError, Assert.Single(loaded.Values));
        var errors = sdk.Log.Lines(LogLevel.Error);
        Assert.Equal(errorLines, errors.Count);
        if (errorLines == 1) Assert.StartsWith(line, errors[0]);
    }

    [Theory]
    [InlineData(ConsentRequirement.FirstRun, null, ConsentStatus.Required)]
    [InlineData(ConsentRequirement.FirstRun, "decline", ConsentStatus.Obtained)]
    [InlineData(ConsentRequirement.Always, "accept", ConsentStatus.Required)]
    [InlineData(ConsentRequirement.Never, null, ConsentStatus.NotRequired)]
    [InlineData(ConsentRequirement.FirstRun, "dismiss", ConsentStatus.Required)]
    public void Consent_is_asked_for_as_the_requirement_and_the_remembered_answer_say(
        ConsentRequirement requirement, string? remembered, ConsentStatus status)
    {
        if (remembered is not null)
            File.WriteAllText(Path.Combine(dir.FullName, LocalConsentService.FileName), $$"""{"answer":"{{remembered}}"}""");
        using var sdk = new SdkHost(new AdsServiceSettings { Consent = { Requirement = requirement } }, dir.FullName);
        Assert.Equal(ConsentStatus.Unknown, sdk.Consent.ConsentStatus);
        Assert.False(sdk.Consent.IsConsentFormAvailable());

        FormError? error = new(0, "not called");
        sdk.Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), e => error = e);
        sdk.Seconds(0.5);

        Assert.Null(error);
        Assert.Equal(status, sdk.Consent.ConsentStatus);
        Assert.True(sdk.Consent.IsConsentFormAvailable());
    }

    [Fact]
    public void An_answer_given_on_the_first_run_is_remembered_for_the_next()
    {
        using (var first = new SdkHost(new AdsServiceSettings(), dir.FullName))
        {
            first.Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), _ => { });
            IConsentForm? form = null;
            first.Consent.LoadConsentForm((f, _) => form = f);
            first.Seconds(0.5);
            FormError? shown = new(0, "not called");
            form!.Show(e => shown = e);
            first.Seconds(1.5);
            Assert.Null(shown);
            Assert.Equal(ConsentStatus.Obtained, first.Consent.ConsentStatus);
        }

        using var second = new SdkHost(new AdsServiceSettings(), dir.FullName);
        second.Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), _ => { });
        second.Seconds(0.5);
        Assert.Equal(ConsentStatus.Obtained, second.Consent.ConsentStatus);
        Assert.Equal(ConsentAnswer.Accept, second.Consent.RememberedAnswer);
    }

    [Fact]
    public void An_unreadable_consent_record_asks_again_and_says_so()
    {
        File.WriteAllText(Path.Combine(dir.FullName, LocalConsentService.FileName), "{ broken");
        using var sdk = new SdkHost(new AdsServiceSettings(), dir.FullName);
        sdk.Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), _ => { });
        sdk.Seconds(0.5);
        Assert.Equal(ConsentStatus.Required, sdk.Consent.ConsentStatus);
        Assert.StartsWith("consent.json could not be read", Assert.Single(sdk.Log.Lines(LogLevel.Error)));
    }

    [Fact]
    public void A_form_is_shown_once()
    {
        using var sdk = new SdkHost(new AdsServiceSettings { Consent = { AnswerSeconds = null } });
        sdk.Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), _ => { });
        IConsentForm? form = null;
        sdk.Consent.LoadConsentForm((f, _) => form = f);
        sdk.Seconds(0.5);
        var results = new List<string>();
        form!.Show(e => results.Add(e?.Message ?? "dismissed"));
        form.Show(e => results.Add(e?.Message ?? "dismissed"));
        sdk.Frames(1);
        ((LocalConsentForm)form).Dismiss();
        sdk.Frames(1);
        Assert.Equal(new[] { "The consent form has already been shown.", "dismissed" }, results);
        Assert.Equal(ConsentStatus.Required, sdk.Consent.ConsentStatus);
    }

    [Theory]
    [InlineData(true, "com.android.vending", true)]
    [InlineData(true, "org.example.other", false)]
    [InlineData(false, "com.android.vending", false)]
    public void The_bridge_gives_a_launch_intent_for_installed_packages_only(bool storeInstalled, string package, bool intent)
    {
        var bridge = new LocalAndroidBridge(new LocalStoreAppProbe(storeInstalled));
        var manager = bridge.GetCurrentActivity().Call("getPackageManager")!;
        Assert.Equal(intent, manager.Call("getLaunchIntentForPackage", package) is not null);
        Assert.Throws<AndroidBridgeException>(() => manager.Call("getInstalledApplications"));
        Assert.Throws<AndroidBridgeException>(() => new LocalAndroidBridge(new LocalStoreAppProbe(true), "bridge down").GetCurrentActivity());
    }
}
