namespace Busline.Desktop.Replays;

/// <summary>A replay file that cannot be played: names the file and the line.</summary>
public sealed class ReplayFormatException(string file, int line, string problem)
    : Exception(line > 0 ? $"{file} line {line}: {problem}" : $"{file}: {problem}")
{
    public string File { get; } = file;

    public int Line { get; } = line;
}
