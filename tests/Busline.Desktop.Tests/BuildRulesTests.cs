using System.Diagnostics;

namespace Busline.Desktop.Tests;

/// <summary>The build itself refuses the window library in the engine and the game, even once a package reference lets it in.</summary>
public class BuildRulesTests
{
    [Fact]
    public void Building_the_engine_or_the_game_with_the_window_library_fails_on_the_banned_list()
    {
        var root = GameProcess.SourceRoot();
        var copy = Directory.CreateTempSubdirectory("busline-banned-").FullName;
        try
        {
            foreach (var file in new[] { "Directory.Build.props", "Directory.Packages.props", "global.json", ".editorconfig" })
                File.Copy(Path.Combine(root, file), Path.Combine(copy, file));
            CopyTree(Path.Combine(root, "build"), Path.Combine(copy, "build"));
            foreach (var project in new[] { "Busline.Engine", "Busline.Game" })
            {
                var dir = Path.Combine(copy, "src", project);
                CopyTree(Path.Combine(root, "src", project), dir);
                var csproj = Path.Combine(dir, project + ".csproj");
                File.WriteAllText(csproj, File.ReadAllText(csproj).Replace("</Project>",
                    "  <ItemGroup><PackageReference Include=\"Raylib-cs\" /></ItemGroup>\n</Project>"));
            }

            // The game first, over a clean engine; then the engine on its own.
            foreach (var project in new[] { "Busline.Game", "Busline.Engine" })
            {
                var leak = Path.Combine(copy, "src", project, "WindowLeak.cs");
                File.WriteAllText(leak, $"namespace {project};\n\nstatic class WindowLeak\n{{\n    public static void Open() => Raylib_cs.Raylib.InitWindow(1, 1, \"leak\");\n}}\n");
                var (code, output) = Build(Path.Combine(copy, "src", project, project + ".csproj"));
                Assert.True(code != 0, $"{project} built with the window library in it:\n{output}");
                Assert.Matches(@"WindowLeak\.cs\(\d+,\d+\): error RS0030", output);
            }
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, dir);
            if (relative.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj")) continue;
            Directory.CreateDirectory(Path.Combine(to, relative));
        }
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            if (relative.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj")) continue;
            File.Copy(file, Path.Combine(to, relative));
        }
    }

    static (int Code, string Output) Build(string project)
    {
        var info = new ProcessStartInfo("dotnet", ["build", project, "--nologo", "-v", "quiet", "-clp:ErrorsOnly"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // A build node left behind by this build would outlive the test and hold its temporary folder.
        info.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(300_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the build did not end within 5 minutes");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
