using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Content.Prefabs;

namespace Busline.Game.Frontend;

/// <summary>
/// The front end's look: its colours and the widgets its screens are made of. Every text is an English and a
/// Chinese label on one owner, entered as a pair in the lists the menu swaps; the scene opens on one of them.
/// </summary>
internal sealed class MenuUi(List<SceneObject> english, List<SceneObject> chinese, bool chineseFirst)
{
    public static readonly Color Night = new(0.05f, 0.07f, 0.12f);
    public static readonly Color Card = new(0.09f, 0.12f, 0.18f, 0.95f);
    public static readonly Color CardEdge = new(0.2f, 0.26f, 0.36f, 0.95f);
    public static readonly Color Shade = new(0.02f, 0.03f, 0.06f, 0.72f);
    public static readonly Color Amber = new(1f, 0.72f, 0.1f);
    public static readonly Color Green = new(0.15f, 0.62f, 0.32f);
    public static readonly Color Blue = new(0.16f, 0.45f, 0.85f);
    public static readonly Color Slate = new(0.27f, 0.32f, 0.42f);
    public static readonly Color Red = new(0.78f, 0.24f, 0.2f);
    public static readonly Color Mist = new(0.72f, 0.77f, 0.86f);
    public static readonly Color Ink = new(0.08f, 0.09f, 0.12f);

    public bool ChineseFirst => chineseFirst;

    /// <summary>A text in both languages, stretched over its owner less an inset.</summary>
    public void Pair(SceneObject owner, string en, string zh, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, float inset = 4)
    {
        var e = Label(owner, "English", en, size, color, alignment, inset);
        var c = Label(owner, "Chinese", zh, size, color, alignment, inset);
        e.SceneObject.SetActive(!chineseFirst);
        c.SceneObject.SetActive(chineseFirst);
        english.Add(e.SceneObject);
        chinese.Add(c.SceneObject);
    }

    /// <summary>A text in both languages on its own rectangle.</summary>
    public SceneObject Text(SceneObject parent, string name, string en, string zh, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, size);
        Pair(o, en, zh, fontSize, color, alignment, 0);
        return o;
    }

    public Button Button(SceneObject parent, string name, string en, string zh, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        float fontSize = 28, Color? textColor = null)
    {
        // Stryker disable once Arithmetic : twice the height is past 16 for every button, so the minimum stays 16
        var image = Widgets.Panel(parent, name, anchor, position, size, color, corner: Math.Min(16, size.Y / 2));
        var button = image.SceneObject.AddComponent<Button>();
        Pair(image.SceneObject, en, zh, fontSize, textColor ?? Color.White);
        return button;
    }

    /// <summary>A button whose caption reads the same in both languages ("<", "中文").</summary>
    public static Button Plain(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, float fontSize = 28)
    {
        var button = Widgets.Button(parent, name, caption, anchor, position, size, color, fontSize);
        // Stryker disable once Arithmetic : twice the height is past 16 for every button, so the minimum stays 16
        button.SceneObject.GetComponent<Image>()!.CornerRadius = Math.Min(16, size.Y / 2);
        return button;
    }

    /// <summary>A rounded card with a thin lighter edge.</summary>
    public static SceneObject CardAt(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var edge = Widgets.Panel(parent, name, anchor, position, size, CardEdge, corner: 24);
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var fill = Widgets.Panel(edge.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Card, corner: 22);
        fill.SceneObject.GetComponent<RectTransform>()!.Stretch(2);
        fill.RaycastTarget = false;
        return edge.SceneObject;
    }

    /// <summary>A full-screen panel that dims what lies under it and catches its taps.</summary>
    public static SceneObject Overlay(SceneObject parent, string name, Color color)
    {
        var panel = Widgets.Panel(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, color);
        panel.SceneObject.GetComponent<RectTransform>()!.Stretch();
        return panel.SceneObject;
    }

    /// <summary>An empty rectangle to group widgets; it catches no taps.</summary>
    public static SceneObject Group(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, size);
        return o;
    }

    public static SceneObject Stretched(SceneObject parent, string name)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    static Label Label(SceneObject owner, string name, string text, float size, Color color, TextAnchor alignment, float inset)
    {
        var label = Widgets.Text(owner, name, text, Vector2.Zero, Vector2.Zero, Vector2.Zero, size, color, alignment);
        label.SceneObject.GetComponent<RectTransform>()!.Stretch(inset);
        return label;
    }

    /// <summary>
    /// The game's logo: a side view of a yellow bus over the road, and the name. <paramref name="scale"/> 1 is the
    /// splash's size, 260 × 120 units for the bus.
    /// </summary>
    public static SceneObject Logo(SceneObject parent, Vector2 anchor, Vector2 position, float scale)
    {
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var logo = Group(parent, "Logo", anchor, position, new Vector2(300, 150) * scale);
        var bus = Group(logo, "Logo Bus", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(260, 120) * scale);
        Vector2 S(float x, float y) => new Vector2(x, y) * scale;
        Widgets.Panel(bus, "Road", new Vector2(0.5f, 1), S(0, 6), S(300, 6), Mist.WithAlpha(0.5f), corner: 3 * scale).RaycastTarget = false;
        Widgets.Panel(bus, "Body", new Vector2(0, 0), S(0, 10), S(260, 92), Amber, corner: 18 * scale).RaycastTarget = false;
        Widgets.Panel(bus, "Roof Line", new Vector2(0, 0), S(14, 4), S(232, 10), new Color(1f, 0.85f, 0.4f), corner: 5 * scale).RaycastTarget = false;
        for (var i = 0; i < 4; i++)
            Widgets.Panel(bus, "Window", new Vector2(0, 0), S(16 + i * 50, 24), S(40, 32), new Color(0.12f, 0.2f, 0.32f), corner: 6 * scale).RaycastTarget = false;
        Widgets.Panel(bus, "Door", new Vector2(0, 0), S(218, 24), S(28, 62), new Color(0.12f, 0.2f, 0.32f), corner: 5 * scale).RaycastTarget = false;
        Widgets.Panel(bus, "Stripe", new Vector2(0, 0), S(0, 66), S(212, 8), Ink, corner: 0).RaycastTarget = false;
        Widgets.Panel(bus, "Lamp", new Vector2(0, 0), S(248, 78), S(10, 10), new Color(1f, 0.97f, 0.8f), corner: 5 * scale).RaycastTarget = false;
        foreach (var x in new[] { 46f, 196f })
        {
            Widgets.Panel(bus, "Wheel", new Vector2(0, 0), S(x - 22, 80), S(44, 44), Ink, corner: 22 * scale).RaycastTarget = false;
            Widgets.Panel(bus, "Hub", new Vector2(0, 0), S(x - 9, 93), S(18, 18), Mist, corner: 9 * scale).RaycastTarget = false;
        }
        return logo;
    }
}
