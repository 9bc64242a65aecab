namespace Busline.Engine.Ui;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Text in its rectangle: any mix of Latin and Chinese, in one font, aligned and optionally wrapped to the width.</summary>
public sealed class Label : Graphic
{
    string text = "";

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (ReferenceEquals(text, value) || text == value) return;
            text = value;
            TextVersion++;
        }
    }

    /// <summary>Counts changes of the text, so that the painter re-measures and the font learns new characters only then.</summary>
    public int TextVersion { get; private set; }

    /// <summary>In canvas units.</summary>
    public float FontSize { get; set; } = 24;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at spaces (anywhere between Chinese characters) to fit the width.</summary>
    public bool Wrap { get; set; } = true;
}
