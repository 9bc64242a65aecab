/*
 * Builds scene objects with their components attached and filled in, both flat UI widgets and,
 * through Solid, meshes in the world. Panel is the base of the larger widgets: Button puts a press
 * component and a stretched Text on one, and SteeringWheel stacks five. The class keeps nothing
 * between calls; each method returns a component or object through which the caller wires up the
 * rest.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;

namespace Busline.Game.Content.Prefabs;

/// <summary>Short ways to put widgets on a canvas in scene builders.</summary>
public static class Widgets
{
    public static SceneObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var o = scene.CreateObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>
    /// The child is created in the parent's own scene, so no scene has to be passed. A corner of 0
    /// leaves the panel square; half the side of a square panel makes it round.
    /// </summary>
    public static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float corner = 0)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, size);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = corner;
        return image;
    }

    public static Label Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, size);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred caption; the caption is a child named "Text".</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, float fontSize = 26)
    {
        var image = Panel(parent, name, anchor, position, size, color, corner: 14);
        var button = image.SceneObject.AddComponent<Button>();
        var text = Text(image.SceneObject, "Text", caption, Vector2.Zero, Vector2.Zero, Vector2.Zero, fontSize, Color.White);
        // Stretch sets the caption's real extent from the button, which is why the zero anchor,
        // position and size above are only placeholders.
        text.SceneObject.GetComponent<RectTransform>()!.Stretch(6);
        return button;
    }

    /// <summary>
    /// The on-screen steering wheel: a light rim round a dark face, spokes to a hub, and a mark inside the rim that
    /// shows its turn. The whole round takes the pointer.
    /// </summary>
    public static (SceneObject Wheel, RectTransform Mark) SteeringWheel(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var wheel = Panel(parent, "SteeringWheel", anchor, position, new Vector2(220, 220), new Color(0.55f, 0.56f, 0.6f, 0.9f), corner: 110);
        var face = Panel(wheel.SceneObject, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 180), new Color(0.12f, 0.12f, 0.14f, 0.85f), corner: 90);
        // The parts lying over the wheel ignore the pointer, so a press on any of them reaches the
        // wheel's own image.
        face.RaycastTarget = false;
        // At 184 wide the bar reaches 92 from the centre, 2 past the face's radius of 90, so it
        // meets the rim without a gap.
        var spokes = Panel(wheel.SceneObject, "Spokes", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(184, 16), new Color(0.55f, 0.56f, 0.6f, 0.9f), corner: 8);
        spokes.RaycastTarget = false;
        var hub = Panel(wheel.SceneObject, "Hub", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70), new Color(0.35f, 0.35f, 0.4f), corner: 35);
        hub.RaycastTarget = false;
        var mark = Panel(wheel.SceneObject, "Rim Mark", new Vector2(0.5f, 0.5f), new Vector2(0, -84), new Vector2(26, 26), new Color(1f, 0.7f, 0.1f), corner: 13);
        mark.RaycastTarget = false;
        var rect = mark.SceneObject.GetComponent<RectTransform>()!;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        return (wheel.SceneObject, rect);
    }

    /// <summary>
    /// Position and scale are local, so with a parent they follow its pose, and without one they
    /// are world values.
    /// </summary>
    public static MeshRenderer Solid(Scene scene, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // The material is shared, not copied here: solids given the same one change together.
        r.SharedMaterial = material;
        return r;
    }
}
