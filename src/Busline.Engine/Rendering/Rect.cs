namespace Busline.Engine.Rendering;

/// <summary>An axis-aligned rectangle: left, top, width and height, with Y growing downwards as on a screen.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole of a viewport in normalised units.</summary>
    public static readonly Rect Unit = new(0, 0, 1, 1);

    public float Right => X + Width;
    public float Bottom => Y + Height;

    public bool Contains(float px, float py) => px >= X && px < X + Width && py >= Y && py < Y + Height;
}
