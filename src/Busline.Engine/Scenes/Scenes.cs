namespace Busline.Engine;

/// <summary>The running game's scenes and object queries, as components reach them.</summary>
public static class Scenes
{
    static GameHost Host => GameHost.Running;

    public static Scene Active => Host.ActiveScene;

    public static string ActiveName => Host.ActiveScene.Name;

    public static int ActiveBuildIndex => Host.ActiveScene.BuildIndex;

    /// <summary>Loads a scene by name at the end of this frame; an unknown name logs one error and loads nothing.</summary>
    public static void Load(string name) => Host.LoadScene(name);

    public static void Load(int buildIndex) => Host.LoadScene(buildIndex);

    public static SceneObject CreateObject(string name, SceneObject? parent = null) =>
        // Stryker disable once NullCoalescing : an object made in another scene under this parent is moved into the parent's scene anyway
        (parent?.Scene ?? Host.ActiveScene).CreateObject(name, parent);

    public static void KeepAcrossLoads(SceneObject obj) => Host.KeepAcrossLoads(obj);

    /// <summary>Lets a loading screen move during a long build (see <see cref="GameHost.PulseLoading"/>).</summary>
    public static void StillBuilding() => GameHost.Current?.PulseLoading();

    public static SceneObject? Find(string name, bool includeInactive = false) => Host.Find(name, includeInactive);

    public static SceneObject? FindWithTag(string tag, bool includeInactive = false) => Host.FindWithTag(tag, includeInactive);

    public static void FindAllWithTag(string tag, List<SceneObject> results, bool includeInactive = false) =>
        Host.FindAllWithTag(tag, results, includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Host.FindObjectOfType<T>(includeInactive);

    public static Component? FindComponentOfTypeNamed(string typeName, bool includeInactive = false) =>
        Host.FindComponentOfTypeNamed(typeName, includeInactive);

    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class =>
        Host.FindObjectsOfType(results, includeInactive);
}
