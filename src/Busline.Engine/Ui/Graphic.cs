using Busline.Engine.Rendering;

namespace Busline.Engine.Ui;

/// <summary>A widget that paints: a colour over its rectangle. It receives the pointer while <see cref="RaycastTarget"/> is set.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by a button on the same object from its state (normal, hover, pressed, disabled).</summary>
    public Color Tint { get; internal set; } = Color.White;

    public Color DrawnColor => Color * Tint;

    public RectTransform? Rect => SceneObject.GetComponent<RectTransform>();

    /// <summary>The rectangle in window pixels, from the last layout.</summary>
    public Rendering.Rect ScreenRect { get; internal set; }

    /// <summary>Canvas units to pixels, from the last layout.</summary>
    public float Scale { get; internal set; } = 1f;
}
