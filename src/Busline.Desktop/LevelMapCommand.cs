using System.Globalization;
using Busline.Game.Content;
using Busline.Game.Content.Levels;

namespace Busline.Desktop;

/// <summary><c>busline map LEVEL.json --out FILE.png [--size PIXELS]</c>: a top-down picture of a level, painted without a window.</summary>
public static class LevelMapCommand
{
    const string Usage = "usage: busline map LEVEL.json --out FILE.png [--size PIXELS]";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? level = null;
        string? output = null;
        var size = 1200;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    stdout.WriteLine(Usage);
                    return 0;
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                case "--size" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s is >= 200 and <= 8000:
                    size = s;
                    i++;
                    break;
                case "--size":
                    stderr.WriteLine($"busline map: --size takes a whole number of pixels from 200 to 8000 ({Usage})");
                    return Cli.Usage;
                case var a when a.StartsWith('-'):
                    stderr.WriteLine($"busline map: unknown option or missing value '{a}' ({Usage})");
                    return Cli.Usage;
                case var a when level is null:
                    level = a;
                    break;
                default:
                    stderr.WriteLine($"busline map: one level file at a time ({Usage})");
                    return Cli.Usage;
            }
        }
        if (level is null || output is null)
        {
            stderr.WriteLine($"busline map: {(level is null ? "no level file given" : "no --out picture given")} ({Usage})");
            return Cli.Usage;
        }

        if (LevelTools.Read(level, out var bytes) is { } unreadable)
        {
            stdout.WriteLine(LevelTools.AtPath(level, unreadable));
            return 1;
        }
        var problems = LevelFile.Problems(bytes, Path.GetFileName(level), Path.GetFileNameWithoutExtension(level), out var data);
        if (data is null)
        {
            foreach (var p in problems) stdout.WriteLine(LevelTools.AtPath(level, p.Message));
            return 1;
        }
        var map = LevelMap.Of(data);
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        using var painter = new LevelMapPainter(map, size, Path.Combine(AppContext.BaseDirectory, "fonts"));
        painter.Paint(map);
        if (!painter.Save(output))
        {
            stderr.WriteLine($"busline map: cannot write {output}");
            return 1;
        }
        stdout.WriteLine($"{output}: {painter.Width}x{painter.Height}");
        return 0;
    }
}
