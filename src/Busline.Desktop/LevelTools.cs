using System.Globalization;
using Busline.Game.Content;

namespace Busline.Desktop;

/// <summary>
/// The tools for level authors beside the game: <c>busline check LEVEL.json… [--prove]</c> and
/// <c>busline map LEVEL.json --out FILE.png</c>. They read files, never the player's store.
/// </summary>
public static class LevelTools
{
    public const string CheckCommand = "check";
    public const string MapCommand = "map";

    const string CheckUsage = "usage: busline check LEVEL.json... [--prove]";

    /// <summary>True when <paramref name="args"/> ask for one of the tools; <paramref name="code"/> is then its exit code.</summary>
    public static bool TryRun(string[] args, TextWriter stdout, TextWriter stderr, out int code)
    {
        code = 0;
        if (args.Length == 0) return false;
        switch (args[0])
        {
            case CheckCommand or "--check":
                code = Check(args[1..], stdout, stderr);
                return true;
            case MapCommand or "--map":
                code = LevelMapCommand.Run(args[1..], stdout, stderr);
                return true;
            default:
                return false;
        }
    }

    /// <summary>One line per fault, or "file: ok" (with the autopilot's time when proven); 0 all pass, 1 one fails, 2 bad usage.</summary>
    public static int Check(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var prove = false;
        var files = new List<string>();
        foreach (var arg in args)
        {
            if (arg is "--help" or "-h")
            {
                stdout.WriteLine(CheckUsage);
                stdout.WriteLine("Reads each level file, checks the built scene and, with --prove, drives it with the autopilot headless.");
                return 0;
            }
            if (arg == "--prove") prove = true;
            else if (arg.StartsWith('-') && arg != "-")
            {
                stderr.WriteLine($"busline check: unknown option '{arg}' ({CheckUsage})");
                return Cli.Usage;
            }
            else files.Add(arg);
        }
        if (files.Count == 0)
        {
            stderr.WriteLine($"busline check: no level file given ({CheckUsage})");
            return Cli.Usage;
        }
        var failed = false;
        foreach (var path in files)
        {
            var result = Read(path, out var bytes) is { } unreadable
                ? new LevelProof.Result(Path.GetFileName(path), [unreadable], null)
                : LevelProof.Check(path, bytes, prove);
            if (result.Passed)
                stdout.WriteLine(result.AutopilotSeconds is { } s
                    ? string.Create(CultureInfo.InvariantCulture, $"{path}: ok (autopilot {s:0.0} s)")
                    : $"{path}: ok");
            else
            {
                failed = true;
                foreach (var fault in result.Faults) stdout.WriteLine(AtPath(path, fault));
            }
        }
        stdout.Flush();
        return failed ? 1 : 0;
    }

    /// <summary>The reader names the file alone; the author gave a path, and the line leads there.</summary>
    internal static string AtPath(string path, string fault)
    {
        var name = Path.GetFileName(path);
        return fault.StartsWith(name + ":", StringComparison.Ordinal) ? path + fault[name.Length..] : fault;
    }

    /// <summary>The file's bytes, or the fault line that says why it cannot be had.</summary>
    internal static string? Read(string path, out byte[] bytes)
    {
        bytes = [];
        try
        {
            if (Directory.Exists(path)) return $"{Path.GetFileName(path)}:0: file: is a folder, not a level file";
            // Only a regular file, and no bigger than any level: a pipe would hold the check until something wrote to it.
            bytes = Engine.Files.RegularFile.ReadAllBytes(path, Busline.Game.Content.Levels.LevelLimits.FileBytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{Path.GetFileName(path)}:0: file: cannot be read: {e.Message}";
        }
    }
}
