using System.Text.Json;
using Busline.Engine;
using Busline.Engine.Devices;
using Busline.Engine.Logging;
using Busline.Engine.Sdk;
using Busline.Game.Ads;

namespace Busline.Game.Tests.Ads;

public class CustomAnalyticsTests
{
    static GameHost Host(IAnalyticsService analytics, GameLog log) =>
        new(new GameHostOptions { Catalogue = new SceneCatalogue { ResetStatics = GameStatics.Reset }, Analytics = analytics, Log = log });

    [Theory]
    [InlineData("start_Level 1", "start_Level_1")]
    [InlineData("clear_ Bus  Stop _overall", "clear__Bus__Stop__overall")]
    [InlineData("paused_Level3", "paused_Level3")]
    [InlineData("", "")]
    public void Event_is_sent_with_every_space_replaced_and_logged(string given, string sent)
    {
        var log = new GameLog();
        var analytics = new LocalAnalyticsService(null);
        using var host = Host(analytics, log);
        CustomAnalytics.eventMessage(given);
        Assert.Equal(new[] { sent }, analytics.SentEvents);
        Assert.Equal(new[] { "Analytics: " + sent }, log.Lines());
    }

    [Fact]
    public void Events_are_appended_as_json_lines_with_time_session_and_name()
    {
        var dir = Directory.CreateTempSubdirectory("busline-analytics-");
        try
        {
            var clock = new ManualClock(new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc));
            var analytics = LocalAnalyticsService.ForDataFolder(dir.FullName, clock);
            using var host = Host(analytics, new GameLog());
            CustomAnalytics.eventMessage("start_Level1");
            clock.Advance(TimeSpan.FromSeconds(90));
            CustomAnalytics.eventMessage("Level1_Failed");

            var lines = File.ReadAllLines(Path.Combine(dir.FullName, "analytics.jsonl"));
            Assert.Equal(2, lines.Length);
            using var second = JsonDocument.Parse(lines[1]);
            Assert.Equal("Level1_Failed", second.RootElement.GetProperty("name").GetString());
            Assert.Equal("2026-12-23T10:01:30.000Z", second.RootElement.GetProperty("time").GetString());
            Assert.Equal(analytics.SessionId, second.RootElement.GetProperty("session").GetString());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Prepared_events_reach_the_file_and_the_log_without_allocating_and_another_writer_can_append_between()
    {
        var dir = Directory.CreateTempSubdirectory("busline-analytics-");
        try
        {
            var path = Path.Combine(dir.FullName, "analytics.jsonl");
            var log = new GameLog();
            var analytics = LocalAnalyticsService.ForDataFolder(dir.FullName);
            using var host = Host(analytics, log);
            var clear = new AnalyticsEvent("clear_Level 1_overall");
            var first = new AnalyticsEvent("clear_Level1_1stattempt");
            CustomAnalytics.eventMessage(clear);

            File.AppendAllText(path, "{\"name\":\"other\"}\n");
            var before = GC.GetAllocatedBytesForCurrentThread();
            CustomAnalytics.eventMessage(first);
            CustomAnalytics.eventMessage(clear);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, bytes);
            var names = File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString());
            Assert.Equal(["clear_Level_1_overall", "other", "clear_Level1_1stattempt", "clear_Level_1_overall"], names);
            Assert.Equal(["Analytics: clear_Level_1_overall", "Analytics: clear_Level1_1stattempt", "Analytics: clear_Level_1_overall"], log.Lines());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Full_disk_gives_one_error_line_and_the_caller_goes_on()
    {
        var log = new GameLog();
        var analytics = new LocalAnalyticsService(() => new FileStream("/dev/full", FileMode.Open, FileAccess.Write));
        using var host = Host(analytics, log);

        CustomAnalytics.eventMessage("start_Level1");

        CustomAnalytics.eventMessage("Level1_Failed");

        // One line for the whole run of failures, not one for every event of a long session.
        var line = Assert.Single(log.Lines());
        Assert.StartsWith("Analytics: Error in Analytics: ", line);
        Assert.Contains("space", line, StringComparison.OrdinalIgnoreCase);
        // The one line says that the silence after it is not the end of the trouble.
        Assert.EndsWith("; later failures are not logged until an event gets through", line);
        Assert.Equal(1, log.ErrorCount);
        Assert.Empty(analytics.SentEvents);
    }

    [Fact]
    public void Once_the_disk_has_room_again_events_get_through_and_a_new_failure_is_told_again()
    {
        var log = new GameLog();
        var full = true;
        var kept = new MemoryStream();
        var analytics = new LocalAnalyticsService(() => full ? new FileStream("/dev/full", FileMode.Open, FileAccess.Write) : new KeepOpen(kept));
        using var host = Host(analytics, log);

        CustomAnalytics.eventMessage("a");
        full = false;
        CustomAnalytics.eventMessage("b");
        full = true;
        CustomAnalytics.eventMessage("c");

        Assert.Equal(["b"], analytics.SentEvents);
        Assert.Equal(2, log.ErrorCount);
        Assert.Contains("Analytics: sending events works again", log.Lines());
    }

    sealed class KeepOpen(Stream inner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    }

    [Fact]
    public void Sending_without_a_running_game_is_swallowed()
    {
        // A component torn down after its game ended must not crash the process by reporting an event.
        var ex = Record.Exception(() => CustomAnalytics.eventMessage("late_event"));
        Assert.Null(ex);
    }
}
