using Busline.Engine;

namespace Busline.Desktop;

/// <summary>Runs the game without a window: fixed 1/60 s frames, as fast as the machine goes.</summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(GameHost host, RunOptions options, StopSignals signals)
    {
        // Nothing is drawn, so nothing needs the poses between steps.
        host.Rendering.RecordsPoses = false;
        // Without a window the screen is the size asked for, so a layout can be checked at any shape.
        if (options.Width is not null || options.Height is not null)
            host.Ui.ScreenSize = new System.Numerics.Vector2(options.Width ?? WindowRunner.DefaultWidth, options.Height ?? WindowRunner.DefaultHeight);
        while (!signals.Requested && !host.QuitRequested && !LimitReached(host, options))
        {
            host.RunFrame(FrameSeconds);
            if (host.Stats.FirstFrameAfterStartMs is null) host.Stats.FirstFrameDone(MsSinceProcessStart());
        }
        return 0;
    }

    /// <summary>Wall-clock milliseconds since this process started, for the start-up figure of the summary.</summary>
    public static double MsSinceProcessStart()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }

    /// <summary>
    /// The run's end: N frames, or S seconds of game time. A paused game's clock stands still, so its frames count at
    /// normal speed instead; otherwise a run that ends paused would never end.
    /// </summary>
    public static bool LimitReached(GameHost host, RunOptions options) =>
        (options.Frames is { } frames && host.Clock.FrameCount >= frames) ||
        (options.Seconds is { } seconds && Math.Max(host.Clock.GameTime, host.Clock.UnscaledTime) + 1e-9 >= seconds);
}
