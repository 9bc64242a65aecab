using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Busline.Engine;
using Busline.Engine.Devices;

namespace Busline.Desktop;

/// <summary>
/// The <c>busline</c> command line. A bad option or value gets one line on standard error naming it and exit code 2,
/// before anything is opened or written.
/// </summary>
public static class Cli
{
    public const int Usage = 2;

    static readonly Option<string> SceneOption = Text("--scene", "NAME", "Start in this scene instead of the splash", "--scene takes a scene name");
    static readonly Option<bool> HeadlessOption = new("--headless") { Description = "No window and no sound: fixed 1/60 s frames as fast as the machine runs" };
    static readonly Option<long?> FramesOption = Parsed<long?>("--frames", "N", "Quit after N frames",
        t => long.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 ? n : null,
        "--frames takes a whole number of frames, 1 or more");
    static readonly Option<double?> SecondsOption = Parsed<double?>("--seconds", "S", "Quit after S seconds of game time",
        t => double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s) ? s : null,
        "--seconds takes a number of seconds above 0");
    static readonly Option<int?> MemoryOption = Parsed<int?>("--memory-mb", "N", "Emulate a device with this much system memory",
        t => int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 ? n : null,
        "--memory-mb takes a whole number of megabytes, 1 or more");
    static readonly Option<SystemLanguage?> LanguageOption = Parsed("--language", "en|zh", "Emulate the system language", ParseLanguage,
        "--language takes en or zh");
    static readonly Option<RuntimePlatform?> PlatformOption = Parsed("--platform", "desktop|android|ios", "Emulate a platform", ParsePlatform,
        "--platform takes desktop, android or ios");
    static readonly Option<bool> OfflineOption = new("--offline") { Description = "Emulate a device without internet" };
    static readonly Option<string> DataDirOption = Text("--data-dir", "DIR", "Where stored settings, analytics and logs live", "--data-dir takes a folder");
    static readonly Option<string> SummaryOption = Text("--summary", "FILE", "Write the JSON summary at exit to FILE (- for standard output)",
        "--summary takes a file, or - for standard output");
    static readonly Option<int?> WidthOption = Parsed<int?>("--width", "W", "Window width in pixels",
        t => int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 160 and <= 16384 ? n : null,
        "--width takes a whole number of pixels from 160 to 16384");
    static readonly Option<int?> HeightOption = Parsed<int?>("--height", "H", "Window height in pixels",
        t => int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 120 and <= 16384 ? n : null,
        "--height takes a whole number of pixels from 120 to 16384");
    static readonly Option<int?> MaxFpsOption = Parsed<int?>("--max-fps", "N", "Show at most N frames a second in the window, whatever the game asks (0: as many as it can, for measuring)",
        t => int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 0 and <= 1000 ? n : null,
        "--max-fps takes a whole number of frames a second from 0 to 1000");
    static readonly Option<bool> FixedStepOption = new("--fixed-step")
    {
        Description = "In the window too, advance the game 1/60 s a frame whatever the frame took, and draw as fast as the machine goes: the same frames as headless, on any machine",
    };
    static readonly Option<int?> DrawEveryOption = Parsed<int?>("--draw-every", "N", "Draw one frame in N in the window, and always the last one and a screenshot's (for a test that looks at the end of a long run)",
        t => int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 1000 ? n : null,
        "--draw-every takes a whole number of frames from 1 to 1000");
    static readonly Option<bool> FullscreenOption = new("--fullscreen") { Description = "Start full screen (F11 or Alt+Enter toggles)" };
    static readonly Option<bool> WindowedOption = new("--windowed") { Description = "Start in a window (the default)" };
    static readonly Option<string> ScreenshotOption = Text("--screenshot", "FILE", "Save a PNG of the last frame to FILE", "--screenshot takes a file");
    static readonly Option<string> RecordOption = Text("--record", "FILE", "Record the input to FILE as a replay", "--record takes a file");
    static readonly Option<string> ReplayOption = Text("--replay", "FILE", "Play the input recorded in FILE", "--replay takes a file");
    static readonly Option<bool> AutopilotOption = new("--autopilot") { Description = "The bus drives the level's route by itself" };
    static readonly Option<bool> ListScenesOption = new("--list-scenes") { Description = "Print the scene catalogue and quit" };

    /// <summary>An option whose one value is turned by <paramref name="parse"/>; null from it is a usage error.</summary>
    static Option<T> Parsed<T>(string name, string helpName, string description, Func<string, T> parse, string error) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = r =>
        {
            var value = r.Tokens.Count == 1 ? parse(r.Tokens[0].Value) : default;
            if (value is null) r.AddError($"{error}, not '{string.Join(' ', r.Tokens.Select(t => t.Value))}'");
            return value!;
        },
    };

    static Option<string> Text(string name, string helpName, string description, string error) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = r =>
        {
            var value = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
            if (string.IsNullOrWhiteSpace(value)) r.AddError($"{error}, not '{string.Join(' ', r.Tokens.Select(t => t.Value))}'");
            // Bytes that are not UTF-8 reach us as U+FFFD: the name would silently be another file or folder.
            else if (value.Contains('\uFFFD', StringComparison.Ordinal)) r.AddError($"{name}: '{value}' is not valid UTF-8; name it in UTF-8");
            return value!;
        },
    };

    static RootCommand BuildCommand()
    {
        var root = new RootCommand("Busline: drive a bus through the city, stop by stop.");
        foreach (var option in new Option[]
                 {
                     SceneOption, HeadlessOption, FramesOption, SecondsOption, MemoryOption, LanguageOption, PlatformOption,
                     OfflineOption, DataDirOption, SummaryOption, WidthOption, HeightOption, MaxFpsOption, FixedStepOption, DrawEveryOption, FullscreenOption, WindowedOption,
                     ScreenshotOption, RecordOption, ReplayOption, AutopilotOption, ListScenesOption,
                 })
            root.Options.Add(option);
        return root;
    }

    /// <summary>Parses and runs; returns the process exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Func<SceneCatalogue> catalogue)
    {
        if (LevelTools.TryRun(args, stdout, stderr, out var toolCode)) return toolCode;
        var root = BuildCommand();
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            stderr.WriteLine("busline: " + result.Errors[0].Message);
            return Usage;
        }
        if (root.Options.OfType<VersionOption>().FirstOrDefault() is { } version && result.GetResult(version) is not null)
        {
            // The built-in action names the process's entry assembly, which is a test host when tests call us.
            stdout.WriteLine(Version);
            return 0;
        }
        // The root has no action of its own: one here is --help or --version.
        if (result.Action is not null)
            return result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });

        var scenes = catalogue();
        // Players' own levels come after every shipped scene, so none of them moves a shipped build index.
        Busline.Game.Content.CustomLevels.AddTo(scenes, DataFolders.Resolve(result.GetValue(DataDirOption)).Data);
        if (result.GetValue(ListScenesOption))
        {
            ListScenes(scenes, stdout);
            return 0;
        }

        if (result.GetValue(HeadlessOption) && result.GetValue(ScreenshotOption) is not null)
        {
            stderr.WriteLine("busline: --screenshot needs the window; it cannot be used with --headless");
            return Usage;
        }
        if (result.GetValue(FullscreenOption) && result.GetValue(WindowedOption))
        {
            stderr.WriteLine("busline: --fullscreen and --windowed cannot both be given");
            return Usage;
        }
        if (result.GetValue(ScreenshotOption) is { } shot && !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            stderr.WriteLine($"busline: --screenshot saves a PNG; its file must end in .png, not '{shot}'");
            return Usage;
        }
        if (CheckOutputs(result) is { } outputProblem)
        {
            stderr.WriteLine("busline: " + outputProblem);
            return Usage;
        }
        Replays.ReplayFile? replay = null;
        if (result.GetValue(ReplayOption) is { } replayFile)
        {
            try
            {
                replay = Replays.ReplayFile.Load(replayFile);
            }
            catch (Replays.ReplayFormatException e)
            {
                stderr.WriteLine($"busline: --replay: {e.Message}");
                return Usage;
            }
        }

        var options = new RunOptions
        {
            Scene = result.GetValue(SceneOption) ?? replay?.Scene,
            Width = result.GetValue(WidthOption),
            Height = result.GetValue(HeightOption),
            MaxFps = result.GetValue(MaxFpsOption),
            FixedStep = result.GetValue(FixedStepOption),
            DrawEvery = result.GetValue(DrawEveryOption),
            Fullscreen = result.GetValue(FullscreenOption) ? true : result.GetValue(WindowedOption) ? false : null,
            Screenshot = result.GetValue(ScreenshotOption),
            Record = result.GetValue(RecordOption),
            ReplayPath = result.GetValue(ReplayOption),
            Replay = replay,
            Headless = result.GetValue(HeadlessOption),
            Frames = result.GetValue(FramesOption),
            Seconds = result.GetValue(SecondsOption),
            MemoryMb = result.GetValue(MemoryOption) ?? replay?.Device.MemoryMb,
            Language = result.GetValue(LanguageOption) ?? replay?.Device.Language,
            Platform = result.GetValue(PlatformOption) ?? replay?.Device.Platform,
            Offline = result.GetValue(OfflineOption) || replay?.Device.Offline == true,
            Quality = replay?.Device.Quality,
            DataDir = result.GetValue(DataDirOption),
            Summary = result.GetValue(SummaryOption),
            Autopilot = result.GetValue(AutopilotOption),
        };
        if (options.Scene is { } name && scenes.Find(name) is null)
        {
            var from = result.GetValue(SceneOption) is null ? $"--replay: {options.ReplayPath}" : "--scene";
            stderr.WriteLine($"busline: {from}: no scene is named '{name}' (busline --list-scenes shows them)");
            return Usage;
        }
        return GameSession.Run(options, scenes, stdout, stderr);
    }

    /// <summary>Every file the run writes against every file it reads, before anything is opened.</summary>
    static string? CheckOutputs(ParseResult result)
    {
        var outputs = new List<(string, string)>();
        if (result.GetValue(SummaryOption) is { } summary && summary != "-") outputs.Add(("--summary", summary));
        if (result.GetValue(RecordOption) is { } record) outputs.Add(("--record", record));
        if (result.GetValue(ScreenshotOption) is { } screenshot) outputs.Add(("--screenshot", screenshot));
        if (outputs.Count == 0) return null;
        var inputs = new List<(string, string)>();
        if (result.GetValue(ReplayOption) is { } replay) inputs.Add(("the replay --replay plays", replay));
        var folders = DataFolders.Resolve(result.GetValue(DataDirOption));
        foreach (var name in DataFolders.DataFiles) inputs.Add(($"the game's own {name}", Path.Combine(folders.Data, name)));
        inputs.Add(("the game's own log", Path.Combine(folders.State, DataFolders.LogFile)));
        return OutputFiles.Check(outputs, inputs);
    }

    public static string Version =>
        typeof(Cli).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion.Split('+')[0] ?? "0";

    public static void ListScenes(SceneCatalogue scenes, TextWriter stdout)
    {
        foreach (var e in scenes.Entries)
        {
            var line = string.Create(CultureInfo.InvariantCulture, $"{e.BuildIndex}\t{e.Name}\t{SceneCatalogue.KindName(e.Kind)}");
            if (e.Kind == SceneKind.Level) line += $"\t{e.MenuList}\t{e.Number}";
            stdout.WriteLine(line);
        }
    }

    static SystemLanguage? ParseLanguage(string? value) => value switch
    {
        null => null,
        "en" => SystemLanguage.English,
        "zh" => SystemLanguage.ChineseSimplified,
        _ => null,
    };

    static RuntimePlatform? ParsePlatform(string? value) => value switch
    {
        null => null,
        "desktop" => RuntimePlatform.Desktop,
        "android" => RuntimePlatform.Android,
        "ios" => RuntimePlatform.IPhonePlayer,
        _ => null,
    };
}
