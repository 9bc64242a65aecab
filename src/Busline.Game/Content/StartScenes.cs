using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Content.Demo;

namespace Busline.Game.Content;

/// <summary>
/// The splash and a plain start menu, until the real front end replaces them: the splash shows the name while the
/// game starts, the menu opens every test scene of the catalogue, so that the first run shows the player something.
/// </summary>
public static class StartScenes
{
    static readonly Color Night = new(0.07f, 0.09f, 0.13f);
    static readonly Color Amber = new(1f, 0.72f, 0.1f);
    static readonly Color Blue = new(0.1f, 0.5f, 0.9f);

    public static void BuildSplash(Scene scene)
    {
        var canvas = Backdrop(scene);
        Widgets.Text(canvas, "Logo", "BUSLINE", new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(900, 110), 96, Amber);
        Widgets.Text(canvas, "Logo Chinese", "公交线路", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(600, 60), 44, Color.White);
        Widgets.Text(canvas, "Loading", "Loading · 加载中", new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(500, 40), 24, new Color(0.75f, 0.78f, 0.85f));
        var busy = scene.CreateObject("Busy", canvas);
        busy.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(54, 54));
        busy.AddComponent<BusyIndicator>().Color = Amber;
        scene.CreateObject("SplashScreen").AddComponent<Frontend.SplashHandOver>();
    }

    public static void BuildMainMenu(Scene scene)
    {
        var canvas = Backdrop(scene);
        Widgets.Text(canvas, "Title", "BUSLINE", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(800, 90), 72, Amber);
        Widgets.Text(canvas, "Subtitle", "Test scenes · 测试场景", new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(800, 44), 30, Color.White);

        var y = 250f;
        foreach (var entry in GameHost.Running.Catalogue.Entries)
        {
            if (entry.Kind != SceneKind.Test) continue;
            var name = entry.Name;
            var button = Widgets.Button(canvas, "Open " + name, Spaced(name), new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(420, 70), Blue, 30);
            button.OnClick.AddListener(() => Scenes.Load(name));
            y += 90;
        }
        var exit = Widgets.Button(canvas, "ExitButton", "Exit · 退出", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(260, 64),
            new Color(0.35f, 0.35f, 0.42f), 28);
        exit.OnClick.AddListener(Device.Quit);
    }

    static SceneObject Backdrop(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        var view = camera.AddComponent<Camera>();
        view.ClearFlags = CameraClearFlags.SolidColor;
        view.BackgroundColor = Night;
        return Widgets.Canvas(scene, "Canvas");
    }

    /// <summary>"DemoYard" reads as "Demo Yard" on a button.</summary>
    static string Spaced(string name)
    {
        var text = new System.Text.StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1])) text.Append(' ');
            text.Append(name[i]);
        }
        return text.ToString();
    }
}
