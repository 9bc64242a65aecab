using System.Text.Json;

namespace Busline.Game.Content.Levels;

/// <summary>A level file that cannot be played: which file, which line, and what is wrong there.</summary>
public sealed class LevelFileException(string file, int line, string problem)
    : Exception(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
    public string Problem { get; } = problem;
}

/// <summary>The level file's types, read by code the compiler writes rather than by reflection at start-up.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(PropertyNamingPolicy = System.Text.Json.Serialization.JsonKnownNamingPolicy.CamelCase)]
[System.Text.Json.Serialization.JsonSerializable(typeof(LevelData))]
internal sealed partial class LevelJson : System.Text.Json.Serialization.JsonSerializerContext;

/// <summary>
/// Reads and checks level files. A file is read whole and checked whole before anything is built from it, so a bad
/// file stops the level with its name, line and fault, and never leaves half a city standing.
/// </summary>
public static class LevelFile
{
    public const string Folder = "content/levels";
    public const string RouteKind = "route";
    public const string CareerKind = "career";
    public const string FlyKind = "fly";
    public const string ParkingKind = "parking";

    /// <summary>The kinds of level the game builds; each grants the progress of its own menu list.</summary>
    public static readonly string[] Kinds = [RouteKind, CareerKind, FlyKind, ParkingKind];

    /// <summary>The cities a bus can be sent to are at most this big, so that the ground and map stay one piece.</summary>
    const float MaxExtent = 2000f;

    static readonly string[] Looks = ["office", "flat", "shop", "tower"];
    static readonly string[] Sides = ["both", "left", "right", "none"];

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        // A junction (or any field) given twice would otherwise quietly take the last one.
        AllowDuplicateProperties = false,
        // Made at build time: working the types out by reflection took most of the first level's load (~60 ms).
        TypeInfoResolver = LevelJson.Default,
    };

    /// <summary>The folder the game ships its levels in, beside the game's own files.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, Folder);

    /// <summary>The shipped file of the level scene <paramref name="name"/>.</summary>
    public static string PathOf(string name) => Path.Combine(ShippedFolder, name + ".json");

    public static LevelData Load(string path)
    {
        var file = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            bytes = Engine.Files.RegularFile.ReadAllBytes(path, LevelLimits.FileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(file, 0, "cannot be read: " + e.Message);
        }
        return Parse(bytes, file, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads a level from its text; <paramref name="expectedName"/>, when given, is the name the file must carry.</summary>
    public static LevelData Parse(ReadOnlySpan<byte> json, string file, string? expectedName = null)
    {
        var problems = Problems(json, file, expectedName, out var level, all: false);
        if (problems.Count > 0) throw problems[0];
        return level!;
    }

    /// <summary>
    /// The faults of a level text in file order of the checks, for an author who wants them all at once: the first is
    /// the one <see cref="Parse"/> throws. <paramref name="level"/> is the level when there are none.
    /// </summary>
    public static List<LevelFileException> Problems(ReadOnlySpan<byte> json, string file, string? expectedName, out LevelData? level, bool all = true)
    {
        var problems = new List<LevelFileException>();
        try
        {
            level = JsonSerializer.Deserialize<LevelData>(json, Options);
        }
        catch (JsonException e)
        {
            level = null;
            problems.Add(new LevelFileException(file, (int)(e.LineNumber ?? 0) + 1, Explain(e)));
            return problems;
        }
        if (level is null)
        {
            problems.Add(new LevelFileException(file, 1, "holds null instead of a level"));
            return problems;
        }
        // A level past the bounds gets those faults alone: the other checks would walk its oversized lists.
        foreach (var p in LevelLimits.Check(level))
        {
            problems.Add(new LevelFileException(file, JsonLines.LineOf(json, p.Path), JsonLines.Readable(p.Path) + ": " + p.Message));
            if (!all) break;
        }
        if (problems.Count > 0)
        {
            level = null;
            return problems;
        }
        try
        {
            foreach (var p in new LevelChecks(level, expectedName).Every())
            {
                problems.Add(new LevelFileException(file, JsonLines.LineOf(json, p.Path), JsonLines.Readable(p.Path) + ": " + p.Message));
                if (!all) break;
            }
        }
        catch (Exception) when (problems.Count > 0)
        {
            // Later checks may rest on what an earlier fault broke; the faults found so far stand.
        }
        if (problems.Count > 0) level = null;
        return problems;
    }

    /// <summary>The serializer's words, without its type names and position tail, which the line already gives.</summary>
    static string Explain(JsonException e)
    {
        var path = e.Path is { } p ? JsonLines.Readable(p) : "the file";
        var message = e.Message;
        var tail = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (tail < 0) tail = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (tail >= 0) message = message[..tail];
        if (message.Contains("could not be mapped", StringComparison.Ordinal))
        {
            var start = message.IndexOf('\'') + 1;
            var end = message.IndexOf('\'', start);
            var field = start > 0 && end > start ? message[start..end] : "?";
            return $"unknown field '{field}'";
        }
        if (message.Contains("could not be converted", StringComparison.Ordinal))
            return $"{path}: {Expected(message)}";
        if (message.Contains("is an invalid", StringComparison.Ordinal) || message.Contains("expected", StringComparison.OrdinalIgnoreCase))
            return "not valid JSON: " + message.TrimEnd('.');
        return $"{path}: {message.TrimEnd('.')}";
    }

    static string Expected(string message)
    {
        if (message.Contains("System.Single", StringComparison.Ordinal) || message.Contains("System.Int32", StringComparison.Ordinal))
            return message.Contains("[]", StringComparison.Ordinal) ? "expected a list of numbers" : "expected a number";
        if (message.Contains("System.Boolean", StringComparison.Ordinal)) return "expected true or false";
        if (message.Contains("System.String", StringComparison.Ordinal)) return "expected a text in quotes";
        if (message.Contains("List`1", StringComparison.Ordinal) || message.Contains("[]", StringComparison.Ordinal)) return "expected a list [ ... ]";
        return "expected an object { ... }";
    }

    /// <summary>The checks of one level, each naming the path of the value at fault.</summary>
    sealed class LevelChecks(LevelData level, string? expectedName)
    {
        public IEnumerable<(string Path, string Message)> Every() => All();

        // The bounds first: a level past them is refused before any check walks its lists.
        IEnumerable<(string Path, string Message)> All() =>
            LevelLimits.Check(level).Concat(Header()).Concat(Junctions()).Concat(Streets()).Concat(Buildings())
                .Concat(Start()).Concat(Stops()).Concat(TrafficLoops()).Concat(Guidance()).Concat(Volumes())
                .Concat(Modes.ModeLevels.Check(level));

        /// <summary>The level's name, kind, timer, unlock and road sizes.</summary>
        IEnumerable<(string Path, string Message)> Header()
        {
            if (string.IsNullOrWhiteSpace(level.Name)) yield return ("$.name", "the level needs a name");
            else if (expectedName != null && level.Name != expectedName)
                yield return ("$.name", $"the file of level '{expectedName}' names itself '{level.Name}'");
            if (Array.IndexOf(Kinds, level.Kind) < 0) yield return ("$.kind", $"kind '{level.Kind}' is not one the game builds (known: {string.Join(", ", Kinds)})");
            if (!(level.TimeLimit >= 0) || level.TimeLimit > 3600) yield return ("$.timeLimit", "the time limit is seconds from 0 (no timer) to 3600");
            if (level.Unlock < 0) yield return ("$.unlock", "the unlock count cannot be below 0");
            if (!(level.RoadWidth is >= 8 and <= 30)) yield return ("$.roadWidth", "a road is 8 to 30 m wide");
            if (!(level.PavementWidth is >= 1 and <= 10)) yield return ("$.pavementWidth", "a pavement is 1 to 10 m wide");
        }

        IEnumerable<(string Path, string Message)> Junctions()
        {
            if (level.Junctions.Count < 2) yield return ("$.junctions", "a city needs at least two junctions");
            foreach (var (name, at) in level.Junctions)
            {
                if (name.Length == 0 || name.Contains('-')) yield return ($"$.junctions.{name}", $"junction name '{name}' must be non-empty and have no '-'");
                if (Point(at) is { } bad) yield return ($"$.junctions.{name}", bad);
            }
            var places = new Dictionary<(float, float), string>();
            foreach (var (name, at) in level.Junctions)
            {
                if (Point(at) is not null) continue;
                if (places.TryGetValue((at[0], at[1]), out var other))
                    yield return ($"$.junctions.{name}", $"junctions {other} and {name} stand at the same point");
                else places[(at[0], at[1])] = name;
            }
        }

        IEnumerable<(string Path, string Message)> Streets()
        {
            if (level.Streets.Count == 0) yield return ("$.streets", "a city needs at least one street");
            var seen = new HashSet<string>();
            for (var i = 0; i < level.Streets.Count; i++)
            {
                var s = level.Streets[i];
                var path = $"$.streets[{i}]";
                if (!level.Junctions.ContainsKey(s.From)) yield return (path + ".from", $"no junction is named '{s.From}'");
                else if (!level.Junctions.ContainsKey(s.To)) yield return (path + ".to", $"no junction is named '{s.To}'");
                else if (s.From == s.To) yield return (path, "a street joins two different junctions");
                else
                {
                    if (!seen.Add(s.From + "-" + s.To) || !seen.Add(s.To + "-" + s.From)) yield return (path, $"street {s.Name} is given twice");
                    var length = Vector(s.From, s.To).Length();
                    if (length < 2 * level.RoadWidth) yield return (path, $"street {s.Name} is {length:0.#} m long, shorter than two road widths");
                }
                if (Array.IndexOf(Sides, s.Buildings) < 0) yield return (path + ".buildings", $"buildings '{s.Buildings}' is not one of {string.Join(", ", Sides)}");
            }
        }

        IEnumerable<(string Path, string Message)> Buildings()
        {
            for (var i = 0; i < level.Buildings.Count; i++)
            {
                var b = level.Buildings[i];
                var path = $"$.buildings[{i}]";
                if (Point(b.At) is { } bad) yield return (path + ".at", bad);
                if (b.Size.Length != 3 || Array.Exists(b.Size, v => !(v > 0 && v < 500))) yield return (path + ".size", "a size is [width, height, depth], each above 0");
                if (Array.IndexOf(Looks, b.Look) < 0) yield return (path + ".look", $"look '{b.Look}' is not one of {string.Join(", ", Looks)}");
            }
        }

        IEnumerable<(string Path, string Message)> Start()
        {
            if (level.Start is null) yield return ("$.start", "the level needs a start for the bus");
            else if (Place(level.Start, "$.start") is { } bad) yield return bad;
        }

        /// <summary>The stops in route order, counting who is aboard after each.</summary>
        IEnumerable<(string Path, string Message)> Stops()
        {
            if (level.Aboard < 0) yield return ("$.aboard", "the passengers aboard cannot be below 0");
            // A parking level ends at its bay; every other level has somewhere to drive to.
            if (level.Stops.Count == 0 && level.Kind != ParkingKind) yield return ("$.stops", "a route needs at least one stop");
            // Counted wide: the bounds keep it small, but a sum that wrapped would report a wrong number.
            long seated = level.Aboard;
            for (var i = 0; i < level.Stops.Count; i++)
            {
                var stop = level.Stops[i];
                var path = $"$.stops[{i}]";
                if (Place(stop, path) is { } bad) yield return bad;
                if (stop.Passengers < 1) yield return (path + ".passengers", "a stop needs at least one passenger, or its doors never close");
                var walkers = stop.Walkers ?? stop.Passengers;
                if (walkers < stop.Passengers)
                    yield return (path + ".walkers", $"{walkers} walkers cannot make the {stop.Passengers} passes through the door that close it");
                if (walkers > RouteLimits.MaxWalkers) yield return (path + ".walkers", $"a stop has at most {RouteLimits.MaxWalkers} walkers");
                if (stop.Board)
                {
                    seated += walkers;
                    if (seated > RouteLimits.Seats) yield return (path + ".passengers", $"the bus has {RouteLimits.Seats} seats; {seated} would be aboard after this stop");
                }
                else
                {
                    if (walkers > seated) yield return (path + ".passengers", $"{walkers} would get off, but only {seated} are aboard");
                    seated -= walkers;
                }
            }
        }

        IEnumerable<(string Path, string Message)> TrafficLoops()
        {
            for (var i = 0; i < level.Traffic.Count; i++)
            {
                var t = level.Traffic[i];
                var path = $"$.traffic[{i}]";
                if (t.Route.Count < 3 || t.Route[0] != t.Route[^1]) yield return (path + ".route", "traffic drives round: at least three junctions, the last the same as the first");
                else if (Chain(t.Route, path + ".route") is { } bad) yield return bad;
                else if (ClosedLink(t.Route, path + ".route") is { } closed) yield return closed;
                if (!(t.Speed is > 0 and <= 0.5f)) yield return (path + ".speed", "speed is metres per physics step, above 0 and at most 0.5");
            }
        }

        IEnumerable<(string Path, string Message)> Guidance()
        {
            if (level.Guidance is { } guidance)
            {
                if (guidance.Count < 1) yield return ("$.guidance", "guidance names at least one junction");
                else if (Chain(guidance, "$.guidance") is { } bad) yield return bad;
            }
        }

        IEnumerable<(string Path, string Message)> Volumes()
        {
            for (var i = 0; i < level.Volumes.Count; i++)
            {
                var v = level.Volumes[i];
                var path = $"$.volumes[{i}]";
                switch (v.Kind)
                {
                    case "blocked":
                        if (v.Street is null || v.At is null) yield return (path, "a blocked volume names a street and where along it (at)");
                        else if (Place(new PlaceData { Street = v.Street, At = v.At.Value }, path) is { } bad) yield return bad;
                        break;
                    case "edge":
                        if (v.Centre is null || Point(v.Centre) is not null) yield return (path + ".centre", "an edge volume needs its centre [x, z]");
                        else if (v.Size is not { Length: 2 } || !(v.Size[0] > 0 && v.Size[1] > 0)) yield return (path + ".size", "an edge volume needs its size [width, depth]");
                        break;
                    default:
                        yield return (path + ".kind", $"volume kind '{v.Kind}' is not one of blocked, edge");
                        break;
                }
            }
        }

        static string? Point(float[]? at) =>
            at is not { Length: 2 } || !float.IsFinite(at[0]) || !float.IsFinite(at[1]) ? "a position is [x, z]"
            : MathF.Abs(at[0]) > MaxExtent || MathF.Abs(at[1]) > MaxExtent ? $"a position lies within {MaxExtent} m of the centre"
            : null;

        System.Numerics.Vector3 Vector(string from, string to) => Ground.At(level.Junctions[to]) - Ground.At(level.Junctions[from]);

        (string, string)? Place(PlaceData place, string path)
        {
            if (CityLayout.SplitStreet(place.Street) is not var (a, b) || !HasStreet(a, b))
                return (path + ".street", $"no street '{place.Street}' (a street is named from-to by its junctions)");
            if (!(place.At is >= 0 and <= 1)) return (path + ".at", "at is how far along the street, from 0 to 1");
            return null;
        }

        (string, string)? Chain(List<string> names, string path)
        {
            for (var j = 0; j < names.Count; j++)
            {
                if (!level.Junctions.ContainsKey(names[j])) return ($"{path}[{j}]", $"no junction is named '{names[j]}'");
                if (j > 0 && !HasStreet(names[j - 1], names[j])) return ($"{path}[{j}]", $"no street joins {names[j - 1]} and {names[j]}");
            }
            return null;
        }

        /// <summary>Traffic slides by position and would pass through the barriers of a closed street.</summary>
        (string, string)? ClosedLink(List<string> names, string path)
        {
            for (var j = 1; j < names.Count; j++)
                foreach (var v in level.Volumes)
                    if (v.Kind == "blocked" && v.Street is { } street && CityLayout.SplitStreet(street) is var (a, b) &&
                        ((a == names[j - 1] && b == names[j]) || (b == names[j - 1] && a == names[j])))
                        return ($"{path}[{j}]", $"street {names[j - 1]}-{names[j]} is closed (a blocked volume stands on it)");
            return null;
        }

        bool HasStreet(string a, string b) => level.Streets.Exists(s => (s.From == a && s.To == b) || (s.From == b && s.To == a));
    }
}
