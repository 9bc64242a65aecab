using System.Diagnostics;
using System.Text.Json;

namespace Busline.Desktop.Tests.Robustness;

public sealed class WindowFaultTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("busline-window-");

    public void Dispose() => root.Delete(recursive: true);

    [Fact]
    public void A_display_that_cannot_be_reached_is_one_line_and_exit_code_2_not_a_crash()
    {
        // A display number no X server listens on: the window library would crash the process on it.
        var (code, _, stderr) = GameProcess.RunWith(new Dictionary<string, string> { ["DISPLAY"] = ":987", ["WAYLAND_DISPLAY"] = "" },
            "--scene", "Level1", "--frames", "5", "--data-dir", Path.Combine(root.FullName, "data"));
        Assert.Equal(Cli.Usage, code);
        var line = Assert.Single(stderr.Split('\n'), l => l.StartsWith("busline:", StringComparison.Ordinal));
        Assert.Contains("cannot connect to the X display ':987'", line, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_window_resized_to_320x200_and_to_3840x2160_while_playing_keeps_drawing_the_level()
    {
        // A screen of its own, big enough for the large size, on a display number nobody else uses.
        var number = 150 + Environment.ProcessId % 200;
        while (File.Exists($"/tmp/.X{number}-lock")) number++;
        using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", [$":{number}", "-screen", "0", "3840x2160x24", "-nolisten", "tcp"])
            { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
        try
        {
            var display = $":{number}";
            var shot = Path.Combine(root.FullName, "big.png");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.Environment["DISPLAY"] = display;
            foreach (var a in new[] { GameProcess.GameDll(), "--scene", "Level1", "--autopilot", "--seconds", "8", "--screenshot", shot,
                         "--data-dir", Path.Combine(root.FullName, "data"), "--summary", "-" })
                start.ArgumentList.Add(a);

            var x = WaitFor(() => X11.XOpenDisplay(display), TimeSpan.FromSeconds(20));
            using var share = Machine.Take(window: true, display: false);
            share.Apply(start);
            using var game = Process.Start(start)!;
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            try
            {
                var window = WaitFor(() => X11.FindWindow(x, "Busline"), TimeSpan.FromSeconds(60));
                foreach (var (w, h) in new[] { (320u, 200u), (3840u, 2160u) })
                {
                    Thread.Sleep(1500);
                    X11.XResizeWindow(x, window, w, h);
                    X11.XFlush(x);
                }
                Assert.True(game.WaitForExit(240_000), "the game did not end");
            }
            finally
            {
                if (!game.HasExited) game.Kill();
                X11.XCloseDisplay(x);
            }
            Assert.True(game.ExitCode == 0, stderr.Result);
            using var summary = JsonDocument.Parse(stdout.Result);
            Assert.True(summary.RootElement.GetProperty("errors").GetInt32() == 0, stderr.Result);
            using var png = new PngFacts(shot);
            Assert.Equal((3840, 2160), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 200, $"only {png.DistinctColours()} colours at 3840x2160: the frame is nearly blank");
        }
        finally
        {
            xvfb.Kill();
            xvfb.WaitForExit();
        }
    }

    static IntPtr WaitFor(Func<IntPtr> find, TimeSpan bound)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < bound)
        {
            var found = find();
            if (found != IntPtr.Zero) return found;
            Thread.Sleep(100);
        }
        throw new TimeoutException("gave up waiting for the display or the window");
    }
}
