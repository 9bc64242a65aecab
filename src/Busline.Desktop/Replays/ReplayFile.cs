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
    public string? Scene { get; init; }

    public ReplayDevice Device { get; init; } = new();

    public IReadOnlyList<ReplayEvent> Events { get; init; } = [];

    public static ReplayFile Load(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException(path, 0, $"cannot be read ({e.Message})");
        }
        return Parse(path, lines);
    }

    public static ReplayFile Parse(string name, IReadOnlyList<string> lines)
    {
        var first = 0;
        while (first < lines.Count && string.IsNullOrWhiteSpace(lines[first])) first++;
        if (first == lines.Count) throw new ReplayFormatException(name, 1, "the file is empty; a replay starts with a header line {\"scene\":…,\"device\":{…}}");
        string? scene;
        ReplayDevice device;
        using (var header = ParseObject(name, first + 1, lines[first]))
        {
            var root = header.RootElement;
            if (root.TryGetProperty("frame", out _))
                throw new ReplayFormatException(name, first + 1, "the first line must be the header {\"scene\":…,\"device\":{…}}, not an event");
            scene = root.TryGetProperty("scene", out var s) ? s.ValueKind switch
            {
                JsonValueKind.String => s.GetString(),
                JsonValueKind.Null => null,
                _ => throw new ReplayFormatException(name, first + 1, "\"scene\" must be a scene name"),
            } : null;
            device = root.TryGetProperty("device", out var d) ? ReplayDevice.Parse(name, first + 1, d) : new ReplayDevice();
        }

        var events = new List<ReplayEvent>();
        long lastFrame = 0;
        for (var i = first + 1; i < lines.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i])) continue;
            var e = ParseEvent(name, i + 1, lines[i]);
            if (e.Frame < lastFrame)
                throw new ReplayFormatException(name, i + 1, $"frame {e.Frame} comes after frame {lastFrame}; events must be in frame order");
            lastFrame = e.Frame;
            events.Add(e);
        }
        return new ReplayFile { Scene = scene, Device = device, Events = events };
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
