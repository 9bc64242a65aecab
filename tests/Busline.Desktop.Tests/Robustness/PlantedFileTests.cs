using Busline.Engine.Devices;

namespace Busline.Desktop.Tests.Robustness;

/// <summary>Files others can leave where the game starts or looks: none of them may run, or be taken for the game's own.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PlantedFileTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("busline-planted-");

    public void Dispose() => root.Delete(recursive: true);

    /// <summary>An opener that leaves a mark file when it runs.</summary>
    string Opener(string folder, string mark)
    {
        Directory.CreateDirectory(folder);
        var script = Path.Combine(folder, "xdg-open");
        File.WriteAllText(script, $"#!/bin/sh\necho \"$1\" > '{mark}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    [WindowTheory]
    [InlineData(false, "the window opens the policy with the opener on PATH")]
    [InlineData(true, "a headless run opens no browser at all")]
    public void The_privacy_link_never_runs_an_opener_planted_in_the_working_directory(bool headless, string expected)
    {
        var planted = Path.Combine(root.FullName, "planted.mark");
        var trusted = Path.Combine(root.FullName, "trusted.mark");
        var start = Path.Combine(root.FullName, "start");
        Opener(start, planted);
        var bin = Path.Combine(root.FullName, "bin");
        Opener(bin, trusted);
        var replay = Path.Combine(root.FullName, "privacy.jsonl");
        File.WriteAllLines(replay, ["{\"scene\":\"MainMenu\",\"device\":{}}", "{\"frame\":20,\"click\":\"PrivacyLink\"}"]);

        string[] args = [GameProcess.GameDll(), "--replay", replay, "--frames", "60", "--data-dir", Path.Combine(root.FullName, "data"),
            .. headless ? new[] { "--headless" } : []];
        var environment = new Dictionary<string, string> { ["PATH"] = $"{bin}:{Environment.GetEnvironmentVariable("PATH")}" };
        var (code, _, stderr) = GameProcess.Exec("dotnet", args, environment, workingDirectory: start);

        Assert.True(code == 0, stderr);
        // The opener runs detached: in a window the trusted one's mark says the opening is done, however long it took;
        // headless nothing is opened, and a moment shows it.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!headless && !File.Exists(trusted) && waited.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(20);
        if (headless) Thread.Sleep(500);
        Assert.False(File.Exists(planted), $"the planted opener ran, but {expected}");
        Assert.Equal(!headless, File.Exists(trusted));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("relative/bin", false)]
    [InlineData("{bin}", true)]
    [InlineData(":.:{bin}", true)]
    public void The_opener_is_found_only_in_rooted_folders_of_PATH(string path, bool found)
    {
        var bin = Path.Combine(root.FullName, "bin");
        var script = Opener(bin, Path.Combine(root.FullName, "mark"));
        Directory.CreateDirectory(Path.Combine(root.FullName, "relative", "bin"));
        File.Copy(script, Path.Combine(root.FullName, "relative", "bin", "xdg-open"));
        Assert.Equal(found ? script : null, SystemUrlLauncher.FindOnPath("xdg-open", path.Replace("{bin}", bin)));
    }
}
