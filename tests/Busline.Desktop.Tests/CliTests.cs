using System.Text.Json;
using Busline.Engine;
using Busline.Game.Content;

namespace Busline.Desktop.Tests;

public class CliTests : IDisposable
{
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-cli-");

    public void Dispose() => data.Delete(recursive: true);

    static (int Code, string Out, string Err) Run(params string[] args) => GameProcess.RunHere(args);

    [Theory]
    [InlineData("--frames", "abc", "--frames")]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--seconds", "-1", "--seconds")]
    [InlineData("--seconds", "NaN", "--seconds")]
    [InlineData("--memory-mb", "0", "--memory-mb")]
    [InlineData("--memory-mb", "lots", "--memory-mb")]
    [InlineData("--language", "fr", "--language")]
    [InlineData("--platform", "windows", "--platform")]
    [InlineData("--scene", "Nowhere", "Nowhere")]
    [InlineData("--bogus", "1", "--bogus")]
    [InlineData("--width", "10", "--width")]
    [InlineData("--height", "tall", "--height")]
    [InlineData("--max-fps", "-5", "--max-fps")]
    [InlineData("--draw-every", "0", "--draw-every")]
    public void Bad_option_or_value_gives_one_line_naming_it_and_exit_code_2(string option, string value, string named)
    {
        var (code, stdout, stderr) = Run("--headless", "--data-dir", data.FullName, option, value);
        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line);
        Assert.Equal("", stdout);
        // Nothing was opened or written before the refusal.
        Assert.Empty(data.GetFiles());
    }

    [Theory]
    [InlineData("--fullscreen and --windowed", "--fullscreen", "--windowed")]
    [InlineData("--screenshot needs the window", "--headless", "--screenshot", "x.png")]
    public void Options_that_contradict_each_other_are_refused(string message, params string[] args)
    {
        var (code, _, stderr) = Run([.. args, "--data-dir", data.FullName]);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
        Assert.Empty(data.GetFiles());
    }

    [Fact]
    public void Option_without_its_value_is_refused()
    {
        var (code, _, stderr) = Run("--headless", "--frames");
        Assert.Equal(2, code);
        Assert.Contains("--frames", stderr);
    }

    [Theory]
    [InlineData("--help", "--list-scenes")]
    [InlineData("--help", "--autopilot")]
    [InlineData("--version", "0.1.0")]
    public void Help_and_version_print_and_exit_zero(string option, string expected)
    {
        var (code, stdout, _) = Run(option);
        Assert.Equal(0, code);
        Assert.Contains(expected, stdout);
    }

    [Fact]
    public void List_scenes_prints_index_name_and_kind_tab_separated()
    {
        var (code, stdout, _) = Run("--list-scenes");
        Assert.Equal(0, code);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("0\tSplash\tsplash", lines[0]);
        Assert.Equal("1\tMainMenu\tmenu", lines[1]);
        // The levels from index 2 with their menu list and number, the test scenes after them.
        Assert.Equal("2\tLevel1\tlevel\tfirst\t1", lines[2]);
        var (last, list) = LevelCatalogue.Levels[^1];
        var number = LevelCatalogue.Levels.Count(l => l.List == list);
        Assert.Equal($"{LevelCatalogue.Levels.Length + 1}\t{last}\tlevel\t{list}\t{number}", lines[LevelCatalogue.Levels.Length + 1]);
        Assert.EndsWith("\ttest", lines[LevelCatalogue.Levels.Length + 2]);
    }

    [Fact]
    public void The_autopilot_drives_a_level_to_its_end_and_the_headless_run_ends_there()
    {
        var (code, stdout, stderr) = Run("--headless", "--scene", "TestRoute", "--autopilot", "--seconds", "120", "--summary", "-", "--data-dir", data.FullName);
        Assert.True(code == 0, stderr);
        var summary = JsonDocument.Parse(stdout).RootElement;
        Assert.True(summary.GetProperty("level").GetProperty("missionComplete").GetBoolean());
        Assert.Equal(500, summary.GetProperty("stored").GetProperty("Score").GetInt32());
        // Ended a second after completion, long before the 120 s asked for.
        Assert.InRange(summary.GetProperty("gameSeconds").GetDouble(), 5, 100);
    }

    [Fact]
    public void Headless_run_writes_a_summary_with_the_scene_frames_store_and_figures()
    {
        var (code, stdout, stderr) = Run("--headless", "--frames", "300", "--data-dir", data.FullName, "--summary", "-",
            "--memory-mb", "1024", "--language", "zh");
        Assert.True(code == 0, stderr);
        using var summary = JsonDocument.Parse(stdout);
        var root = summary.RootElement;
        // The splash hands over to the menu after 4 s; 300 frames are 5 s.
        Assert.Equal("MainMenu", root.GetProperty("scene").GetString());
        Assert.Equal(1, root.GetProperty("buildIndex").GetInt32());
        Assert.Equal(300, root.GetProperty("frames").GetInt32());
        Assert.Equal(5.0, root.GetProperty("gameSeconds").GetDouble(), 3);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("level").ValueKind);
        Assert.Equal(JsonValueKind.Object, root.GetProperty("stored").ValueKind);
        Assert.Equal(JsonValueKind.Array, root.GetProperty("analytics").ValueKind);
        Assert.True(root.GetProperty("frameMs").GetProperty("median").GetDouble() >= 0);
        Assert.True(root.GetProperty("frameMs").GetProperty("max").GetDouble() >= root.GetProperty("frameMs").GetProperty("p99").GetDouble());
        Assert.True(root.TryGetProperty("allocatedBytesPerFrame", out _));
        Assert.True(root.TryGetProperty("allocatingFrames", out _));
        // From the process's start (here the test runner's) to the end of its first frame.
        Assert.True(root.GetProperty("frameMs").GetProperty("firstAfterStart").GetDouble() > 0);
        // A headless run presents nothing: no fps, and only the phases of the host's own frame.
        Assert.False(root.TryGetProperty("fps", out _));
        Assert.Equal(["input", "physics", "update", "lateUpdate"], root.GetProperty("phases").EnumerateObject().Select(p => p.Name));
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        Assert.True(File.Exists(Path.Combine(data.FullName, "settings.db")));
        Assert.Contains("Scene loaded: MainMenu (1)", File.ReadAllText(Path.Combine(data.FullName, "busline.log")));
    }

    [Fact]
    public void Summary_of_a_level_carries_its_state()
    {
        var (code, stdout, stderr) = Run("--headless", "--scene", "TestRoute", "--seconds", "5", "--data-dir", data.FullName, "--summary", "-");
        Assert.True(code == 0, stderr);
        using var summary = JsonDocument.Parse(stdout);
        var level = summary.RootElement.GetProperty("level");
        Assert.False(level.GetProperty("missionComplete").GetBoolean());
        Assert.False(level.GetProperty("missionFailed").GetBoolean());
        Assert.False(level.GetProperty("timeFinished").GetBoolean());
        Assert.False(level.GetProperty("paused").GetBoolean());
        Assert.InRange(level.GetProperty("timer").GetDouble(), 1, 89); // the level's clock has been running
    }

    [Fact]
    public void Seconds_limit_counts_game_time_and_a_summary_file_is_written()
    {
        var file = Path.Combine(data.FullName, "summary.json");
        var (code, _, stderr) = Run("--headless", "--scene", "Splash", "--seconds", "2", "--data-dir", data.FullName, "--summary", file);
        Assert.True(code == 0, stderr);
        using var summary = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal("Splash", summary.RootElement.GetProperty("scene").GetString());
        Assert.Equal(120, summary.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void Data_folder_that_cannot_be_written_gives_one_error_and_the_game_runs_on()
    {
        // A path below a regular file cannot be made, not even by root.
        var blocker = Path.Combine(data.FullName, "file");
        File.WriteAllText(blocker, "");
        var (code, stdout, stderr) = Run("--headless", "--frames", "10", "--data-dir", Path.Combine(blocker, "busline"), "--summary", "-");
        Assert.Equal(0, code);
        Assert.Single(stderr.Split('\n'), l => l.StartsWith("error:"));
        using var summary = JsonDocument.Parse(stdout);
        Assert.Equal(1, summary.RootElement.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void Window_without_a_display_is_one_clear_error_and_exit_code_2()
    {
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var (code, _, stderr) = Run("--frames", "5", "--data-dir", data.FullName);
            Assert.Equal(2, code);
            Assert.Contains("no display", Assert.Single(stderr.Split('\n'), l => l.StartsWith("busline:")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }
}
