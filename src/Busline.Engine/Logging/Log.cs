namespace Busline.Engine.Logging;

public enum LogLevel
{
    Info,
    Error,
}

/// <summary>Where log lines go. Sinks must not throw; a failing sink is dropped by the log.</summary>
public interface ILogSink
{
    void Write(DateTime utc, LogLevel level, string line);
}

/// <summary>
/// The debug log of one running game: plain info lines and error lines, counted for the run summary.
/// Lines are kept in memory (bounded) so that tests and the summary can read them.
/// </summary>
public sealed class GameLog
{
    const int KeptLines = 2000;

    readonly List<ILogSink> sinks = new();
    // Made at its full size: a line written in play (a level's end) grows nothing.
    readonly Queue<(LogLevel Level, string Line)> recent = new(KeptLines + 1);

    public int ErrorCount { get; private set; }
    public int InfoCount { get; private set; }

    public GameLog(params ILogSink[] sinks) => this.sinks.AddRange(sinks);

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void Info(string line) => Write(LogLevel.Info, line);

    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error) ErrorCount++;
        else InfoCount++;
        lock (recent)
        {
            recent.Enqueue((level, line));
            if (recent.Count > KeptLines) recent.Dequeue();
        }
        var now = DateTime.UtcNow;
        string? broken = null;
        for (var i = sinks.Count - 1; i >= 0; i--)
        {
            try
            {
                sinks[i].Write(now, level, line);
            }
            catch (Exception e)
            {
                // A broken sink (disk full, closed pipe) must never take the game down with it; the others say so once.
                broken = $"The log can no longer be written to {sinks[i]} ({e.Message}); the game goes on without it";
                sinks.RemoveAt(i);
            }
        }
        if (broken != null) Write(LogLevel.Error, broken);
    }

    /// <summary>The most recent lines, oldest first.</summary>
    public List<string> Lines(LogLevel? level = null)
    {
        var result = new List<string>();
        lock (recent)
        {
            foreach (var (l, line) in recent)
                if (level is null || l == level) result.Add(line);
        }
        return result;
    }
}

/// <summary>Writes lines to standard error, errors marked so they stand out in a terminal.</summary>
public sealed class StderrSink : ILogSink
{
    public void Write(DateTime utc, LogLevel level, string line) =>
        Console.Error.WriteLine(level == LogLevel.Error ? "error: " + line : line);
}

/// <summary>Appends lines to a file, one per line with a UTC time stamp; flushed per line so a crash keeps them.</summary>
public sealed class FileSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;
    readonly string path;

    FileSink(StreamWriter writer, string path)
    {
        this.writer = writer;
        this.path = path;
    }

    /// <summary>Opens the file for appending, or returns null with the reason when it cannot be written.</summary>
    public static FileSink? TryOpen(string path, out string? failure)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (Files.RegularFile.IsPipe(path)) throw new IOException($"{path} is a pipe, which would hold the game until something reads it");
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            failure = null;
            return new FileSink(new StreamWriter(stream), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    public void Write(DateTime utc, LogLevel level, string line)
    {
        // Written in pieces and flushed once: the line itself is the only string a log line costs.
        Span<char> stamp = stackalloc char[32];
        utc.TryFormat(stamp, out var length, "yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);
        writer.Write(stamp[..length]);
        writer.Write(level == LogLevel.Error ? " ERROR " : " INFO  ");
        writer.WriteLine(line);
        writer.Flush();
    }

    public override string ToString() => path;

    public void Dispose()
    {
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
            // The lines that could not be flushed were lost with the disk; the write that failed already said so.
        }
    }
}
