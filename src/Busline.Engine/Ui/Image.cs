namespace Busline.Engine.Ui;

public enum FillMethod
{
    /// <summary>The whole rectangle.</summary>
    None,
    /// <summary>From the left edge to <see cref="Image.FillAmount"/> of the width.</summary>
    Horizontal,
    /// <summary>From the bottom edge up.</summary>
    Vertical,
    /// <summary>A pie clockwise from the top, as round gauges fill.</summary>
    Radial,
}

/// <summary>A coloured (optionally textured, rounded) rectangle; a filled one draws a gauge.</summary>
public sealed class Image : Graphic
{
    float fill = 1f;

    public Rendering.ProceduralTexture? Texture { get; set; }

    public FillMethod FillMethod { get; set; }

    public float FillAmount
    {
        get => fill;
        set => fill = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get; set; }
}
