using System.Globalization;

namespace Busline.Tests;

/// <summary>
/// Sizes of the soak, fuzz and kill suites. A plain test run uses the short sizes, a few seconds each;
/// BUSLINE_LONG_TESTS=1 gives the full sizes, and each can be set on its own (CI picks sizes that fit its time).
/// </summary>
public static class LongRun
{
    public static bool Enabled => Environment.GetEnvironmentVariable("BUSLINE_LONG_TESTS") == "1";

    /// <summary>Game minutes the soak plays in one process.</summary>
    public static double SoakMinutes => Size("BUSLINE_SOAK_MINUTES", 3, 60);

    /// <summary>Frames of random input given to each scene.</summary>
    public static int FuzzFrames => (int)Size("BUSLINE_FUZZ_FRAMES", 1500, 50_000);

    /// <summary>Times the game is killed in the middle of play.</summary>
    public static int Kills => (int)Size("BUSLINE_KILLS", 3, 100);

    /// <summary>The seed of the random streams: BUSLINE_SEED replays a reported run.</summary>
    public static int Seed => Environment.GetEnvironmentVariable("BUSLINE_SEED") is { Length: > 0 } s ? (int)Parse("BUSLINE_SEED", s) : 1;

    static double Size(string variable, double shortSize, double longSize)
    {
        if (!Enabled) return shortSize;
        return Environment.GetEnvironmentVariable(variable) is { Length: > 0 } text ? Parse(variable, text) : longSize;
    }

    static double Parse(string variable, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0
            ? v
            : throw new InvalidOperationException($"{variable} must be a number above 0, not '{text}'");
}
