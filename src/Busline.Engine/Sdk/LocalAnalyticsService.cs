using System.Buffers;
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

    delegate void Appender(ReadOnlySpan<byte> line);

    readonly Appender? append;
    readonly IClock clock;
    // Room for a long session's events: a send in play does not grow the list.
    readonly List<string> sent = new(256);

    /// <param name="openSink">Opens the sink for appending one line; null keeps the events in memory only.</param>
    public LocalAnalyticsService(Func<Stream>? openSink, IClock? clock = null, string? sessionId = null)
        : this(openSink is null ? null : line =>
        {
            using var stream = openSink();
            stream.Write(line);
            stream.Flush();
        }, clock, sessionId)
    {
    }

    LocalAnalyticsService(Appender? append, IClock? clock, string? sessionId)
    {
        this.append = append;
        this.clock = clock ?? SystemClock.Instance;
        SessionId = sessionId ?? Guid.NewGuid().ToString("N");
        // Made with the service: the first event may come in play (a race's start, 3 s in).
        json = new Utf8JsonWriter(line);
    }

    /// <summary>Events appended to <c>analytics.jsonl</c> in the data folder.</summary>
    public static LocalAnalyticsService ForDataFolder(string dataDir, IClock? clock = null)
    {
        var path = Path.Combine(dataDir, FileName);
        Files.RegularFile.BindNativeCalls();
        Appender append = line =>
        {
            if (Files.RegularFile.IsPipe(path)) throw new IOException($"{path} is a pipe, which would hold the game until something reads it");
            // Opened, written in one write of its whole line, and closed, per event.
            Files.RegularFile.Append(path, line);
        };
        return new LocalAnalyticsService(append, clock, null);
    }

    public string SessionId { get; }

    public IReadOnlyList<string> SentEvents => sent;

    public void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (append != null)
        {
            lock (line)
            {
                WriteLine(clock.UtcNow, name);
                append(line.WrittenSpan);
            }
        }
        sent.Add(name);
    }

    // One line's buffer and writer, kept: an event in play costs no garbage of its own.
    readonly ArrayBufferWriter<byte> line = new(256);
    readonly Utf8JsonWriter json;

    void WriteLine(DateTime utc, string name)
    {
        line.ResetWrittenCount();
        json.Reset(line);
        Span<char> time = stackalloc char[32];
        utc.TryFormat(time, out var length, "yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);
        json.WriteStartObject();
        json.WriteString("time", time[..length]);
        json.WriteString("session", SessionId);
        json.WriteString("name", name);
        json.WriteEndObject();
        json.Flush();
        line.Write("\n"u8);
    }

    public override string ToString() => $"analytics session {SessionId}, {sent.Count} events" + (append is null ? " (memory)" : "");
}
