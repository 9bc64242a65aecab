namespace Busline.Engine;

public enum SceneKind
{
    Splash,
    Menu,
    Level,
    Test,
}

/// <summary>One scene the game can load: its name, fixed build index, kind and the code that fills it.</summary>
public sealed record SceneEntry(string Name, int BuildIndex, SceneKind Kind, Action<Scene> Build)
{
    /// <summary>For levels: the menu list that shows the level, and its number in that list.</summary>
    public string? MenuList { get; init; }

    public int? Number { get; init; }
}

/// <summary>
/// The scenes of the game by name and build index. Build indices follow the order of registration and never change
/// for a scene once shipped, because the stored progress of players refers to levels by them.
/// </summary>
public sealed class SceneCatalogue
{
    readonly List<SceneEntry> entries = new();
    readonly Dictionary<string, SceneEntry> byName = new(StringComparer.Ordinal);

    public IReadOnlyList<SceneEntry> Entries => entries;

    /// <summary>
    /// Clears the class-wide state of the game these scenes belong to; every host made with this catalogue runs it
    /// first, so a game started after another in the same process never sees the first one's leftovers.
    /// </summary>
    public Action? ResetStatics { get; init; }

    /// <summary>Runs once in every host made with this catalogue, after the statics are reset: the game's own start (its stored settings put to work).</summary>
    public Action<GameHost>? StartGame { get; init; }

    public SceneEntry Add(string name, SceneKind kind, Action<Scene> build, string? menuList = null, int? number = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        if (byName.ContainsKey(name)) throw new ArgumentException($"the catalogue already has a scene named '{name}'", nameof(name));
        var entry = new SceneEntry(name, entries.Count, kind, build) { MenuList = menuList, Number = number };
        entries.Add(entry);
        byName.Add(name, entry);
        return entry;
    }

    public SceneEntry? Find(string name) => byName.GetValueOrDefault(name);

    public SceneEntry? Find(int buildIndex) => (uint)buildIndex < (uint)entries.Count ? entries[buildIndex] : null;

    public static string KindName(SceneKind kind) => kind switch
    {
        SceneKind.Splash => "splash",
        SceneKind.Menu => "menu",
        SceneKind.Level => "level",
        _ => "test",
    };
}
