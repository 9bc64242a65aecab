using System.Text.Json;
using Busline.Engine.Devices;

namespace Busline.Engine.Sdk;

/// <summary>
/// Our own analytics service: each event becomes one JSON line (time, session id, name) appended to a file, and
/// is kept in memory for the run summary. The file is opened per event so that a disk that fills up or a file that
/// is locked fails that event alone and a later one can still get through.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    readonly Func<Stream>? openSink;
    readonly IClock clock;
    readonly List<string> sent = new();

    /// <param name="openSink">Opens the sink for appending one line; null keeps the events in memory only.</param>
    public LocalAnalyticsService(Func<Stream>? openSink, IClock? clock = null, string? sessionId = null)
    {
        this.openSink = openSink;
        this.clock = clock ?? SystemClock.Instance;
        SessionId = sessionId ?? Guid.NewGuid().ToString("N");
    }

    /// <summary>Events appended to <c>analytics.jsonl</c> in the data folder.</summary>
    public static LocalAnalyticsService ForDataFolder(string dataDir, IClock? clock = null)
    {
        var path = Path.Combine(dataDir, FileName);
        return new LocalAnalyticsService(() => Files.RegularFile.IsPipe(path)
            ? throw new IOException($"{path} is a pipe, which would hold the game until something reads it")
            : new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), clock);
    }

    public string SessionId { get; }

    public IReadOnlyList<string> SentEvents => sent;

    public void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (openSink != null)
        {
            var line = Line(clock.UtcNow, SessionId, name);
            using var stream = openSink();
            stream.Write(line);
            stream.Flush();
        }
        sent.Add(name);
    }

    static byte[] Line(DateTime utc, string session, string name)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("session", session);
            json.WriteString("name", name);
            json.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.ToArray();
    }

    public override string ToString() => $"analytics session {SessionId}, {sent.Count} events" + (openSink is null ? " (memory)" : "");
}
