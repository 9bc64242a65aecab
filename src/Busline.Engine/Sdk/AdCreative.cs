namespace Busline.Engine.Sdk;

/// <summary>
/// What a house ad shows: a title and a line about Busline, and for a banner its size and place in pixels. The
/// window draws it; headless it is only described.
/// </summary>
public sealed record AdCreative(AdFormat Format, string Title, string Line)
{
    public AdPosition? Position { get; init; }

    public int Width { get; init; }

    public int Height { get; init; }

    public override string ToString() =>
        Position is { } p ? $"{Format} {Width}x{Height} at {p}: {Title} - {Line}" : $"{Format}: {Title} - {Line}";
}
