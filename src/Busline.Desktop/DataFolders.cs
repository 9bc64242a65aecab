namespace Busline.Desktop;

/// <summary>
/// Where the game keeps its files: with --data-dir everything in that folder; otherwise settings and analytics in
/// the XDG data folder and the log in the XDG state folder, each under "busline".
/// </summary>
public sealed record DataFolders(string Data, string State)
{
    public const string LogFile = "busline.log";

    /// <summary>The files of the data folder the game reads and writes itself; no output of a run may be one of them.</summary>
    public static readonly string[] DataFiles =
    [
        Engine.Storage.SqliteSettingsStore.FileName, Engine.Storage.SqliteSettingsStore.FileName + "-wal",
        Engine.Sdk.LocalAnalyticsService.FileName, Engine.Sdk.AdsServiceSettings.FileName, Engine.Sdk.LocalConsentService.FileName,
    ];

    public static DataFolders Resolve(string? dataDir)
    {
        if (dataDir != null)
        {
            var full = Path.GetFullPath(dataDir);
            return new DataFolders(full, full);
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new DataFolders(
            Path.Combine(XdgFolder("XDG_DATA_HOME", home, ".local/share"), "busline"),
            Path.Combine(XdgFolder("XDG_STATE_HOME", home, ".local/state"), "busline"));
    }

    static string XdgFolder(string variable, string home, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        // The XDG rules ignore relative paths in these variables.
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(home, fallback);
    }

    /// <summary>Creates the folder and proves a file can be written there; the reason when not.</summary>
    public static string? CheckWritable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
