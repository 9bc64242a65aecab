using System.Text.Json;
using System.Text.Json.Serialization;
using Busline.Engine.Logging;

namespace Busline.Engine.Sdk;

/// <summary>
/// How our stand-in SDK services answer: fill, latency, errors, how full-screen ads and the consent form behave
/// without a window, the store probe and the analytics check. Read from "ads.json" in the data folder when it is
/// there; tests set it from code. Every branch of the game's ad handlers can be reached from here.
/// </summary>
public sealed class AdsServiceSettings
{
    public const string FileName = "ads.json";

    /// <summary>Far more than any settings file needs; a bigger one is not read.</summary>
    public const long MaxFileBytes = 64 * 1024;

    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    public double InitSeconds { get; set; } = 0.1;

    /// <summary>Seconds a load takes unless the kind says otherwise.</summary>
    public double LoadSeconds { get; set; } = 0.3;

    /// <summary>Seeds the fill draws, so a run is the same every time.</summary>
    public int Seed { get; set; } = 1;

    public AdUnitSettings AdaptiveBanner { get; set; } = new();

    public AdUnitSettings MediumRectangle { get; set; } = new();

    public AdUnitSettings StandardBanner { get; set; } = new();

    public AdUnitSettings Interstitial { get; set; } = new();

    public AdUnitSettings RewardedInterstitial { get; set; } = new();

    public AdUnitSettings AppOpen { get; set; } = new();

    /// <summary>
    /// A full-screen ad closes by itself after this long, unless a player is there to close it; null leaves it up
    /// until its close button is pressed.
    /// </summary>
    public double? ShownSeconds { get; set; } = 5;

    /// <summary>The countdown of a rewarded ad; a rewarded ad that closes by itself stays up at least this long.</summary>
    public double RewardSeconds { get; set; } = 4;

    /// <summary>
    /// The frame waits for the callback thread to hand back what was raised in it, so that a headless run at fixed
    /// frames comes out the same every time. The callbacks still run off the main thread.
    /// </summary>
    public bool WaitForCallbacks { get; set; } = true;

    /// <summary>When the ads and the consent service answer; the phone-like timings ignore <see cref="WaitForCallbacks"/>.</summary>
    public AnswerTiming Answers { get; set; } = AnswerTiming.FrameStart;

    public ConsentServiceSettings Consent { get; set; } = new();

    /// <summary>
    /// What the store-app probe answers for the platform's store. On the desktop our own house ads stand in for the
    /// network, so the store counts as there and ads are reachable; false turns the ads off.
    /// </summary>
    public bool StoreAppInstalled { get; set; } = true;

    /// <summary>When set, every call on the platform bridge fails with this message.</summary>
    public string? BridgeError { get; set; }

    public DependencyStatus AnalyticsDependencies { get; set; } = DependencyStatus.Available;

    /// <summary>What is wrong with the file's shape (a section given as null), or null when it can be used.</summary>
    string? Problem() =>
        AdaptiveBanner is null || MediumRectangle is null || StandardBanner is null || Interstitial is null
        || RewardedInterstitial is null || AppOpen is null || Consent is null
            ? "a section is null"
            : null;

    /// <summary>The longest error text a setting may inject; it ends up in log lines and status texts.</summary>
    public const int MaxTextLength = 200;

    /// <summary>
    /// Puts every value outside its range back to its default, one line for each in <paramref name="refused"/>: a
    /// countdown of a billion seconds must not keep an ad up for good, and the rest of the file still applies.
    /// </summary>
    public void ResetOutOfRange(List<string> refused)
    {
        var d = new AdsServiceSettings();
        InitSeconds = SettingRange.Seconds(refused, "initSeconds", InitSeconds, 60, d.InitSeconds);
        LoadSeconds = SettingRange.Seconds(refused, "loadSeconds", LoadSeconds, 60, d.LoadSeconds);
        ShownSeconds = SettingRange.Seconds(refused, "shownSeconds", ShownSeconds, 600, d.ShownSeconds);
        RewardSeconds = SettingRange.Seconds(refused, "rewardSeconds", RewardSeconds, AdScreen.ClosableAfterSeconds, d.RewardSeconds);
        BridgeError = SettingRange.Text(refused, "bridgeError", BridgeError);
        AnalyticsDependencies = SettingRange.Known(refused, "analyticsDependencies", AnalyticsDependencies, d.AnalyticsDependencies);
        Answers = SettingRange.Known(refused, "answers", Answers, d.Answers);
        AdaptiveBanner.ResetOutOfRange(refused, "adaptiveBanner");
        MediumRectangle.ResetOutOfRange(refused, "mediumRectangle");
        StandardBanner.ResetOutOfRange(refused, "standardBanner");
        Interstitial.ResetOutOfRange(refused, "interstitial");
        RewardedInterstitial.ResetOutOfRange(refused, "rewardedInterstitial");
        AppOpen.ResetOutOfRange(refused, "appOpen");
        Consent.ResetOutOfRange(refused);
    }

    public static AdsServiceSettings Parse(string json) => Parse(json, []);

    /// <summary>Reads the file's text; values out of range are put back to their defaults, each named in <paramref name="refused"/>.</summary>
    public static AdsServiceSettings Parse(string json, List<string> refused)
    {
        var settings = JsonSerializer.Deserialize<AdsServiceSettings>(json, Json) ?? throw new JsonException("the file holds null");
        if (settings.Problem() is { } problem) throw new JsonException(problem);
        settings.ResetOutOfRange(refused);
        return settings;
    }

    /// <summary>
    /// The settings of "ads.json" in <paramref name="dataDir"/>; without the file, the defaults. A file that cannot
    /// be read or makes no sense gives one log line and the defaults, so a typo never keeps the game from starting.
    /// </summary>
    public static AdsServiceSettings Load(string? dataDir, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (dataDir is null) return new AdsServiceSettings();
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return new AdsServiceSettings();
        try
        {
            var refused = new List<string>();
            var settings = Parse(Files.RegularFile.ReadAllText(path, MaxFileBytes), refused);
            foreach (var line in refused) log.Error($"{FileName}: {line}");
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"{FileName} was not used, the default ad settings apply: {e.Message}");
            return new AdsServiceSettings();
        }
    }
}
