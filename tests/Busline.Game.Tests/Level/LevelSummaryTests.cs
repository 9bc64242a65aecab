/*
 * Checks the JSON summary of the running level. LevelSummary.ForRunningLevel hands back a function
 * that writes the summary, or null when no level runs, and the Summary helper turns its output
 * into a JsonElement. The tests change the level's fields directly or call its methods, then take
 * a fresh summary, so they also show that each one reflects the level at that moment. Fields that
 * belong to a race, a parking level or a flight are left out elsewhere instead of being written as
 * null or zero.
 */
using System.Numerics;
using System.Text.Json;
using Busline.Game.Level;
using Busline.Game.Traffic;

namespace Busline.Game.Tests.Level;

public class LevelSummaryTests
{
    /// <summary>
    /// Fails the test at once if no level is running. The returned element is a clone, so it stays
    /// readable independently of the document it was parsed from.
    /// </summary>
    static JsonElement Summary()
    {
        var write = LevelSummary.ForRunningLevel();
        Assert.NotNull(write);
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffer into the stream. Reading the stream before that
        // could give incomplete JSON.
        using (var json = new Utf8JsonWriter(stream)) write(json);
        return JsonDocument.Parse(stream.ToArray()).RootElement.Clone();
    }

    [Fact]
    public void The_summary_tells_how_the_level_stands_its_timer_pause_bus_and_next_stop()
    {
        using var game = new LevelGame();
        var level = game.Start();
        // The value has more decimals than the summary keeps: 61.23456 must come out as 61.235,
        // three decimals. The bus position below keeps one, so 1.26 becomes 1.3, 0.04 becomes 0.0
        // and -12.34 becomes -12.3.
        level.timer = 61.23456f;
        game.PutBus(new Vector3(1.26f, 0.04f, -12.34f), 0);
        var s = Summary();
        Assert.False(s.GetProperty("missionComplete").GetBoolean());
        Assert.False(s.GetProperty("missionFailed").GetBoolean());
        Assert.False(s.GetProperty("completionPanel").GetBoolean());
        Assert.False(s.GetProperty("failurePanel").GetBoolean());
        Assert.False(s.GetProperty("timeFinished").GetBoolean());
        Assert.False(s.GetProperty("paused").GetBoolean());
        Assert.Equal(61.235, s.GetProperty("timer").GetDouble(), 6);
        Assert.Equal([1.3, 0.0, -12.3], s.GetProperty("busPosition").EnumerateArray().Select(v => v.GetDouble()).ToArray());
        Assert.Equal(3, s.GetProperty("stops").GetInt32());
        Assert.Equal(0, s.GetProperty("nextStop").GetInt32());
        // TryGetProperty returns false only when the name is missing, so a field written as null
        // would fail here.
        Assert.False(s.TryGetProperty("reachedRaceStop", out _), "race fields outside a race");
        Assert.False(s.TryGetProperty("propsTouched", out _), "parking fields outside a parking level");

        // Serving mark 0 moves nextStop from 0 to 1. The remaining flags are set by hand so that
        // each can be checked without playing through a failure.
        level.ActivateNextBusstop(0);
        level.pauseButton();
        level.MissionFailed = true;
        level.TimeFinished = true;
        level.MissonFailedPanel!.SetActive(true);
        s = Summary();
        Assert.True(s.GetProperty("paused").GetBoolean());
        Assert.True(s.GetProperty("missionFailed").GetBoolean());
        Assert.True(s.GetProperty("timeFinished").GetBoolean());
        Assert.True(s.GetProperty("failurePanel").GetBoolean());
        Assert.Equal(1, s.GetProperty("nextStop").GetInt32());

        // Serving marks 1 and 2 uses up the three stops. With none left, nextStop is reported as
        // -1, not as 3.
        level.ActivateNextBusstop(1);
        level.ActivateNextBusstop(2);
        level.MissionComplete = true;
        level.MissionCompletePanel!.SetActive(true);
        s = Summary();
        Assert.True(s.GetProperty("missionComplete").GetBoolean());
        Assert.True(s.GetProperty("completionPanel").GetBoolean());
        Assert.Equal(-1, s.GetProperty("nextStop").GetInt32());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_race_s_summary_says_who_reached_the_finish(bool player, bool ai)
    {
        using var game = new LevelGame();
        var level = game.Start();
        // The race fields are set after the set-up, so no countdown runs. The summary must pick
        // them up from the level and from the AICarScript on the rival bus.
        level.AiMode = true;
        level.Playerbus = player;
        level.AiBuss = game.Find("Spare Bus");
        level.AiBuss.AddComponent<AICarScript>().Aibus = ai;
        var s = Summary();
        Assert.Equal(player, s.GetProperty("reachedRaceStop").GetBoolean());
        Assert.Equal(ai, s.GetProperty("aiBusFinished").GetBoolean());
    }

    [Theory]
    [InlineData("Parking1", true, false)]
    [InlineData("Fly1", false, true)]
    public void A_parking_level_adds_its_obstacles_and_a_fly_level_its_flight(string scene, bool parking, bool flight)
    {
        using var game = new LevelGame();
        game.Start(scene);
        var s = Summary();
        Assert.Equal(parking, s.TryGetProperty("propsTouched", out var props));
        // The value is read only when the field was found, because reading a number from the
        // default JsonElement left by a failed lookup throws.
        if (parking) Assert.Equal(0, props.GetInt32());
        Assert.Equal(flight, s.TryGetProperty("flight", out var block));
        if (flight) Assert.Equal(0, block.GetProperty("takeOffs").GetInt32());
    }

    [Fact]
    public void Outside_a_level_there_is_no_summary()
    {
        using var game = new LevelGame();
        game.Start();
        // The level object is destroyed while the game keeps running, and a frame passes before
        // the summary is asked for. The answer must be null, not a function that writes about a
        // destroyed level.
        game.Level.SceneObject.Destroy();
        game.Frames(1);
        Assert.Null(LevelSummary.ForRunningLevel());
    }
}
