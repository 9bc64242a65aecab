using Busline.Engine;
using Busline.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Busline.Desktop;

/// <summary>Opens the window, runs the game in it until it ends or is closed, and closes it once.</summary>
public static class WindowRunner
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>
    /// Builds the first scene with <paramref name="startScene"/> while the window opens, then attaches the input with
    /// <paramref name="attachInput"/> and runs the game.
    /// </summary>
    public static int Run(GameHost host, RunOptions options, StopSignals signals, TextWriter stderr, Func<bool> startScene, Action attachInput)
    {
        if (!DisplayAvailable(out var reason, out var probe))
        {
            // A scene that cannot be built is the first thing to hear of, as it always was.
            if (!startScene()) return Cli.Usage;
            stderr.WriteLine($"busline: no display to open a window on ({reason}); use --headless to run without one");
            return Cli.Usage;
        }
        var profile = host.DeviceProfile;
        // The window library writes its warnings to standard output, where a --summary - must stand alone.
        SetTraceLogLevel(options.Summary == "-" ? TraceLogLevel.None : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        // The command line first, then the player's stored window, then the default.
        var stored = Busline.Game.Settings.PlayerSettings.WindowSize;
        var width = options.Width ?? stored?.Width ?? DefaultWidth;
        var height = options.Height ?? stored?.Height ?? DefaultHeight;
        var fullscreen = options.Fullscreen ?? Busline.Game.Settings.PlayerSettings.Fullscreen;
        // The scene builds on another thread while this one opens the window and its GL context: neither needs the
        // other, and on a software renderer each takes a few hundred milliseconds. Only the window is touched here
        // meanwhile, and the game's own state only there.
        var build = SceneBuild.Begin(host, startScene);
        SetConfigFlags(flags);
        InitWindow(width, height, "Busline");
        bool started;
        try
        {
            started = build.End(host);
        }
        catch
        {
            CloseWindow();
            throw;
        }
        // The window has its own connection now; letting go of the probe's no longer leaves the server without a client.
        probe?.Dispose();
        if (!started)
        {
            CloseWindow();
            return Cli.Usage;
        }
        attachInput();
        if (!IsWindowReady())
        {
            stderr.WriteLine("busline: the window could not be opened (no usable OpenGL 3.3 display); use --headless to run without one");
            return Cli.Usage;
        }
        // Multisampling can only be asked for when the window is made, and whether it is wanted depends on the
        // renderer, which only an open window can name: the rare window that wants it is made a second time.
        var renderer = Rendering.GlRenderer.Name();
        profile.SoftwareRenderer = Rendering.GlRenderer.IsSoftware(renderer);
        host.Log.Info($"Renderer: {(renderer.Length > 0 ? renderer : "unknown")}{(profile.SoftwareRenderer ? " (software)" : "")}");
        var multisampled = QualityPreset.Current(host).Msaa > 0;
        if (multisampled)
        {
            CloseWindow();
            SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            InitWindow(width, height, "Busline");
            if (!IsWindowReady())
            {
                stderr.WriteLine("busline: the window could not be opened (no usable OpenGL 3.3 display); use --headless to run without one");
                return Cli.Usage;
            }
        }
        try
        {
            // The first scene may have asked for no vertical sync while it was built.
            if (profile.VSyncCount > 0) SetWindowState(ConfigFlags.VSyncHint);
            // Escape is the game's pause key, not a way out.
            SetExitKey(KeyboardKey.Null);
            SetWindowMinSize(320, 180);
            SetTargetFPS(0);
            if (fullscreen) ToggleFullscreen();
            using var session = new WindowSession(host, options, multisampled, stderr);
            return session.Run(signals);
        }
        catch (InvalidOperationException e)
        {
            stderr.WriteLine($"busline: the window cannot draw: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"busline: the game's fonts cannot be read ({e.Message}); reinstall the game");
            return 1;
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>Whether a window can be opened; on X, <paramref name="probe"/> is a connection to hold until it is.</summary>
    static bool DisplayAvailable(out string reason, out Platform.X11Display? probe)
    {
        reason = "";
        probe = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display)
        {
            probe = Platform.X11Display.Open(display, out reason);
            return probe != null;
        }
        reason = "neither DISPLAY nor WAYLAND_DISPLAY is set";
        return false;
    }

    /// <summary>
    /// The size the scene renders at: the game's chosen resolution fitted into the window (or the window itself), times
    /// the quality's render scale. The window keeps its size; the picture is scaled up.
    /// </summary>
    public static (int Width, int Height) RenderSize(int windowWidth, int windowHeight, Engine.Devices.Resolution? chosen, float scale)
    {
        float w = windowWidth, h = windowHeight;
        if (chosen is { } c && (c.Width < windowWidth || c.Height < windowHeight))
        {
            var fit = MathF.Min((float)c.Width / windowWidth, (float)c.Height / windowHeight);
            w = windowWidth * fit;
            h = windowHeight * fit;
        }
        return (Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)));
    }

    /// <summary>The first scene's build on a thread of its own, with the host current there, and its end joined.</summary>
    sealed class SceneBuild
    {
        readonly Thread thread;
        bool started;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure;

        SceneBuild(GameHost host, Func<bool> startScene)
        {
            // A level's build recurses through its hierarchy: give it the main thread's room.
            thread = new Thread(() =>
            {
                host.MakeCurrent();
                try
                {
                    started = startScene();
                }
                catch (Exception e)
                {
                    failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
                }
            }, 16 << 20) { Name = "Scene build" };
        }

        public static SceneBuild Begin(GameHost host, Func<bool> startScene)
        {
            var build = new SceneBuild(host, startScene);
            build.thread.Start();
            return build;
        }

        /// <summary>Waits for the build; the host is current on this thread again, and a build's exception is thrown here.</summary>
        public bool End(GameHost host)
        {
            thread.Join();
            host.MakeCurrent();
            failure?.Throw();
            return started;
        }
    }
}
