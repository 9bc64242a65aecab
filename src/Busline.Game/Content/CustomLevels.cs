using Busline.Engine;
using Busline.Game.Addons;
using Busline.Game.Content.Levels;
using Busline.Game.Level;

namespace Busline.Game.Content;

/// <summary>
/// Players' own levels: the level files in <c>levels/</c> of the data folder, listed under the menu's "Custom" tab in
/// file-name order. They come after every shipped scene in the catalogue, so none moves a shipped level's build
/// index, and they keep their progress under keys of their own: finishing one opens nothing of the shipped lists and
/// earns no points, which buy buses.
/// </summary>
public static class CustomLevels
{
    public const string List = "custom";
    public const string Folder = "levels";
    /// <summary>Scene names of players' levels start so, which no shipped scene does.</summary>
    public const string ScenePrefix = "Custom:";

    /// <summary>One file of the folder as the menu shows it: its scene, titles, and its first fault when broken.</summary>
    public sealed record Entry(string Path, string SceneName, string Title, string TitleChinese, string? Problem)
    {
        public bool Broken => Problem != null;
    }

    public static string FolderOf(string dataDir) => System.IO.Path.Combine(dataDir, Folder);

    public static string SceneName(string path) => ScenePrefix + System.IO.Path.GetFileNameWithoutExtension(path);

    /// <summary>The stored key that says the level of <paramref name="sceneName"/> is completed.</summary>
    public static string ProgressKey(string sceneName) =>
        StoredKeys.CustomLevelPrefix + (sceneName.StartsWith(ScenePrefix, StringComparison.Ordinal) ? sceneName[ScenePrefix.Length..] : sceneName);

    /// <summary>The level files of the folder in file-name order (ordinal, so the same on every machine); none when it is missing.</summary>
    public static List<string> Files(string dataDir)
    {
        var folder = FolderOf(dataDir);
        var files = new List<string>();
        try
        {
            if (Directory.Exists(folder)) files.AddRange(Directory.GetFiles(folder, "*.json"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return files;
        }
        files.RemoveAll(f => f.EndsWith(".schema.json", StringComparison.OrdinalIgnoreCase));
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>Adds a level scene for every file of the folder, broken ones too: the menu shows those and never starts them.</summary>
    public static void AddTo(SceneCatalogue catalogue, string dataDir)
    {
        var number = 0;
        foreach (var path in Files(dataDir))
        {
            var name = SceneName(path);
            if (catalogue.Find(name) != null) continue;
            var file = path;
            catalogue.Add(name, SceneKind.Level, scene => Build(scene, LevelReload.Prepared(name) ?? Read(file)), menuList: List, number: ++number);
        }
    }

    /// <summary>Reads the file as the menu shows it: its titles, or its first fault.</summary>
    public static Entry Describe(string path)
    {
        var stem = System.IO.Path.GetFileNameWithoutExtension(path);
        try
        {
            var data = Read(path);
            return new Entry(path, SceneName(path), data.Title.Length > 0 ? data.Title : stem, data.TitleChinese.Length > 0 ? data.TitleChinese : data.Title.Length > 0 ? data.Title : stem, null);
        }
        catch (LevelFileException e)
        {
            return new Entry(path, SceneName(path), stem, stem, e.Message);
        }
    }

    /// <summary>The checked level of a player's file; a fault is thrown with its file and line.</summary>
    public static LevelData Read(string path)
    {
        var file = System.IO.Path.GetFileName(path);
        byte[] bytes;
        try
        {
            // Only a regular file, and no bigger than any level: a pipe in the folder would otherwise hold the menu.
            bytes = Engine.Files.RegularFile.ReadAllBytes(path, LevelLimits.FileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(file, 0, "file: cannot be read: " + e.Message);
        }
        return LevelFile.Parse(bytes, file, System.IO.Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Builds the level as a shipped one is built, then takes away what would touch the shipped lists' progress.</summary>
    public static void Build(Scene scene, LevelData data)
    {
        LevelBuilder.Build(scene, data);
        OffShippedProgress(scene).SceneObject.AddComponent<CustomLevelProgress>();
    }

    /// <summary>
    /// Takes away from a built level what would touch the shipped lists' progress or earn points, and gives back its
    /// controller.
    /// </summary>
    public static InGameManagerScript OffShippedProgress(Scene scene)
    {
        var level = FindLevel(scene);
        level.UseLevelUnlock = level.UseTowLevelUnlock = level.UseFlyLevelUnlock = false;
        // Points buy buses; a level anyone can write would print them.
        level.Score_Pionts = true;
        var parkings = new List<ParkingMode>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(parkings, includeInactive: true);
        foreach (var parking in parkings) parking.StoresProgress = false;
        return level;
    }

    static InGameManagerScript FindLevel(Scene scene)
    {
        foreach (var root in scene.Roots)
            if (root.GetComponent<InGameManagerScript>() is { } level) return level;
        throw new InvalidOperationException("the level builder made no level controller");
    }
}
