/*
 * Covers a scene whose builder throws halfway. The shared host knows a working Menu and a Broken
 * level; one test reaches Broken from Menu and expects to land back there, the other starts with
 * Broken and expects a plain false. Both require one logged error and no leftover objects.
 */
using Busline.Engine.Logging;

namespace Busline.Engine.Tests.Hosting;

public class SceneBuildFailureTests
{
    static GameHost Host()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add("Menu", SceneKind.Menu, s => s.CreateObject("menu"));
        catalogue.Add("Broken", SceneKind.Level, s =>
        {
            // Created before the throw so that the abandoned scene has something to leave behind;
            // both tests look for it afterwards.
            s.CreateObject("half");
            throw new InvalidDataException("Broken.json:3: timeLimit: expected a number");
        });
        return new GameHost(new GameHostOptions { Catalogue = catalogue });
    }

    [Fact]
    public void A_level_that_fails_to_build_hands_the_player_back_to_the_scene_they_came_from()
    {
        using var host = Host();
        Assert.True(host.Start("Menu"));
        Scenes.Load("Broken");
        // Gives the requested load frames in which to fail and fall back.
        host.RunFrames(2);

        Assert.Equal("Menu", Scenes.ActiveName);
        Assert.NotNull(host.Find("menu"));
        Assert.Null(host.Find("half"));
        var line = Assert.Single(host.Log.Lines(LogLevel.Error));
        Assert.Contains("Broken.json:3: timeLimit: expected a number", line, StringComparison.Ordinal);
        Assert.EndsWith("going back to 'Menu'", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_first_scene_that_fails_to_build_is_reported_to_the_caller()
    {
        using var host = Host();
        // With no earlier scene to return to, the failure comes back as false and the exception
        // does not escape.
        Assert.False(host.Start("Broken"));
        Assert.Single(host.Log.Lines(LogLevel.Error));
        Assert.Null(host.Find("half"));
    }
}
