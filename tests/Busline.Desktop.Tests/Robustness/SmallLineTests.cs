namespace Busline.Desktop.Tests.Robustness;

/// <summary>The lines the game writes where something is off: each names what applies, and nothing that does not.</summary>
public sealed class SmallLineTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("busline-lines-");

    public void Dispose() => root.Delete(recursive: true);

    string P(string name) => Path.Combine(root.FullName, name);

    [Theory]
    [InlineData("missing replay", 2, "--replay: {root}/none.jsonl: cannot be read (it does not exist)", "line 0")]
    [InlineData("missing level file", 2, "Level1.json: cannot be read: it does not exist", ":0:")]
    [InlineData("data folder not in UTF-8", 2, "--data-dir: '{root}/data\uFFFDx' is not valid UTF-8", "opened")]
    [InlineData("completed level", 0, "Analytics: clear_Level1", "misioncomplete")]
    public void A_line_says_what_applies_and_nothing_else(string @case, int exit, string expected, string never)
    {
        var dll = GameProcess.GameDll();
        var args = $"--headless --data-dir '{P("data")}'";
        switch (@case)
        {
            case "missing replay": args += $" --replay '{P("none.jsonl")}'"; break;
            case "missing level file":
                var copy = GameCopy.Make(P("game"));
                File.Delete(Path.Combine(copy.Folder, "content", "levels", "Level1.json"));
                dll = Path.Combine(copy.Folder, "busline.dll");
                args += " --scene Level1 --frames 10";
                break;
            // The folder's name carries a byte that is not UTF-8, as a shell can pass it.
            case "data folder not in UTF-8": args = $"--headless --frames 10 --data-dir \"$(printf '{P("data")}\\377x')\""; break;
            default: args += " --scene Level1 --autopilot --seconds 120"; break;
        }

        var (code, _, stderr) = GameProcess.Exec("sh", ["-c", $"exec dotnet '{dll}' {args}"]);

        Assert.True(code == exit, stderr);
        Assert.Contains(expected.Replace("{root}", root.FullName), stderr, StringComparison.Ordinal);
        Assert.DoesNotContain(never, stderr, StringComparison.Ordinal);
        if (@case == "data folder not in UTF-8") Assert.Empty(Directory.GetDirectories(root.FullName));
    }
}
