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
        json.WritePropertyName("level");
        if (level is null) json.WriteNullValue();
        else level(json);

        json.WriteStartObject("stored");
        foreach (var (key, value) in host.Store.Snapshot()) json.WriteNumber(key, value);
        json.WriteEndObject();

        json.WriteStartArray("analytics");
        foreach (var name in host.Analytics.SentEvents) json.WriteStringValue(name);
        json.WriteEndArray();

        var (median, p99, max) = host.Stats.FrameMilliseconds();
        json.WriteStartObject("frameMs");
        json.WriteNumber("median", Math.Round(median, 4));
        json.WriteNumber("p99", Math.Round(p99, 4));
        json.WriteNumber("max", Math.Round(max, 4));
        json.WriteEndObject();
        json.WriteNumber("allocatedBytesPerFrame", Math.Round(host.Stats.SteadyAllocatedBytesPerFrame(), 1));
        json.WriteNumber("errors", host.Log.ErrorCount);
        json.WriteString("stateHash", host.PhysicsStateHash().ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
        json.WriteEndObject();
        json.Flush();
        output.Write("\n"u8);
    }
}
