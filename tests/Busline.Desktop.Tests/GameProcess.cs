using System.Diagnostics;

namespace Busline.Desktop.Tests;

/// <summary>Runs the built game in a process of its own, as a player would start it.</summary>
internal static class GameProcess
{
    public static (int Code, string Out, string Err) Run(params string[] args) => RunWith(new Dictionary<string, string>(), args);

    /// <summary>The same command line run inside the test's process, with its output caught.</summary>
    public static (int Code, string Out, string Err) RunHere(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Cli.Run(args, stdout, stderr, Busline.Game.Content.GameCatalogue.Create);
        return (code, stdout.ToString(), stderr.ToString());
    }

    public static (int Code, string Out, string Err) RunWith(IDictionary<string, string> environment, params string[] args) =>
        Exec("dotnet", [GameDll(), .. args], environment);

    /// <summary>Runs any program (the game under a wrapper, or a copy of the game) with the same bounds.</summary>
    public static (int Code, string Out, string Err) Exec(string program, IEnumerable<string> args, IDictionary<string, string>? environment = null,
        string? workingDirectory = null, int timeoutSeconds = 120)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingDirectory != null) start.WorkingDirectory = workingDirectory;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeoutSeconds} s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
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
