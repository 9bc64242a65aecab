namespace Busline.Game.Content.Levels;

/// <summary>
/// The most a level file may hold, checked by the reader with the file's line. Every bound stands far above what a
/// real level needs, and low enough that a level at all of them still plays at frame rate (the README lists them).
/// </summary>
public static class LevelLimits
{
    /// <summary>Bytes of one level file.</summary>
    public const long FileBytes = 4 * 1024 * 1024;
}
