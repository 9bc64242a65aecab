using System.Diagnostics;
using Busline.Engine;
using Busline.Engine.Devices;
using Busline.Engine.Inputs;
using Busline.Engine.Logging;
using Busline.Engine.Sdk;
using Busline.Engine.Storage;

namespace Busline.Desktop;

/// <summary>One run of the game from the command line: files opened, the host made, the loop run, the summary written.</summary>
public static class GameSession
{
    public static int Run(RunOptions options, SceneCatalogue catalogue, TextWriter stdout, TextWriter stderr)
    {
        var folders = DataFolders.Resolve(options.DataDir);
        var log = new GameLog(new TextWriterSink(stderr));
        var dataProblem = DataFolders.CheckWritable(folders.Data);
        var logFile = OpenLogFile(folders, log);
        var device = BuildDevice(options);
        var (store, analytics) = OpenStore(folders, dataProblem, device, log);

        var clock = Stopwatch.StartNew();
        using var host = new GameHost(new GameHostOptions
        {
            Catalogue = catalogue,
            Store = store,
            Device = device,
            Log = log,
            Analytics = analytics,
            DataDir = folders.Data,
        });
        if (options.Autopilot) host.AddSystem(new Busline.Game.Content.AutopilotSystem
        {
            // A replay says what happens after the level; on its own a headless drive ends with the level.
            QuitAfterCompletion = options.Headless && options.Replay is null ? 1f : null,
            NextAfterCompletion = options.Headless ? null : 5f,
        });
        Replays.RecordingSource? recorder = null;
        try
        {
            if (!options.Headless && options.Replay is null) PlayerAtWindow(host);
            var started = options.Scene is { } name ? host.Start(name) : host.Start(0);
            if (!started) return Cli.Usage;
            if (!AttachInput(host, options, device, stderr, ref recorder)) return Cli.Usage;

            int exit;
            if (options.Headless) exit = HeadlessRunner.Run(host, options);
            else exit = WindowRunner.Run(host, options, stderr);
            if (exit != 0) return exit;

            if (options.Summary is { } target && !WriteSummary(host, target, clock.Elapsed.TotalSeconds, stdout, stderr))
                return 1;
            return 0;
        }
        finally
        {
            recorder?.Dispose();
            logFile?.Dispose();
        }
    }

    /// <summary>The log file in the state folder, when that folder can be written; the log writes to it too.</summary>
    static FileSink? OpenLogFile(DataFolders folders, GameLog log)
    {
        FileSink? logFile = null;
        if (DataFolders.CheckWritable(folders.State) is null)
        {
            logFile = FileSink.TryOpen(Path.Combine(folders.State, "busline.log"), out _);
            if (logFile != null) log.AddSink(logFile);
        }
        return logFile;
    }

    /// <summary>The settings store and the analytics file; over a folder that cannot be written, kept in memory and said so.</summary>
    static (ISettingsStore Store, IAnalyticsService Analytics) OpenStore(DataFolders folders, string? dataProblem, DeviceProfile device, GameLog log)
    {
        if (dataProblem is null)
            return (SqliteSettingsStore.Open(folders.Data, log), LocalAnalyticsService.ForDataFolder(folders.Data, device.Clock));
        var kept = SqliteSettingsStore.ReadOnlyValues(folders.Data);
        log.Error($"Data folder {folders.Data} cannot be written ({dataProblem}); " + SqliteSettingsStore.UnsavedNote(kept));
        return (new MemorySettingsStore(kept ?? []), new LocalAnalyticsService(null, device.Clock));
    }

    /// <summary>Someone is at the window: ads stay up until closed and the consent form waits for an answer.</summary>
    static void PlayerAtWindow(GameHost host)
    {
        if (host.Sdk.Ads is LocalAdsService ads) ads.Screen.PlayerCloses = true;
        if (host.Sdk.Consent is LocalConsentService consent) consent.PlayerAnswers = true;
    }

    /// <summary>The input the run reads (a replay, none headless, or the window's), recorded when asked; false when the recording cannot be written.</summary>
    static bool AttachInput(GameHost host, RunOptions options, DeviceProfile device, TextWriter stderr, ref Replays.RecordingSource? recorder)
    {
        IInputSource source = options.Replay is { } replay ? new Replays.ReplaySource(replay)
            : options.Headless ? NoInput.Instance : new Platform.RaylibInput();
        if (options.Record is { } recordPath)
        {
            try
            {
                source = recorder = new Replays.RecordingSource(source, recordPath, host.ActiveScene.Name, device);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"busline: --record: cannot write {recordPath}: {e.Message}");
                return false;
            }
        }
        host.Input.Source = source;
        return true;
    }

    static DeviceProfile BuildDevice(RunOptions options)
    {
        var device = DeviceProfile.Detect();
        if (options.MemoryMb is { } mb) device.SystemMemoryMb = mb;
        if (options.Language is { } language) device.SystemLanguage = language;
        if (options.Platform is { } platform) device.Platform = platform;
        if (options.Offline) device.InternetReachability = NetworkReachability.NotReachable;
        if (options.Quality is { } quality) device.QualityLevel = quality;
        return device;
    }

    static bool WriteSummary(GameHost host, string target, double realSeconds, TextWriter stdout, TextWriter stderr)
    {
        var level = Busline.Game.Level.LevelSummary.ForRunningLevel();
        try
        {
            if (target == "-")
            {
                using var buffer = new MemoryStream();
                RunSummary.Write(buffer, host, realSeconds, level);
                stdout.Write(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
                stdout.Flush();
            }
            else
            {
                using var file = File.Create(target);
                RunSummary.Write(file, host, realSeconds, level);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"busline: --summary: cannot write {target}: {e.Message}");
            return false;
        }
    }

    /// <summary>Log lines on the run's error stream, which tests replace.</summary>
    sealed class TextWriterSink(TextWriter writer) : ILogSink
    {
        public void Write(DateTime utc, LogLevel level, string line) =>
            writer.WriteLine(level == LogLevel.Error ? "error: " + line : line);
    }
}
