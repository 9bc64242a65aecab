namespace Busline.Engine.Ui;

/// <summary>
/// The root of a screen's widgets. Its children are laid out on a reference screen of 1280 × 720 units, scaled so
/// that the whole reference screen fits the window: a window of another shape gets more units across or down, never
/// fewer, so nothing laid out for the reference is cut, and widgets anchored to an edge follow that edge. Canvases
/// paint over the 3D view in <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1280;

    public float ReferenceHeight { get; set; } = 720;

    public int SortOrder { get; set; }

    /// <summary>Canvas units to pixels on a screen of this size.</summary>
    public float ScaleFor(float width, float height) => MathF.Min(width / ReferenceWidth, height / ReferenceHeight);

    protected internal override void OnEnable() => Host.Ui.Add(this);

    protected internal override void OnDisable() => Host.Ui.Remove(this);
}
