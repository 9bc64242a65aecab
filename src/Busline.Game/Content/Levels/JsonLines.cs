using System.Text;
using System.Text.Json;

namespace Busline.Game.Content.Levels;

/// <summary>
/// Finds the line of a value in a JSON text by its path ("$.stops[2].street"), so that a check made after reading
/// can point the level's author at the place, as a syntax error does.
/// </summary>
internal static class JsonLines
{
    /// <summary>The 1-based line where the value at <paramref name="path"/> starts, or of its nearest enclosing value found.</summary>
    public static int LineOf(ReadOnlySpan<byte> json, string path)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // One frame per open object or array: the path up to it, and for arrays the index of the next item.
        var frames = new List<(string Path, bool Array, int Index)>();
        string? property = null;
        var best = 1;
        var bestLength = 0;
        try
        {
            while (reader.Read())
            {
                var token = reader.TokenType;
                if (token == JsonTokenType.PropertyName)
                {
                    property = reader.GetString();
                    continue;
                }
                if (token is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    frames.RemoveAt(frames.Count - 1);
                    continue;
                }
                string here;
                if (frames.Count == 0) here = "$";
                else
                {
                    var top = frames[^1];
                    if (top.Array)
                    {
                        here = top.Path + "[" + top.Index + "]";
                        frames[^1] = top with { Index = top.Index + 1 };
                    }
                    else here = top.Path + "." + property;
                }
                if (path.StartsWith(here, StringComparison.Ordinal) && here.Length > bestLength &&
                    (path.Length == here.Length || path[here.Length] is '.' or '['))
                {
                    best = Line(json, (int)reader.TokenStartIndex);
                    bestLength = here.Length;
                    if (here.Length == path.Length) return best;
                }
                if (token is JsonTokenType.StartObject or JsonTokenType.StartArray) frames.Add((here, token == JsonTokenType.StartArray, 0));
            }
        }
        catch (JsonException)
        {
            // Only read after the text parsed once already; the best line so far stands.
        }
        return best;
    }

    static int Line(ReadOnlySpan<byte> json, int offset)
    {
        var line = 1;
        foreach (var b in json[..Math.Min(offset, json.Length)])
            if (b == (byte)'\n') line++;
        return line;
    }

    /// <summary>"$.stops[2].street" as a reader says it: "stops[2].street".</summary>
    public static string Readable(string path) => path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path == "$" ? "the file" : path;

    public static string Text(ReadOnlySpan<byte> json) => Encoding.UTF8.GetString(json);
}
