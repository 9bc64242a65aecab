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

    static readonly Option<string> SceneOption = new("--scene") { Description = "Start in this scene instead of the splash", HelpName = "NAME" };
    static readonly Option<bool> HeadlessOption = new("--headless") { Description = "No window and no sound: fixed 1/60 s frames as fast as the machine runs" };
    static readonly Option<long?> FramesOption = new("--frames") { Description = "Quit after N frames", HelpName = "N" };
    static readonly Option<double?> SecondsOption = new("--seconds") { Description = "Quit after S seconds of game time", HelpName = "S" };
    static readonly Option<int?> MemoryOption = new("--memory-mb") { Description = "Emulate a device with this much system memory", HelpName = "N" };
    static readonly Option<string> LanguageOption = new("--language") { Description = "Emulate the system language: en or zh", HelpName = "en|zh" };
    static readonly Option<string> PlatformOption = new("--platform") { Description = "Emulate a platform: desktop, android or ios", HelpName = "desktop|android|ios" };
    static readonly Option<bool> OfflineOption = new("--offline") { Description = "Emulate a device without internet" };
    static readonly Option<string> DataDirOption = new("--data-dir") { Description = "Where stored settings, analytics and logs live", HelpName = "DIR" };
    static readonly Option<string> SummaryOption = new("--summary") { Description = "Write the JSON summary at exit to FILE (- for standard output)", HelpName = "FILE" };
    static readonly Option<bool> ListScenesOption = new("--list-scenes") { Description = "Print the scene catalogue and quit" };

    static Cli()
    {
        FramesOption.Validators.Add(r => Require(r, r.GetValueOrDefault<long?>() is null or >= 1, "--frames takes a whole number of frames, 1 or more"));
        SecondsOption.Validators.Add(r => Require(r, r.GetValueOrDefault<double?>() is not { } s || (s > 0 && double.IsFinite(s)), "--seconds takes a number of seconds above 0"));
        MemoryOption.Validators.Add(r => Require(r, r.GetValueOrDefault<int?>() is null or >= 1, "--memory-mb takes a whole number of megabytes, 1 or more"));
        LanguageOption.Validators.Add(r => Require(r, ParseLanguage(r.GetValueOrDefault<string>()) is not null, "--language takes en or zh"));
        PlatformOption.Validators.Add(r => Require(r, ParsePlatform(r.GetValueOrDefault<string>()) is not null, "--platform takes desktop, android or ios"));
        DataDirOption.Validators.Add(r => Require(r, !string.IsNullOrWhiteSpace(r.GetValueOrDefault<string>()), "--data-dir takes a folder"));
        SummaryOption.Validators.Add(r => Require(r, !string.IsNullOrWhiteSpace(r.GetValueOrDefault<string>()), "--summary takes a file, or - for standard output"));
    }

    static void Require(OptionResult result, bool ok, string message)
    {
        if (!ok) result.AddError(message);
    }

    static RootCommand BuildCommand()
    {
        var root = new RootCommand("Busline: drive a bus through the city, stop by stop.");
        foreach (var option in new Option[]
                 {
                     SceneOption, HeadlessOption, FramesOption, SecondsOption, MemoryOption, LanguageOption, PlatformOption,
                     OfflineOption, DataDirOption, SummaryOption, ListScenesOption,
                 })
            root.Options.Add(option);
        return root;
    }

    /// <summary>Parses and runs; returns the process exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Func<SceneCatalogue> catalogue)
    {
        var root = BuildCommand();
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            stderr.WriteLine("busline: " + result.Errors[0].Message);
            return Usage;
        }
        // The root has no action of its own: one here is --help or --version.
        if (result.Action is not null)
            return result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });

        var scenes = catalogue();
        if (result.GetValue(ListScenesOption))
        {
            ListScenes(scenes, stdout);
            return 0;
        }

        var options = new RunOptions
        {
            Scene = result.GetValue(SceneOption),
            Headless = result.GetValue(HeadlessOption),
            Frames = result.GetValue(FramesOption),
            Seconds = result.GetValue(SecondsOption),
            MemoryMb = result.GetValue(MemoryOption),
            Language = ParseLanguage(result.GetValue(LanguageOption)),
            Platform = ParsePlatform(result.GetValue(PlatformOption)),
            Offline = result.GetValue(OfflineOption),
            DataDir = result.GetValue(DataDirOption),
            Summary = result.GetValue(SummaryOption),
        };
        if (options.Scene is { } name && scenes.Find(name) is null)
        {
            stderr.WriteLine($"busline: --scene: no scene is named '{name}' (busline --list-scenes shows them)");
            return Usage;
        }
        return GameSession.Run(options, scenes, stdout, stderr);
    }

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
