using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Ads;
using Busline.Game.Content.Prefabs;

namespace Busline.Game.Frontend;

/// <summary>
/// "Splash": the logo on the night sky, a loading bar, and the start-up services: the ad manager that stays for the
/// whole run, the ad permission check, the analytics check and the consent flow, which the splash starts.
/// </summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        var chinese = MainMenuScript.IsChinese(Device.SystemLanguage);
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up; the main camera is found by its tag
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        var view = camera.AddComponent<Camera>();
        view.ClearFlags = CameraClearFlags.SolidColor;
        view.BackgroundColor = MenuUi.Night;

        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var canvas = Widgets.Canvas(scene, "Canvas");
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var glow = Widgets.Panel(canvas, "Glow", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(760, 420), new Color(0.1f, 0.15f, 0.26f, 0.6f), corner: 210);
        // Stryker disable once Statement,Boolean : nothing on the splash takes taps, so a part that catches them changes nothing
        glow.RaycastTarget = false;
        MenuUi.Logo(canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -120), 1f);
        Widgets.Text(canvas, "Title", "BUSLINE", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(900, 120), 104, MenuUi.Amber);
        Widgets.Text(canvas, "Tagline", chinese ? "城市公交驾驶" : "City bus driving, stop by stop", new Vector2(0.5f, 0.5f), new Vector2(0, 118),
            new Vector2(900, 44), 30, MenuUi.Mist);

        LoadingBar(canvas, chinese);

        // The ad manager with Busline's house units and its device check; it lives on across every scene.
        AdsCallerManager.Place(scene);
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        scene.CreateObject("Services").AddComponent<AnalyticsStartup>();
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var consent = scene.CreateObject("UmpManager").AddComponent<UmpManagerz>();
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        scene.CreateObject("SplashScreen").AddComponent<loadLevel>()._UmpManagerz = consent;
    }

    /// <summary>The bar runs while the services start and leaves before the menu comes.</summary>
    static void LoadingBar(SceneObject canvas, bool chinese)
    {
        var panel = Widgets.Panel(canvas, "LoadingPanel", new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(520, 70), Color.Clear);
        // Stryker disable once Statement,Boolean : nothing on the splash takes taps, so a part that catches them changes nothing
        panel.RaycastTarget = false;
        Widgets.Text(panel.SceneObject, "Loading", chinese ? "加载中…" : "Loading…", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(520, 30), 22, MenuUi.Mist);
        var slider = ProgressBar(panel.SceneObject, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(520, 14));
        panel.SceneObject.AddComponent<OFF_LoadingPanel>().handler = slider;
    }

    /// <summary>A slim rounded bar whose amber fill follows a slider's value.</summary>
    internal static Slider ProgressBar(SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Stryker disable once Arithmetic : the painter draws a corner of half the height or more as a pill, so a larger one draws the same
        var track = Widgets.Panel(parent, "Bar", anchor, position, size, new Color(1, 1, 1, 0.14f), corner: size.Y / 2);
        // Stryker disable once Statement,Boolean : a bar whose track and fill catch no taps and whose slider takes no drags needs only one of the two to stay still; a tap on the menu's loading card reaches the card's button either way
        track.RaycastTarget = false;
        // Stryker disable once Arithmetic : the painter draws a corner of half the height or more as a pill, so a larger one draws the same
        var fill = Widgets.Panel(track.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, MenuUi.Amber, corner: size.Y / 2);
        // Stryker disable once Statement,Boolean : a bar whose track and fill catch no taps and whose slider takes no drags needs only one of the two to stay still; a tap on the menu's loading card reaches the card's button either way
        fill.RaycastTarget = false;
        var slider = track.SceneObject.AddComponent<Slider>();
        // Stryker disable once Statement,Boolean : a bar whose track and fill catch no taps and whose slider takes no drags needs only one of the two to stay still; a tap on the menu's loading card reaches the card's button either way
        slider.Interactable = false;
        slider.FillRect = fill.SceneObject.GetComponent<RectTransform>();
        slider.SetValueWithoutNotify(0);
        return slider;
    }
}
