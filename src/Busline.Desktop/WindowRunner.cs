using System.Numerics;
using Busline.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Busline.Desktop;

/// <summary>Runs the game in a native window at the display's pace.</summary>
public static class WindowRunner
{
    public static int Run(GameHost host, RunOptions options, TextWriter stderr)
    {
        if (!DisplayAvailable(out var reason))
        {
            stderr.WriteLine($"busline: no display to open a window on ({reason}); use --headless to run without one");
            return Cli.Usage;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        InitWindow(1280, 720, "Busline");
        if (!IsWindowReady())
        {
            stderr.WriteLine("busline: the window could not be opened (no usable OpenGL 3.3 display); use --headless to run without one");
            return Cli.Usage;
        }
        try
        {
            SetTargetFPS(host.DeviceProfile.TargetFrameRate > 0 ? host.DeviceProfile.TargetFrameRate : 60);
            host.DeviceProfile.Screen = new(GetMonitorWidth(GetCurrentMonitor()), GetMonitorHeight(GetCurrentMonitor()));
            while (!WindowShouldClose() && !host.QuitRequested && !HeadlessRunner.LimitReached(host, options))
            {
                host.RunFrame(GetFrameTime());
                Draw(host);
            }
        }
        finally
        {
            CloseWindow();
        }
        return 0;
    }

    static void Draw(GameHost host)
    {
        BeginDrawing();
        ClearBackground(new Color(34, 40, 49, 255));
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        DrawRectangleGradientV(0, h / 2, w, h - h / 2, new Color(34, 40, 49, 255), new Color(57, 62, 70, 255));
        const int title = 64;
        var titleWidth = MeasureText("BUSLINE", title);
        DrawText("BUSLINE", (w - titleWidth) / 2, h / 2 - title, title, new Color(255, 196, 0, 255));
        var scene = $"{host.ActiveScene.Name}  -  frame {host.Clock.FrameCount}";
        DrawText(scene, (w - MeasureText(scene, 20)) / 2, h / 2 + 16, 20, new Color(238, 238, 238, 255));
        EndDrawing();
    }

    static bool DisplayAvailable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        reason = "neither DISPLAY nor WAYLAND_DISPLAY is set";
        return false;
    }
}
