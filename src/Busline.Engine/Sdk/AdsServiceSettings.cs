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

    public ConsentServiceSettings Consent { get; set; } = new();

    /// <summary>
    /// What the store-app probe answers for the platform's store. On the desktop our own house ads stand in for the
    /// network, so the store counts as there and ads are reachable; false turns the ads off.
    /// </summary>
    public bool StoreAppInstalled { get; set; } = true;

    /// <summary>When set, every call on the platform bridge fails with this message.</summary>
    public string? BridgeError { get; set; }

    public DependencyStatus AnalyticsDependencies { get; set; } = DependencyStatus.Available;

    /// <summary>What is wrong with these values, or null when they can be used.</summary>
    public string? Problem()
    {
        if (!(InitSeconds >= 0) || !(LoadSeconds >= 0) || !(RewardSeconds >= 0) || ShownSeconds is < 0 or double.NaN)
            return "times must be 0 or more";
        if (AdaptiveBanner is null || MediumRectangle is null || StandardBanner is null || Interstitial is null
            || RewardedInterstitial is null || AppOpen is null || Consent is null)
            return "a section is null";
        return AdaptiveBanner.Problem("adaptiveBanner") ?? MediumRectangle.Problem("mediumRectangle")
            ?? StandardBanner.Problem("standardBanner") ?? Interstitial.Problem("interstitial")
            ?? RewardedInterstitial.Problem("rewardedInterstitial") ?? AppOpen.Problem("appOpen") ?? Consent.Problem();
    }

    public static AdsServiceSettings Parse(string json)
    {
        var settings = JsonSerializer.Deserialize<AdsServiceSettings>(json, Json) ?? throw new JsonException("the file holds null");
        if (settings.Problem() is { } problem) throw new JsonException(problem);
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
            return Parse(Files.RegularFile.ReadAllText(path, MaxFileBytes));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"{FileName} was not used, the default ad settings apply: {e.Message}");
            return new AdsServiceSettings();
        }
    }
}
