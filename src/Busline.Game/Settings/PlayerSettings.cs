using System.Globalization;
using Busline.Engine;
using Busline.Engine.Inputs;
using Busline.Engine.Logging;

namespace Busline.Game.Settings;

/// <summary>
/// The player's desktop settings beside the ones the menu has always kept ("SoundControls", "Controls", ...): volumes,
/// graphics quality, the window, steering sensitivity and the on-screen controls (their keys are in
/// <see cref="StoredKeys"/>); the key bindings are
/// <see cref="KeyBindings"/>. Every value is read through a range check: one out of its range (an old or hand-edited
/// store) counts as its default, and the start of a game says so once in the log.
/// </summary>
public static class PlayerSettings
{
    public const int AutoQuality = -1;
    public const int PresetCount = 6;
    public const int MinSensitivity = 25, MaxSensitivity = 200;

    /// <summary>The window sizes the settings offer, smallest first.</summary>
    public static readonly (int Width, int Height)[] WindowSizes =
        [(800, 600), (1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1080), (2560, 1440)];

    public const int DefaultWidth = 1280, DefaultHeight = 720;

    public static int MasterVolume => Read(StoredKeys.MasterVolume, 0, 100, 100, null);

    public static int MusicVolume => Read(StoredKeys.MusicVolume, 0, 100, 100, null);

    public static int EffectsVolume => Read(StoredKeys.EffectsVolume, 0, 100, 100, null);

    public static int GraphicsQuality => Read(StoredKeys.GraphicsQuality, AutoQuality, PresetCount - 1, AutoQuality, null);

    public static bool Fullscreen => Read(StoredKeys.Fullscreen, 0, 1, 0, null) == 1;

    /// <summary>The stored window size, or null when none is stored (or it is not a size a screen has).</summary>
    public static (int Width, int Height)? WindowSize => WindowSizeRead(null);

    public static int SteeringSensitivity => Read(StoredKeys.SteeringSensitivity, MinSensitivity, MaxSensitivity, 100, null);

    public static int TouchControls => Read(StoredKeys.TouchControls, 0, 2, 0, null);

    /// <summary>
    /// The stored value when it lies in <paramref name="min"/>..<paramref name="max"/>; else <paramref name="fallback"/>,
    /// and a line in <paramref name="log"/> when one is given.
    /// </summary>
    internal static int Read(string key, int min, int max, int fallback, GameLog? log)
    {
        if (!StoredSettings.TryGetInt(key, out var value)) return fallback;
        if (value >= min && value <= max) return value;
        log?.Info(string.Create(CultureInfo.InvariantCulture, $"Settings: stored {key} = {value} is outside {min} to {max}; using {fallback}"));
        return fallback;
    }

    static (int, int)? WindowSizeRead(GameLog? log)
    {
        var w = Read(StoredKeys.WindowWidth, 320, 7680, 0, log);
        var h = Read(StoredKeys.WindowHeight, 180, 4320, 0, log);
        return w > 0 && h > 0 ? (w, h) : null;
    }

    /// <summary>
    /// The start of a game: every stored value checked once, a line for each that falls back, then the volumes, the
    /// sound switch, the key bindings and the steering put to work.
    /// </summary>
    public static void ApplyAtStart(GameHost host)
    {
        var log = host.Log;
        Read(StoredKeys.MasterVolume, 0, 100, 100, log);
        Read(StoredKeys.MusicVolume, 0, 100, 100, log);
        Read(StoredKeys.EffectsVolume, 0, 100, 100, log);
        Read(StoredKeys.GraphicsQuality, AutoQuality, PresetCount - 1, AutoQuality, log);
        Read(StoredKeys.Fullscreen, 0, 1, 0, log);
        WindowSizeRead(log);
        Read(StoredKeys.SteeringSensitivity, MinSensitivity, MaxSensitivity, 100, log);
        Read(StoredKeys.TouchControls, 0, 2, 0, log);
        KeyBindings.Check(log);
        Apply(host);
    }

    /// <summary>Puts the stored values to work at once: after a change in the settings, and at the start of a game.</summary>
    public static void Apply(GameHost host)
    {
        var audio = host.Audio;
        audio.MasterVolume = MasterVolume / 100f;
        audio.MusicVolume = MusicVolume / 100f;
        audio.EffectsVolume = EffectsVolume / 100f;
        // The menu's sound switch: off mutes everything, the volumes keep their places.
        audio.Muted = StoredSettings.GetInt(StoredKeys.SoundControls) != 0;
        KeyBindings.Apply(host.Input);
        var steering = SteeringSensitivity / 100f;
        foreach (var name in new[] { DrivingKeyMap.Steer, DrivingKeyMap.Horizontal })
        {
            if (host.Input.Find(name) is not { } axis) continue;
            axis.Sensitivity = 3f * steering;
            axis.Gravity = 3f * steering;
            axis.PadScale = steering;
        }
    }

    /// <summary>The quality the game runs at: the chosen preset, or for auto the one the device's memory gives.</summary>
    public static int QualityFor(int memoryMb) =>
        GraphicsQuality is var chosen && chosen != AutoQuality ? chosen : Frontend.MainMenuScript.QualityFor(memoryMb);
}
