using Busline.Engine.Rendering;
using Busline.Engine.Ui;

namespace Busline.Engine.Sdk;

/// <summary>How much of a house ad's picture fits: a small badge for a banner, or the whole scene.</summary>
public enum AdArtStyle
{
    Icon,
    Scene,
}

/// <summary>The picture of a house ad, drawn in code by the window: the bus on its road, dressed for the mode it promotes.</summary>
public sealed class AdArt : Graphic
{
    public AdArt() => RaycastTarget = false;

    public AdMotif Motif { get; set; }

    public AdArtStyle Style { get; set; }

    public Color Background { get; set; } = new(0.1f, 0.45f, 0.85f);

    public Color Accent { get; set; } = new(1f, 0.72f, 0.1f);
}
