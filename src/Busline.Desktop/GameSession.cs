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
        // The recording's file is opened before the store, so a path it cannot write ends the run before anything else.
        if (!OpenRecording(options, stderr, out var recording)) return Cli.Usage;
        // Caught from the start, so a signal while the store opens or the scene builds still ends the run cleanly.
        using var signals = new StopSignals();
        FileSink? logFile = null;
        Replays.RecordingSource? recorder = null;
        Replays.ReplaySource? replaying = null;
        try
        {
            var folders = DataFolders.Resolve(options.DataDir);
            var log = new GameLog(new TextWriterSink(stderr));
            var dataProblem = DataFolders.CheckWritable(folders.Data);
            logFile = OpenLogFile(folders, log);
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
            if (!options.Headless && options.Replay is null) PlayerAtWindow(host);
            bool StartScene() => options.Scene is { } name ? host.Start(name) : host.Start(0);
            void Attach() => (replaying, recorder) = AttachInput(host, options, device, recording, stderr);

            int exit;
            if (options.Headless)
            {
                if (!StartScene()) return Cli.Usage;
                Attach();
                exit = HeadlessRunner.Run(host, options, signals);
            }
            else
            {
                exit = WindowRunner.Run(host, options, signals, stderr, StartScene, Attach);
            }
            if (exit != 0) return exit;

            recorder?.Dispose();
            AllocationTrace.Write(stderr, host.Clock.FrameCount);
            if (options.Summary is { } target && !WriteSummary(host, target, clock.Elapsed.TotalSeconds, stdout, stderr))
                return 1;
            // A recording cut short by a full disk is an output the run did not deliver.
            return recorder?.Failed == true ? 1 : 0;
        }
        finally
        {
            replaying?.Dispose();
            if (recorder != null) recorder.Dispose();
            else recording?.Dispose();
            logFile?.Dispose();
        }
    }

    /// <summary>Opens the file --record writes, emptying it; false, said on stderr, when it cannot be written.</summary>
    static bool OpenRecording(RunOptions options, TextWriter stderr, out StreamWriter? recording)
    {
        recording = null;
        if (options.Record is not { } recordPath) return true;
        try
        {
            recording = Replays.RecordingSource.Create(recordPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"busline: --record: cannot write {recordPath}: {e.Message}");
            return false;
        }
    }

    /// <summary>The log file in the state folder, when that folder can be written; the log writes to it too.</summary>
    static FileSink? OpenLogFile(DataFolders folders, GameLog log)
    {
        if (DataFolders.CheckWritable(folders.State) is not null) return null;
        var logFile = FileSink.TryOpen(Path.Combine(folders.State, DataFolders.LogFile), out var failure);
        if (logFile != null) log.AddSink(logFile);
        else log.Error($"The log file cannot be written ({failure}); the log goes to standard error only");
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

    /// <summary>The input the run reads (a replay, none headless, or the window's), recorded into <paramref name="recording"/> when asked.</summary>
    static (Replays.ReplaySource?, Replays.RecordingSource?) AttachInput(GameHost host, RunOptions options, DeviceProfile device,
        StreamWriter? recording, TextWriter stderr)
    {
        var replaying = options.Replay is { } replay ? new Replays.ReplaySource(replay, stderr) : null;
        IInputSource source = replaying is not null ? replaying : options.Headless ? NoInput.Instance : new Platform.RaylibInput();
        Replays.RecordingSource? recorder = null;
        if (recording != null)
            source = recorder = new Replays.RecordingSource(source, recording, options.Record!, host.ActiveScene.Name, device, stderr);
        host.Input.Source = source;
        return (replaying, recorder);
    }

    static DeviceProfile BuildDevice(RunOptions options)
    {
        var device = DeviceProfile.Detect();
        if (options.MemoryMb is { } mb) device.SystemMemoryMb = mb;
        if (options.Language is { } language) device.SystemLanguage = language;
        if (options.Platform is { } platform) device.Platform = platform;
        if (options.Offline) device.InternetReachability = NetworkReachability.NotReachable;
        if (options.Quality is { } quality) device.QualityLevel = quality;
        if (options.Headless) device.UrlLauncher = new NoBrowserUrlLauncher();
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
