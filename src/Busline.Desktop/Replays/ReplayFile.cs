using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Busline.Engine.Inputs;

namespace Busline.Desktop.Replays;

/// <summary>
/// A recorded run in JSON lines: a header <c>{"scene":…,"device":{…}}</c>, then one event per line by frame:
/// <c>{"frame":120,"key":"Up","down":true}</c>, <c>{"frame":300,"click":"PauseButton"}</c>,
/// <c>{"frame":310,"pointer":[640,360],"down":true}</c>, <c>{"frame":400,"mouse":"Right","down":true}</c>,
/// <c>{"frame":420,"scroll":1}</c>. Frames count from 1 and never go back.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>The longest line a replay may have; a recorded line is under a hundred bytes.</summary>
    public const int MaxLineBytes = 64 * 1024;

    public string? Scene { get; init; }

    public ReplayDevice Device { get; init; } = new();

    /// <summary>The file the events are streamed from while the replay plays.</summary>
    public required string Path { get; init; }

    /// <summary>How many events the file holds.</summary>
    public long EventCount { get; init; }

    /// <summary>
    /// Reads the header and checks every event, streaming: a replay of any length is checked in bounded memory, and
    /// its events are read again, in order, while it plays (<see cref="ReadEvents"/>).
    /// </summary>
    public static ReplayFile Load(string path)
    {
        var (scene, device, count) = Read(path);
        return new ReplayFile { Scene = scene, Device = device, Path = path, EventCount = count };
    }

    /// <summary>The events of the file in order, read as they are asked for.</summary>
    public IEnumerable<ReplayEvent> ReadEvents()
    {
        using var lines = new Lines(Path);
        var header = false;
        while (lines.Next() is { } line)
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            if (!header)
            {
                header = true;
                continue;
            }
            yield return ParseEvent(Path, lines.Number, line);
        }
    }

    static (string? Scene, ReplayDevice Device, long Count) Read(string path)
    {
        using var lines = new Lines(path);
        string? first;
        do first = lines.Next();
        while (first != null && string.IsNullOrWhiteSpace(first));
        if (first is null) throw new ReplayFormatException(path, 1, "the file is empty; a replay starts with a header line {\"scene\":…,\"device\":{…}}");
        string? scene;
        ReplayDevice device;
        using (var header = ParseObject(path, lines.Number, first))
        {
            var root = header.RootElement;
            if (root.TryGetProperty("frame", out _))
                throw new ReplayFormatException(path, lines.Number, "the first line must be the header {\"scene\":…,\"device\":{…}}, not an event");
            scene = root.TryGetProperty("scene", out var s) ? s.ValueKind switch
            {
                JsonValueKind.String => s.GetString(),
                JsonValueKind.Null => null,
                _ => throw new ReplayFormatException(path, lines.Number, "\"scene\" must be a scene name"),
            } : null;
            device = root.TryGetProperty("device", out var d) ? ReplayDevice.Parse(path, lines.Number, d) : new ReplayDevice();
        }

        long lastFrame = 0, count = 0;
        while (lines.Next() is { } line)
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            var e = ParseEvent(path, lines.Number, line);
            if (e.Frame < lastFrame)
                throw new ReplayFormatException(path, lines.Number, $"frame {e.Frame} comes after frame {lastFrame}; events must be in frame order");
            lastFrame = e.Frame;
            count++;
        }
        return (scene, device, count);
    }

    /// <summary>The lines of a regular file one at a time, none longer than <see cref="MaxLineBytes"/>.</summary>
    sealed class Lines : IDisposable
    {
        readonly string path;
        readonly Stream stream;
        readonly byte[] buffer = new byte[64 * 1024];
        readonly MemoryStream line = new();
        int start, end;

        public int Number { get; private set; }

        public Lines(string path)
        {
            this.path = path;
            try
            {
                stream = Engine.Files.RegularFile.OpenStream(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ReplayFormatException(path, 0, $"cannot be read ({e.Message})");
            }
        }

        public string? Next()
        {
            line.SetLength(0);
            var any = false;
            while (true)
            {
                if (start == end)
                {
                    try
                    {
                        end = stream.Read(buffer, 0, buffer.Length);
                    }
                    catch (IOException e)
                    {
                        throw new ReplayFormatException(path, Number + 1, $"cannot be read ({e.Message})");
                    }
                    start = 0;
                    if (end == 0)
                    {
                        if (!any) return null;
                        break;
                    }
                }
                any = true;
                var newline = Array.IndexOf(buffer, (byte)'\n', start, end - start);
                var stop = newline < 0 ? end : newline;
                if (line.Length + (stop - start) > MaxLineBytes)
                    throw new ReplayFormatException(path, Number + 1, $"the line is longer than {MaxLineBytes} bytes; a replay line is one small event");
                line.Write(buffer, start, stop - start);
                start = newline < 0 ? end : newline + 1;
                if (newline >= 0) break;
            }
            Number++;
            var text = Encoding.UTF8.GetString(line.GetBuffer(), 0, (int)line.Length);
            // An editor may start the file with a byte-order mark, which the JSON reader does not take.
            if (Number == 1 && text.StartsWith('\uFEFF')) text = text[1..];
            return text.EndsWith('\r') ? text[..^1] : text;
        }

        public void Dispose() => stream.Dispose();
    }

    static JsonDocument ParseObject(string name, int line, string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new ReplayFormatException(name, line, $"not valid JSON ({e.Message.Split(" LineNumber", 2)[0].TrimEnd('.')})");
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw new ReplayFormatException(name, line, "each line must be one JSON object");
        }
        return doc;
    }

    static ReplayEvent ParseEvent(string name, int line, string text)
    {
        using var doc = ParseObject(name, line, text);
        var root = doc.RootElement;
        if (!root.TryGetProperty("frame", out var f) || f.ValueKind != JsonValueKind.Number || !f.TryGetInt64(out var frame) || frame < 1)
            throw new ReplayFormatException(name, line, "an event needs \"frame\", a whole number from 1");
        bool? down = null;
        if (root.TryGetProperty("down", out var d))
        {
            if (d.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new ReplayFormatException(name, line, "\"down\" must be true or false");
            down = d.GetBoolean();
        }
        if (root.TryGetProperty("key", out var k))
        {
            if (k.ValueKind != JsonValueKind.String || !Enum.TryParse<Key>(k.GetString(), ignoreCase: false, out var key) ||
                key == Key.None || int.TryParse(k.GetString(), out _))
                throw new ReplayFormatException(name, line, $"unknown key {k.GetRawText()} (keys are named like \"Up\", \"Space\", \"W\", \"F12\")");
            if (down is null) throw new ReplayFormatException(name, line, "a key event needs \"down\": true or false");
            return new ReplayEvent(frame, ReplayEventKind.Key) { Key = key, Down = down };
        }
        if (root.TryGetProperty("click", out var c))
        {
            if (c.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(c.GetString()))
                throw new ReplayFormatException(name, line, "\"click\" must name an object");
            return new ReplayEvent(frame, ReplayEventKind.Click) { Target = c.GetString() };
        }
        if (root.TryGetProperty("pointer", out var p))
        {
            if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2 ||
                p[0].ValueKind != JsonValueKind.Number || p[1].ValueKind != JsonValueKind.Number)
                throw new ReplayFormatException(name, line, "\"pointer\" must be [x, y] in window pixels");
            return new ReplayEvent(frame, ReplayEventKind.Pointer) { Position = new Vector2(p[0].GetSingle(), p[1].GetSingle()), Down = down };
        }
        if (root.TryGetProperty("mouse", out var m))
        {
            if (m.ValueKind != JsonValueKind.String || !Enum.TryParse<MouseButton>(m.GetString(), false, out var button) || int.TryParse(m.GetString(), out _))
                throw new ReplayFormatException(name, line, "\"mouse\" must be \"Left\", \"Right\" or \"Middle\"");
            if (down is null) throw new ReplayFormatException(name, line, "a mouse event needs \"down\": true or false");
            return new ReplayEvent(frame, ReplayEventKind.Mouse) { Button = button, Down = down };
        }
        if (root.TryGetProperty("scroll", out var s))
        {
            if (s.ValueKind != JsonValueKind.Number) throw new ReplayFormatException(name, line, "\"scroll\" must be a number of notches");
            return new ReplayEvent(frame, ReplayEventKind.Scroll) { Scroll = s.GetSingle() };
        }
        throw new ReplayFormatException(name, line, "an event needs one of \"key\", \"click\", \"pointer\", \"mouse\" or \"scroll\"");
    }

    /// <summary>One event as a line of the file.</summary>
    public static string Format(in ReplayEvent e)
    {
        var sb = new StringBuilder(64);
        sb.Append(CultureInfo.InvariantCulture, $"{{\"frame\":{e.Frame},");
        switch (e.Kind)
        {
            case ReplayEventKind.Key: sb.Append(CultureInfo.InvariantCulture, $"\"key\":\"{e.Key}\""); break;
            case ReplayEventKind.Mouse: sb.Append(CultureInfo.InvariantCulture, $"\"mouse\":\"{e.Button}\""); break;
            case ReplayEventKind.Pointer: sb.Append(CultureInfo.InvariantCulture, $"\"pointer\":[{Math.Round(e.Position.X, 1)},{Math.Round(e.Position.Y, 1)}]"); break;
            case ReplayEventKind.Scroll: sb.Append(CultureInfo.InvariantCulture, $"\"scroll\":{e.Scroll}"); break;
            default: sb.Append("\"click\":").Append(JsonSerializer.Serialize(e.Target)); break;
        }
        if (e.Down is { } down) sb.Append(",\"down\":").Append(down ? "true" : "false");
        return sb.Append('}').ToString();
    }
}
