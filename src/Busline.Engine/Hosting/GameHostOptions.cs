using Busline.Engine.Devices;
using Busline.Engine.Logging;
using Busline.Engine.Sdk;
using Busline.Engine.Storage;

namespace Busline.Engine;

/// <summary>What a host is made of. Anything left out gets an in-memory stand-in, which is what tests want.</summary>
public sealed class GameHostOptions
{
    public required SceneCatalogue Catalogue { get; init; }

    public ISettingsStore? Store { get; init; }

    public DeviceProfile? Device { get; init; }

    public GameLog? Log { get; init; }

    public IAnalyticsService? Analytics { get; init; }

    /// <summary>Where stored settings, analytics, logs and screenshots live; null when nothing is written to disk.</summary>
    public string? DataDir { get; init; }

    /// <summary>Clears the game's class-wide state, so that one game's leftovers never leak into the next.</summary>
    public Action? ResetStatics { get; init; }
}
