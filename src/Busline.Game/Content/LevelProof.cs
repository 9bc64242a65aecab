using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Game.Content.Levels;
using Busline.Game.Level;

namespace Busline.Game.Content;

/// <summary>
/// What an author's level file comes to: the reader's faults, then the contract checker's on the built scene and,
/// when asked, whether the autopilot drives it to completion within its time. Each fault is one line
/// <c>file:line: field: reason</c>, as the reader gives them, so an editor can jump to it.
/// </summary>
public static class LevelProof
{
    /// <summary>Game seconds an untimed level may take before the autopilot is said not to finish it.</summary>
    public const float UntimedLimit = 400f;

    /// <summary>The faults of one file (none: it passes) and, when proven, the game seconds the autopilot took.</summary>
    public sealed record Result(string File, IReadOnlyList<string> Faults, double? AutopilotSeconds)
    {
        public bool Passed => Faults.Count == 0;
    }

    /// <summary>Reads <paramref name="bytes"/> as the file <paramref name="path"/> and checks it; the level is never stored or kept.</summary>
    public static Result Check(string path, ReadOnlySpan<byte> bytes, bool prove)
    {
        var file = Path.GetFileName(path);
        var problems = LevelFile.Problems(bytes, file, Path.GetFileNameWithoutExtension(path), out var data);
        if (data is null) return new Result(file, problems.ConvertAll(p => p.Message), null);
        return CheckBuilt(file, data, prove, Shipped(path));
    }

    /// <summary>
    /// A file of the game's own levels folder is checked as the game ships it, granting its list's progress; any
    /// other is a player's level, built as the Custom tab builds it.
    /// </summary>
    static bool Shipped(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? "";
        return folder.EndsWith(Path.Combine("content", "levels"), StringComparison.Ordinal);
    }

    static Result CheckBuilt(string file, LevelData data, bool prove, bool shipped)
    {
        var faults = new List<string>();
        var log = new GameLog();
        var catalogue = new SceneCatalogue { ResetStatics = GameStatics.Reset };
        // Next and the menu's buttons lead here; the proof ends before anyone presses them.
        catalogue.Add(GameCatalogue.Splash, SceneKind.Splash, StartScenes.BuildSplash);
        catalogue.Add(GameCatalogue.MainMenu, SceneKind.Menu, StartScenes.BuildMainMenu);
        catalogue.Add(data.Name, SceneKind.Level, scene =>
        {
            if (shipped) LevelBuilder.Build(scene, data);
            else CustomLevels.Build(scene, data);
        });
        using var host = new GameHost(new GameHostOptions { Catalogue = catalogue, Log = log, ResetStatics = GameStatics.Reset });
        var autopilot = new AutopilotSystem();
        if (prove) host.AddSystem(autopilot);
        if (!host.Start(data.Name))
        {
            foreach (var line in log.Lines(LogLevel.Error)) faults.Add($"{file}:1: scene: {line}");
            return new Result(file, faults, null);
        }
        Contract(file, host, faults);
        // Once more after the first frames, when set-up has hidden the marks and the cars have gathered their paths.
        host.RunFrames(5);
        Contract(file, host, faults);
        if (faults.Count > 0 || !prove) return new Result(file, Distinct(faults), null);

        var limit = data.TimeLimit > 0 ? data.TimeLimit : UntimedLimit;
        var level = InGameManagerScript.instance!;
        while (host.Clock.GameTime < limit + 1 && !Autopilot.Completed(level) && !Failed(level) && !host.QuitRequested)
            host.RunFrame(1f / 60f);
        var seconds = Math.Round(host.Clock.GameTime, 1);
        if (Autopilot.Completed(level) && !Failed(level) && (data.TimeLimit <= 0 || seconds <= data.TimeLimit))
            return new Result(file, faults, seconds);
        var why = Failed(level) ? (level.TimeFinished ? "the time ran out" : "the level failed")
            : $"not complete after {seconds:0.#} s";
        var target = data.TimeLimit > 0 ? $" (time limit {data.TimeLimit:0.#} s)" : $" (untimed; given {UntimedLimit:0} s)";
        faults.Add($"{file}:1: autopilot: {why} at {Where(level)}{target}");
        return new Result(file, faults, null);
    }

    /// <summary>A failure shows its panel; a mine's blast shows it without raising the flag.</summary>
    static bool Failed(InGameManagerScript level) =>
        level.MissionFailed || level.TimeFinished || level.MissonFailedPanel is { ActiveInHierarchy: true };

    /// <summary>How far the route got, for the author to look there.</summary>
    static string Where(InGameManagerScript level)
    {
        var next = level.bussmarks.FindIndex(m => m.ActiveSelf);
        return next >= 0 ? $"stops[{next}] (stop {next + 1} of {level.bussmarks.Count})" : "the end of the route";
    }

    static void Contract(string file, GameHost host, List<string> faults)
    {
        foreach (var fault in ContractChecker.Check(host)) faults.Add($"{file}:1: scene: {fault}");
    }

    static List<string> Distinct(List<string> faults)
    {
        var seen = new HashSet<string>();
        return faults.FindAll(seen.Add);
    }
}
