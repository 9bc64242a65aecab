namespace Busline.Engine.Ui;

/// <summary>
/// The root of a screen's widgets. Its children are laid out on a reference screen of 1280 × 720 units, scaled to
/// the window between matching its width and its height (<see cref="MatchWidthOrHeight"/> 0 to 1). Canvases paint
/// over the 3D view in <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1280;

    public float ReferenceHeight { get; set; } = 720;

    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder { get; set; }

    /// <summary>Canvas units to pixels on a screen of this size.</summary>
    public float ScaleFor(float width, float height)
    {
        var w = MathF.Log2(width / ReferenceWidth);
        var h = MathF.Log2(height / ReferenceHeight);
        return MathF.Pow(2, w + (h - w) * Math.Clamp(MatchWidthOrHeight, 0, 1));
    }

    protected internal override void OnEnable() => Host.Ui.Add(this);

    protected internal override void OnDisable() => Host.Ui.Remove(this);
}
