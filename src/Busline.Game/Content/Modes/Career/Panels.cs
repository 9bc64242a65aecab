using System.Globalization;
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Content.Prefabs;
using Busline.Game.Level;

namespace Busline.Game.Content.Modes.Career;

/// <summary>The career levels' own texts on the level's interface: notices, the fuel gauge's dress and the race start message.</summary>
internal static class Panels
{
    /// <summary>Puts the level's own words on a message panel built with the interface's stock text.</summary>
    public static void Retext(SceneObject panel, string en, string zh)
    {
        if (panel.FindChild("English")?.GetComponent<Label>() is { } english) english.Text = en;
        if (panel.FindChild("Chinese")?.GetComponent<Label>() is { } chinese) chinese.Text = zh;
    }

    /// <summary>The objective panel with the level's own objective, tall enough for two or three lines of it.</summary>
    public static void Objective(SceneObject panel, string en, string zh)
    {
        Retext(panel, en, zh);
        panel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 150));
        foreach (var name in new[] { "English", "Chinese" })
            if (panel.FindChild(name)?.GetComponent<RectTransform>() is { } text) text.Stretch(18);
    }

    /// <summary>
    /// The fuel gauge at the top, where the timer would be: a bar under glass with its name on it, so that the part
    /// burnt shows as an empty tank.
    /// </summary>
    public static Image FuelGauge(InGameManagerScript level)
    {
        var panel = level.FuelPanel!;
        panel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(320, 40));
        var glass = Widgets.Panel(panel, "Fuel Glass", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(1f, 1f, 1f, 0.16f), corner: 8);
        glass.SceneObject.GetComponent<RectTransform>()!.Stretch();
        glass.RaycastTarget = false;
        LevelUi.Pair(level, panel, "FUEL", "燃油", 24, Color.White);
        return panel.GetComponent<Image>()!;
    }

    /// <summary>
    /// The race start message on the fuel stop's message panel, taller, with the OK that starts the race:
    /// <paramref name="started"/> runs after the level's own start step.
    /// </summary>
    public static void RaceStart(InGameManagerScript level, float seconds, Action started)
    {
        var panel = level.Gasfull!;
        var s = seconds.ToString("0", CultureInfo.InvariantCulture);
        Retext(panel, $"Traffic race! Reach the next stops through the traffic in {s} s.", $"交通竞速！在{s}秒内穿过车流到达后面的车站。");
        panel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680, 190));
        foreach (var name in new[] { "English", "Chinese" })
            panel.FindChild(name)?.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(640, 90));
        var ok = Widgets.Button(panel, CareerLevel.RaceOkButton, "", new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(220, 60), new Color(0.15f, 0.62f, 0.3f, 0.95f));
        ok.SceneObject.FindChild("Text")?.SetActive(false);
        LevelUi.Pair(level, ok.SceneObject, "OK", "确定", 30, Color.White);
        ok.OnClick.AddListener(level.trafficRacer_OkBtn);
        ok.OnClick.AddListener(started);
        FocusScope.On(panel, ok, null);
    }
}
