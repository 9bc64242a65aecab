using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Cameras;
using Busline.Game.Content.Levels;
using Busline.Game.Content.Prefabs;

namespace Busline.Game.Content;

/// <summary>
/// F5 in the window: the running level's file is read again and, when it reads, the level restarts from it with the
/// camera where it was; a broken file leaves the level running as it was and says what is wrong on the screen.
/// </summary>
public static class LevelReload
{
    public const string ErrorName = "ReloadError";
    public const string KeeperName = "Reloaded View";
    const string LevelCanvasName = "LevelCanvas";

    /// <summary>The file the running level was built from, or null outside a level read from a file.</summary>
    public static string? FileOf(GameHost host)
    {
        var name = host.ActiveScene.Name;
        if (host.Catalogue.Find(name) is not { Kind: SceneKind.Level }) return null;
        if (name.StartsWith(CustomLevels.ScenePrefix, StringComparison.Ordinal))
            return host.DataDir is { } data ? Path.Combine(CustomLevels.FolderOf(data), name[CustomLevels.ScenePrefix.Length..] + ".json") : null;
        var shipped = LevelFile.PathOf(name);
        return File.Exists(shipped) ? shipped : null;
    }

    /// <summary>The level read by a reload that is under way for the scene <paramref name="sceneName"/>, for its builder to take.</summary>
    public static LevelData? Prepared(string sceneName) =>
        Scenes.Find(KeeperName) is { } keeper && keeper.GetComponent<ReloadedView>() is { } view && view.SceneName == sceneName ? view.Data : null;

    /// <summary>Reloads the running level; false, with the file's fault when there is one, when it stays as it is.</summary>
    public static bool Reload(GameHost host, out string? problem)
    {
        problem = null;
        if (FileOf(host) is not { } file) return false;
        var name = host.ActiveScene.Name;
        LevelData data;
        try
        {
            data = name.StartsWith(CustomLevels.ScenePrefix, StringComparison.Ordinal) ? CustomLevels.Read(file) : LevelFile.Load(file);
        }
        catch (LevelFileException e)
        {
            problem = e.Message;
            host.Log.Error("Reload: " + problem + "; the level runs on as it was");
            ShowError(host, problem);
            return false;
        }

        var keeper = host.ActiveScene.CreateObject(KeeperName);
        var view = keeper.AddComponent<ReloadedView>();
        if (SimpleCameraController2.IsOn && Scenes.FindObjectOfType<SimpleCameraController2>() is { } free)
            (view.Position, view.Rotation, view.FreeCamera) = (free.Transform.Position, free.Transform.Rotation, true);
        else if (Camera.Main is { } main)
            (view.Position, view.Rotation) = (main.Transform.Position, main.Transform.Rotation);
        else view.Enabled = false;
        view.SceneName = name;
        // The level is built from what was read and checked here: a save between the two would otherwise break it.
        view.Data = data;
        view.OldScene = host.ActiveScene;
        Scenes.KeepAcrossLoads(keeper);
        host.LoadScene(name);
        host.Log.Info($"Reloaded {name} from {file}");
        return true;
    }

    /// <summary>A red card at the top of the level's canvas with the fault; a later fault replaces its text.</summary>
    static void ShowError(GameHost host, string problem)
    {
        var text = "F5: the level file did not reload. " + problem;
        if (Scenes.Find(ErrorName) is { } shown && shown.GetComponentInChildren<Label>() is { } label)
        {
            label.Text = text;
            return;
        }
        var canvases = new List<Canvas>();
        host.FindObjectsOfType(canvases);
        var canvas = canvases.Find(c => c.SceneObject.Name == LevelCanvasName) ?? (canvases.Count > 0 ? canvases[0] : null);
        if (canvas is null) return;
        var card = Widgets.Panel(canvas.SceneObject, ErrorName, new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(700, 110), new Color(0.55f, 0.08f, 0.08f, 0.92f), corner: 12);
        card.RaycastTarget = false;
        var line = Widgets.Text(card.SceneObject, "Text", text, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(676, 100), 19, Color.White, TextAnchor.MiddleLeft);
        line.Wrap = true;
    }
}

/// <summary>Carried across the reload: puts the new level's camera where the old one stood, then goes.</summary>
public sealed class ReloadedView : Component
{
    public string SceneName = "";
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public bool FreeCamera;
    public Scene? OldScene;
    public LevelData? Data;

    protected override void LateUpdate()
    {
        // Still the old scene until the load at the end of the frame has happened.
        if (Scenes.ActiveName != SceneName || Scenes.FindWithTag(Camera.MainCameraTag) is not { } main || main.Scene == OldScene) return;
        main.Transform.SetPositionAndRotation(Position, Rotation);
        if (FreeCamera && !SimpleCameraController2.IsOn) SimpleCameraController2.Toggle();
        SceneObject.Destroy();
    }
}
