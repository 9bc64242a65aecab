using Busline.Engine.Devices;

namespace Busline.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record RunOptions
{
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public double? Seconds { get; init; }
    public int? MemoryMb { get; init; }
    public SystemLanguage? Language { get; init; }
    public RuntimePlatform? Platform { get; init; }
    public bool Offline { get; init; }
    public string? DataDir { get; init; }
    public string? Summary { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    /// <summary>The window's own frame-rate cap in place of the game's; 0 draws as fast as it can.</summary>
    public int? MaxFps { get; init; }
    /// <summary>The window's frames advance the game by the headless frame's fixed time, unpaced, instead of by the real time they took.</summary>
    public bool FixedStep { get; init; }
    /// <summary>The window draws one frame in this many (and always the last and a screenshot's); null draws every frame.</summary>
    public int? DrawEvery { get; init; }
    /// <summary>True for --fullscreen, false for --windowed, null when neither was given.</summary>
    public bool? Fullscreen { get; init; }
    public int? Quality { get; init; }
    public string? Screenshot { get; init; }
    public string? Record { get; init; }
    public string? ReplayPath { get; init; }
    public Replays.ReplayFile? Replay { get; init; }
    /// <summary>The bus of every level drives its route by itself.</summary>
    public bool Autopilot { get; init; }
}
