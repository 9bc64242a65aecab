/*
 * Writes one run's results as a single indented JSON object, followed by a newline. Write fixes
 * the order of the properties and passes its one writer to the level callback, WriteAds and
 * WriteUi, so each of them must close whatever it opens. The figures are read from the host as
 * they stand at the call. The stream stays open for the caller.
 */
using System.Text.Json;

namespace Busline.Engine;

/// <summary>The JSON summary of a run: where it ended, how long it took, what it stored and sent, how it performed.</summary>
public static class RunSummary
{
    /// <summary>Writes the summary object. <paramref name="level"/> adds the level's state; null outside levels.</summary>
    public static void Write(Stream output, GameHost host, double realSeconds, Action<Utf8JsonWriter>? level = null)
    {
        using var json = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteString("scene", host.ActiveScene.Name);
        json.WriteNumber("buildIndex", host.ActiveScene.BuildIndex);
        json.WriteNumber("frames", host.Clock.FrameCount);
        json.WriteNumber("gameSeconds", Math.Round(host.Clock.GameTime, 4));
        json.WriteNumber("realSeconds", Math.Round(realSeconds, 3));
        // The name is already written when the callback runs, so it must write exactly one value,
        // such as an object; the writer throws on a second value or on a missing one.
        json.WritePropertyName("level");
        if (level is null) json.WriteNullValue();
        else level(json);

        json.WriteStartObject("stored");
        foreach (var (key, value) in host.Store.Snapshot()) json.WriteNumber(key, value);
        json.WriteEndObject();

        json.WriteStartArray("analytics");
        foreach (var name in host.Analytics.SentEvents) json.WriteStringValue(name);
        json.WriteEndArray();

        json.WritePropertyName("ads");
        // Only the local ads service is counted here; with another service, or no SDK in use, the
        // property is null.
        if (host.SdkInUse?.Ads is Sdk.LocalAdsService ads) WriteAds(json, ads);
        else json.WriteNullValue();

        WriteUi(json, host);

        var (median, p99, max) = host.Stats.FrameMilliseconds();
        json.WriteStartObject("frameMs");
        json.WriteNumber("median", Math.Round(median, 4));
        json.WriteNumber("p99", Math.Round(p99, 4));
        json.WriteNumber("max", Math.Round(max, 4));
        // A figure that was not measured is left out rather than written as null, so readers must
        // accept a missing key; the same goes for fps and each phase.
        if (host.Stats.FirstFrameAfterStartMs is { } first) json.WriteNumber("firstAfterStart", Math.Round(first, 1));
        json.WriteEndObject();
        if (host.Stats.PresentsPerSecond() is { } fps) json.WriteNumber("fps", Math.Round(fps, 1));
        json.WriteStartObject("phases");
        foreach (var phase in Phases)
            if (host.Stats.PhaseMedian(phase) is { } ms) json.WriteNumber(JsonNamingPolicy.CamelCase.ConvertName(phase.ToString()), Math.Round(ms, 4));
        json.WriteEndObject();
        json.WriteNumber("allocatedBytesPerFrame", Math.Round(host.Stats.SteadyAllocatedBytesPerFrame(), 1));
        json.WriteNumber("allocatingFrames", host.Stats.SteadyAllocatingFrames);
        json.WriteNumber("errors", host.Log.ErrorCount);
        // Padded to 16 hex digits, so 255 reads 00000000000000ff. A string keeps every digit,
        // where many JSON readers round numbers above 2^53.
        json.WriteString("stateHash", host.PhysicsStateHash().ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
        json.WriteEndObject();
        // The writer buffers its output, so without this flush the newline would reach the stream
        // ahead of the JSON.
        json.Flush();
        output.Write("\n"u8);
    }

    /// <summary>The current screen's widgets that are drawn but cut by the window's edges, with their names.</summary>
    static void WriteUi(Utf8JsonWriter json, GameHost host)
    {
        host.Ui.Layout();
        var clipped = new List<Ui.Graphic>();
        json.WriteStartObject("ui");
        json.WriteNumber("screenWidth", host.Ui.ScreenSize.X);
        json.WriteNumber("screenHeight", host.Ui.ScreenSize.Y);
        // This call also fills the list, so it must come before the loop that writes the names.
        json.WriteNumber("clippedWidgets", host.Ui.ClippedWidgets(clipped));
        json.WriteStartArray("clipped");
        foreach (var g in clipped) json.WriteStringValue(g.SceneObject.Name);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>What the ads service did this run: loads and shows of each kind, and the rewards it handed out.</summary>
    static void WriteAds(Utf8JsonWriter json, Sdk.LocalAdsService ads)
    {
        json.WriteStartObject();
        json.WriteStartObject("loads");
        foreach (var format in Formats) json.WriteNumber(Name(format), ads.LoadsOf(format));
        json.WriteEndObject();
        json.WriteStartObject("shows");
        // Banners appear under loads but have no entry under shows.
        foreach (var format in Formats)
            if (format != Sdk.AdFormat.Banner) json.WriteNumber(Name(format), ads.ShowsOf(format));
        json.WriteEndObject();
        json.WriteNumber("rewardsGranted", ads.RewardsGranted);
        json.WriteEndObject();
    }

    /// <summary>
    /// Kept once, because Enum.GetValues builds a new array at each call.
    /// </summary>
    static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();

    static readonly Sdk.AdFormat[] Formats = Enum.GetValues<Sdk.AdFormat>();

    /// <summary>
    /// Keys follow the enum's member names, so Banner gives "banner" and renaming a member changes
    /// the JSON.
    /// </summary>
    static string Name(Sdk.AdFormat format) => JsonNamingPolicy.CamelCase.ConvertName(format.ToString());
}
