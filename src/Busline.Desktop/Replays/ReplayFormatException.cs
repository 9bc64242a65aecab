namespace Busline.Desktop.Replays;

/// <summary>A replay file that cannot be played: names the file and the line.</summary>
public sealed class ReplayFormatException(string file, int line, string problem)
    : Exception($"{file} line {line}: {problem}")
{
    public string File { get; } = file;

    public int Line { get; } = line;
}
