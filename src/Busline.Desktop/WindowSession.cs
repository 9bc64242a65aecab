using System.Diagnostics;
using Busline.Desktop.Platform;
using Busline.Desktop.Rendering;
using Busline.Desktop.Ui;
using Busline.Engine;
using Busline.Engine.Devices;
using Busline.Engine.Inputs;
using Busline.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Busline.Desktop;

/// <summary>The frame loop of a window: input, the host's frame, the scene, the UI, the overlay, the swap, the pacing.</summary>
internal sealed class WindowSession : IDisposable
{
    readonly GameHost host;
    readonly RunOptions options;
    readonly bool multisampled;
    readonly TextWriter stderr;
    readonly SceneRenderer renderer;
    readonly FontAtlas font;
    readonly UiPainter painter;
    readonly RaylibAudio audio;
    readonly DiagnosticsOverlay overlay;
    Resolution applied;
    bool gameChoseResolution;
    string? pendingShot;
    bool screenshotFailed;
    Scene? drawnScene;
    bool shownFirst;
    QualityPreset? shownLook;

    public WindowSession(GameHost host, RunOptions options, bool multisampled, TextWriter stderr)
    {
        this.host = host;
        this.options = options;
        this.multisampled = multisampled;
        this.stderr = stderr;
        renderer = new SceneRenderer();
        font = new FontAtlas(Path.Combine(AppContext.BaseDirectory, "fonts"));
        painter = new UiPainter(font, renderer.Textures);
        overlay = new DiagnosticsOverlay(font);
        audio = new RaylibAudio();
        host.Audio.UseOutput(audio);
        var monitor = GetCurrentMonitor();
        var profile = host.DeviceProfile;
        if (GetMonitorWidth(monitor) > 0) profile.Screen = new Resolution(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        profile.SetResolution(GetScreenWidth(), GetScreenHeight(), IsWindowFullscreen());
        applied = profile.CurrentResolution;
        host.LoadingPulse = DrawLoadingScreen;
    }

    long lastLoadingFrame;

    /// <summary>
    /// Between frames, while a scene builds: the loading screen carried over from the last scene, its spinner turned
    /// on by the real time gone. Nothing is drawn when no spinner is up, so any other load keeps its last picture.
    /// </summary>
    void DrawLoadingScreen()
    {
        var now = Stopwatch.GetTimestamp();
        var dt = lastLoadingFrame == 0 ? 0 : (float)Math.Min(0.1, Stopwatch.GetElapsedTime(lastLoadingFrame, now).TotalSeconds);
        lastLoadingFrame = now;
        host.Ui.TurnSpinners(dt);
        var spinning = false;
        var list = host.Ui.DrawList;
        for (var i = 0; i < list.Count && !spinning; i++) spinning = list[i] is Engine.Ui.BusyIndicator;
        if (!spinning) return;
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        painter.Paint(host);
        EndDrawing();
        LoadingFramesDrawn++;
    }

    /// <summary>Loading screens drawn between frames so far, for the log at the end.</summary>
    public int LoadingFramesDrawn { get; private set; }

    public int Run(StopSignals signals)
    {
        host.Stats.TimedByRunner = true;
        var last = Stopwatch.GetTimestamp();
        while (true)
        {
            if (WindowShouldClose())
            {
                // The close button: draw once more so a wanted screenshot still has the last frame.
                if (options.Screenshot is { } closing) DrawFrame(closing);
                host.Log.Info("Window closed");
                break;
            }
            var started = Stopwatch.GetTimestamp();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            // A fixed step makes a run's outcome a matter of frames, not of how busy the machine was.
            var dt = options.FixedStep ? HeadlessRunner.FrameSeconds : (float)Stopwatch.GetElapsedTime(last, started).TotalSeconds;
            last = started;

            ApplyCursor();
            ApplyStoredWindow();
            TrackResolution();
            host.Ui.ScreenSize = new System.Numerics.Vector2(GetScreenWidth(), GetScreenHeight());
            AllocationTrace.Mark("window: before frame");
            host.RunFrame(dt);
            if (LoadingFramesDrawn > 0)
            {
                host.Log.Info($"Loading screen drawn {LoadingFramesDrawn} times while '{host.ActiveScene.Name}' built");
                LoadingFramesDrawn = 0;
            }
            AllocationTrace.Mark("window: after host frame");
            HandleWindowKeys();
            AllocationTrace.Mark("window: keys");
            var ending = host.QuitRequested || signals.Requested || HeadlessRunner.LimitReached(host, options);
            var shot = ending && options.Screenshot is { } file ? file : pendingShot;
            pendingShot = null;
            if (shot != null || ending || options.DrawEvery is not { } every || host.Clock.FrameCount % every == 0) DrawFrame(shot);
            // Undrawn, the window still takes in what happened to it (a resize, the close button, the keys).
            else PollInputEvents();
            AllocationTrace.Mark("window: draw");
            if (host.Stats.FirstFrameAfterStartMs is null) host.Stats.FirstFrameDone(HeadlessRunner.MsSinceProcessStart());

            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            host.Stats.RecordFrame(ms, GC.GetAllocatedBytesForCurrentThread() - allocated);
            AllocationTrace.Mark("window: stats");
            overlay.Frame(ms);
            AllocationTrace.Mark("window: overlay frame");
            if (ending) break;
            Pace(started);
        }
        // The --screenshot asked for is the run's output: without it the run failed.
        if (screenshotFailed)
        {
            stderr.WriteLine($"busline: --screenshot: {options.Screenshot} could not be written");
            return 1;
        }
        return 0;
    }

    void DrawFrame(string? screenshot)
    {
        var firstOfScene = !ReferenceEquals(host.ActiveScene, drawnScene);
        if (firstOfScene)
        {
            drawnScene = host.ActiveScene;
            renderer.SceneChanged();
        }
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        var profile = host.DeviceProfile;
        var preset = QualityPreset.Current(host);
        if (preset != shownLook)
        {
            shownLook = preset;
            var software = profile.SoftwareRenderer ? " on a software renderer" : "";
            var msaa = preset.Msaa > 0 && !multisampled ? $" (the window has no multisampling; {preset.Msaa}x needs a restart)" : "";
            host.Log.Info($"Look: {preset.Name}{software}, render scale {preset.RenderScale:0.##}, {preset.Msaa}x multisampling{msaa}, scenery to {preset.DrawDistance:0} m");
        }
        var (rw, rh) = WindowRunner.RenderSize(w, h, gameChoseResolution ? profile.CurrentResolution : null, preset.RenderScale);
        // Full size and unblurred, the scene goes straight to the window: an offscreen pass makes software GL finish
        // it before the copy up can start, which costs more than the pixels a smaller pass saves.
        var direct = rw == w && rh == h && SceneRenderer.BlurStrength(host.Rendering) <= 0;
        // A full-screen ad hides the whole game, which is in the background meanwhile: its world is not drawn.
        var covered = host.SdkInUse?.Views?.Screen is not null;
        var started = Stopwatch.GetTimestamp();
        AllocationTrace.Mark("draw: setup");
        if (!direct && !covered) renderer.Draw(host, rw, rh, direct: false);
        BeginDrawing();
        if (covered) ClearBackground(Raylib_cs.Color.Black);
        else if (direct) renderer.Draw(host, w, h, direct: true);
        else renderer.Present(host, w, h);
        AllocationTrace.Mark("draw: scene");
        painter.Paint(host);
        AllocationTrace.Mark("draw: ui");
        host.Rendering.DrawCalls = renderer.DrawCalls;
        overlay.Draw(host, renderer, w, h);
        AllocationTrace.Mark("draw: overlay");
        if (screenshot != null && !Save(screenshot) && screenshot == options.Screenshot) screenshotFailed = true;
        var drawn = Stopwatch.GetTimestamp();
        AllocationTrace.Mark("draw: screenshot");
        EndDrawing();
        AllocationTrace.Mark("draw: end drawing (swap, input poll)");
        var presented = Stopwatch.GetTimestamp();
        var collect = covered ? 0 : renderer.CollectMilliseconds;
        host.Stats.RecordPhase(FramePhase.RenderCollect, collect);
        host.Stats.RecordPhase(FramePhase.Draw, Stopwatch.GetElapsedTime(started, drawn).TotalMilliseconds - collect);
        host.Stats.RecordPhase(FramePhase.Present, Stopwatch.GetElapsedTime(drawn, presented).TotalMilliseconds);
        host.Stats.RecordPresent(presented);
        if (firstOfScene)
        {
            // The last level's textures and meshes were freed in the driver by now; its pages go back to the system.
            if (shownFirst) NativeHeap.GiveBackFreePages();
            var (made, madeMs) = renderer.MadeThisScene;
            var (kept, arrays) = renderer.TexturesKept;
            host.Log.Info($"{host.ActiveScene.Name} first drawn in {Stopwatch.GetElapsedTime(started, presented).TotalMilliseconds:0} ms " +
                $"({made} textures made in {madeMs:0} ms; {kept} kept, the scene's in {arrays} array textures; managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB)");
        }
        if (!shownFirst)
        {
            shownFirst = true;
            host.Log.Info($"First frame shown {HeadlessRunner.MsSinceProcessStart():0} ms after the process started");
        }
    }

    bool Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            // The window library does not see a write that fails when the file is closed (a full disk): the file is read back.
            if (ExportImage(image, path) && IsPng(path))
            {
                host.Log.Info($"Screenshot saved: {path}");
                return true;
            }
            host.Log.Error($"Screenshot could not be written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
        finally
        {
            UnloadImage(image);
        }
        return false;
    }

    static bool IsPng(string path)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        try
        {
            var head = new byte[signature.Length];
            using var file = Engine.Files.RegularFile.OpenStream(path);
            return file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && signature.SequenceEqual(head);
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>The window's own keys, read from the game's input so that a replay can press them too.</summary>
    void HandleWindowKeys()
    {
        var input = host.Input;
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter)))
        {
            ToggleFullscreen();
            host.DeviceProfile.SetResolution(GetScreenWidth(), GetScreenHeight(), IsWindowFullscreen());
            applied = host.DeviceProfile.CurrentResolution;
            // Kept as the player's choice, so the settings show it and the next start opens the same way.
            storedFullscreen = IsWindowFullscreen();
            StoredSettings.SetInt(Busline.Game.StoredKeys.Fullscreen, storedFullscreen ? 1 : 0);
        }
        if (input.GetKeyDown(Key.F3)) overlay.Visible = !overlay.Visible;
        // Debug views of the game: the traffic paths, and a free camera for looking round or taking pictures.
        if (input.GetKeyDown(Key.F4)) Busline.Game.Traffic.PathDebugView.ToggleInScene();
        if (input.GetKeyDown(Key.F6)) Busline.Game.Cameras.SimpleCameraController2.Toggle();
        // An author's edit: the running level from its file again, or its fault on the screen.
        if (input.GetKeyDown(Key.F5)) Busline.Game.Content.LevelReload.Reload(host, out _);
        if (input.GetKeyDown(Key.F12))
            pendingShot = Path.Combine(host.DataDir ?? ".", "screenshots", $"busline-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    // The window the settings last asked for; a change of either is applied once, so a size the player drags
    // the window to stays until the settings change again.
    bool storedFullscreen = Busline.Game.Settings.PlayerSettings.Fullscreen;
    (int Width, int Height)? storedSize = Busline.Game.Settings.PlayerSettings.WindowSize;

    /// <summary>The game stores the player's window; the window follows when the stored values change.</summary>
    void ApplyStoredWindow()
    {
        var fullscreen = Busline.Game.Settings.PlayerSettings.Fullscreen;
        var size = Busline.Game.Settings.PlayerSettings.WindowSize;
        if (fullscreen == storedFullscreen && size == storedSize) return;
        var sizeChanged = size != storedSize;
        storedFullscreen = fullscreen;
        storedSize = size;
        if (fullscreen != IsWindowFullscreen()) ToggleFullscreen();
        if (sizeChanged && !fullscreen && size is { } s) SetWindowSize(s.Width, s.Height);
        host.DeviceProfile.SetResolution(GetScreenWidth(), GetScreenHeight(), IsWindowFullscreen());
        applied = host.DeviceProfile.CurrentResolution;
    }

    bool cursorLocked;
    bool cursorHidden;

    void ApplyCursor()
    {
        var input = host.Input;
        if (input.CursorLocked != cursorLocked)
        {
            cursorLocked = input.CursorLocked;
            if (cursorLocked) DisableCursor();
            else EnableCursor();
            if (Unwrap(input.Source) is RaylibInput raylib) raylib.CursorLocked = cursorLocked;
        }
        var hide = !input.CursorVisible && !cursorLocked;
        if (hide == cursorHidden) return;
        cursorHidden = hide;
        if (hide) HideCursor();
        else ShowCursor();
    }

    static IInputSource Unwrap(IInputSource s) => s is Replays.RecordingSource r ? r.Inner : s;

    /// <summary>The window's size is the game's resolution until the game picks one of its own.</summary>
    void TrackResolution()
    {
        var profile = host.DeviceProfile;
        if (profile.CurrentResolution != applied) gameChoseResolution = true;
        if (!gameChoseResolution && (GetScreenWidth() != applied.Width || GetScreenHeight() != applied.Height))
        {
            profile.SetResolution(GetScreenWidth(), GetScreenHeight(), IsWindowFullscreen());
        }
        applied = profile.CurrentResolution;
    }

    void Pace(long started)
    {
        if (options.MaxFps == 0 || options.FixedStep) return;
        var profile = host.DeviceProfile;
        var fps = options.MaxFps is { } cap and > 0 ? cap : profile.TargetFrameRate > 0 ? profile.TargetFrameRate
            : profile.VSyncCount > 0 && GetMonitorRefreshRate(GetCurrentMonitor()) > 0 ? GetMonitorRefreshRate(GetCurrentMonitor()) / profile.VSyncCount
            : 60;
        var left = 1.0 / fps - Stopwatch.GetElapsedTime(started).TotalSeconds;
        if (left > 0) WaitTime(left);
    }

    public void Dispose()
    {
        audio.Dispose();
        painter.Dispose();
        font.Dispose();
        renderer.Dispose();
    }
}
