using System.Diagnostics;

namespace Busline.Desktop.Tests;

/// <summary>
/// Runs the built game in a process of its own, as a player would start it. The test classes run side by side, so
/// every game started here first takes its share of the machine (<see cref="Machine"/>), and a game that opens a
/// window gets an X display of its own (<see cref="Displays"/>), where no other game's window can cover it.
/// </summary>
internal static class GameProcess
{
    public static (int Code, string Out, string Err) Run(params string[] args) => RunWith(new Dictionary<string, string>(), args);

    /// <summary>
    /// Held by whatever runs the game inside the tests' process (a host, a command line): the game keeps class-wide
    /// state and the window library one window, so such runs go one at a time while other tests go on beside them.
    /// </summary>
    internal static readonly object Here = new();

    /// <summary><see cref="Here"/> held until disposed, on the calling thread.</summary>
    internal static IDisposable InHere()
    {
        Monitor.Enter(Here);
        return new Held();
    }

    sealed class Held : IDisposable
    {
        public void Dispose() => Monitor.Exit(Here);
    }

    /// <summary>The same command line run inside the test's process, with its output caught.</summary>
    public static (int Code, string Out, string Err) RunHere(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code;
        // The lock first: a run waiting for its turn here holds no core meanwhile.
        lock (Here)
        {
            using var share = Machine.Take(window: false);
            code = Cli.Run(args, stdout, stderr, Busline.Game.Content.GameCatalogue.Create);
        }
        return (code, stdout.ToString(), stderr.ToString());
    }

    public static (int Code, string Out, string Err) RunWith(IDictionary<string, string> environment, params string[] args) =>
        Exec("dotnet", [GameDll(), .. FrameForFrame(args)], environment);

    /// <summary>
    /// A window run steps the game by the headless frame's fixed time, so what a test sees at a frame or a game second
    /// does not hang on how fast the machine drew the frames before it. Drawing changes nothing in the game, so the
    /// run draws one frame in <see cref="DrawEvery"/> (and always the last and each screenshot's): the same pictures
    /// as drawing them all, in a fraction of the time the software renderer takes for them.
    /// </summary>
    static string[] FrameForFrame(string[] args) =>
        OpensWindow(args) && !args.Contains("--fixed-step") ? [.. args, "--fixed-step", "--draw-every", DrawEvery] : args;

    /// <summary>Ten drawn frames a game second.</summary>
    internal const string DrawEvery = "6";

    /// <summary>Whether the game started with <paramref name="args"/> opens a window (and so needs a display).</summary>
    internal static bool OpensWindow(IReadOnlyList<string> args) =>
        !args.Contains("--headless") && !(args.Count > 0 && args[0] is "check" or "map") &&
        !args.Any(a => a is "--help" or "-h" or "-?" or "--version" or "--list-scenes");

    /// <summary>Runs any program (the game under a wrapper, or a copy of the game) with the same bounds.</summary>
    public static (int Code, string Out, string Err) Exec(string program, IEnumerable<string> args, IDictionary<string, string>? environment = null,
        string? workingDirectory = null, int timeoutSeconds = 600)
    {
        var list = args.ToList();
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingDirectory != null) start.WorkingDirectory = workingDirectory;
        foreach (var a in list) start.ArgumentList.Add(a);
        // A game, even one started by a shell line, names the game's program; what follows says whether it opens a window.
        var words = list.SelectMany(a => a.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Select(w => w.Trim('"', '\'')).ToList();
        var named = words.FindIndex(w => w.EndsWith("busline.dll", StringComparison.Ordinal));
        var window = named >= 0 && OpensWindow(words[(named + 1)..]) && !(environment?.ContainsKey("DISPLAY") ?? false);
        using var lease = Machine.Take(window, length: named >= 0 ? Length(words[(named + 1)..], window) : 0);
        lease.Apply(start);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // The bound is for a game that hangs, far past any run's length on a busy machine; it counts from the moment the
        // game has its share.
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeoutSeconds} s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// About how many milliseconds a game's run takes on one core, from its frames or game seconds: a drawn frame of a
    /// window costs as much as a hundred simulated ones.
    /// </summary>
    static double Length(List<string> args, bool window)
    {
        static double After(List<string> args, string option) =>
            args.IndexOf(option) is var i and >= 0 && i + 1 < args.Count &&
            double.TryParse(args[i + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
        var frames = Math.Max(After(args, "--frames"), After(args, "--seconds") * 60);
        return window ? 2000 + frames / int.Parse(DrawEvery, System.Globalization.CultureInfo.InvariantCulture) * 50 : 1000 + frames * 0.5;
    }

    /// <summary>The source tree the tests run in: the folder holding Busline.slnx.</summary>
    internal static string SourceRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Busline.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the tests do not run inside the source tree");
    }

    /// <summary>The game's own build output, beside the tests' in the same configuration.</summary>
    internal static string GameDll()
    {
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        var dll = Path.Combine(SourceRoot(), "src", "Busline.Desktop", "bin", configuration, "net10.0", "busline.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException("build the game first", dll);
    }
}
