using Busline.Engine.Rendering;

namespace Busline.Engine.Sdk;

/// <summary>What a house ad's picture shows.</summary>
public enum AdMotif
{
    CityBus,
    FlyingBus,
    TowBus,
    RaceBus,
    Parking,
    Ocean,
    SchoolBus,
}

/// <summary>
/// What a house ad shows: the mode or place it promotes, a headline, a line about it, the button's words, its
/// picture and colours, and for a banner its size and place in pixels. The window draws it; headless it is only
/// described.
/// </summary>
public sealed record AdCreative(AdFormat Format, string Title, string Line)
{
    public string Headline { get; init; } = Title;

    public string CallToAction { get; init; } = "Play now";

    public AdMotif Motif { get; init; }

    public Color Background { get; init; } = new(0.1f, 0.45f, 0.85f);

    public Color Accent { get; init; } = new(1f, 0.72f, 0.1f);

    public AdPosition? Position { get; init; }

    public int Width { get; init; }

    public int Height { get; init; }

    /// <summary>The Chinese words of the ad, where it has them; the English ones stand in for any left out.</summary>
    public string? ChineseHeadline { get; init; }

    public string? ChineseLine { get; init; }

    public string? ChineseCallToAction { get; init; }

    /// <summary>The ad as shown in the player's language.</summary>
    public AdCreative In(bool chinese) => !chinese ? this : this with
    {
        Headline = ChineseHeadline ?? Headline,
        Line = ChineseLine ?? Line,
        CallToAction = ChineseCallToAction ?? CallToAction,
    };

    public override string ToString() =>
        Position is { } p ? $"{Format} {Width}x{Height} at {p}: {Title} - {Line}" : $"{Format}: {Title} - {Line}";
}
