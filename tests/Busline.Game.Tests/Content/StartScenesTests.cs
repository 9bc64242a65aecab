/*
 * Starts the game from its full catalogue, as a player would, and checks the way from splash to
 * menu to quitting. It also checks that a second game in the same process begins clean, since the
 * running level is held in a static field.
 */
using Busline.Engine;
using Busline.Game.Content;
using Busline.Game.Level;

namespace Busline.Game.Tests.Content;

public class StartScenesTests
{
    [Fact]
    public void The_game_s_catalogue_starts_at_the_splash_and_its_menu_marks_the_places_without_a_level()
    {
        var catalogue = GameCatalogue.Create();
        using var host = new GameHost(new GameHostOptions { Catalogue = catalogue });
        host.Start(0);
        host.RunSeconds(4.1);
        Assert.Equal(GameCatalogue.MainMenu, Scenes.ActiveName);
        Assert.Equal(1, Scenes.ActiveBuildIndex);
        host.RunFrames(2);
        // A place whose level is not registered is locked and says it is coming.
        foreach (var list in Busline.Game.Frontend.MainMenuScene.Lists)
            for (var n = 1; n <= Busline.Game.Frontend.MainMenuScene.ButtonsPerList; n++)
            {
                // Lists that are not open are inactive, so the search includes them. The label and
                // the lock are then compared with what LevelAt finds in the catalogue.
                var button = host.Find($"Level {list} {n}", includeInactive: true)!;
                var exists = Busline.Game.Frontend.MainMenuScene.LevelAt(catalogue, list, n) != null;
                Assert.Equal(!exists, button.FindDescendant("ComingSoon") != null);
                if (!exists) Assert.False(button.GetComponent<Engine.Ui.Button>()!.Interactable);
            }
        Assert.True(host.Ui.Click("ExitButton"));
        Assert.True(host.Ui.Click("ExitYes"));
        // The click on yes is followed by one frame before the request to quit is read.
        host.RunFrames(1);
        Assert.True(host.QuitRequested);
        Assert.Equal("", string.Join(" | ", host.Log.Lines(Engine.Logging.LogLevel.Error)));
    }

    [Fact]
    public void A_game_made_from_the_catalogue_starts_without_the_last_game_s_level()
    {
        using (var first = new GameHost(new GameHostOptions { Catalogue = GameCatalogue.Create() }))
        {
            first.Start("TestRoute");
            first.RunFrames(2);
            Assert.NotNull(InGameManagerScript.instance);
        }
        // The new host is only constructed, not started, so the old level must be gone before any
        // scene loads.
        using var second = new GameHost(new GameHostOptions { Catalogue = GameCatalogue.Create() });
        Assert.Null(InGameManagerScript.instance);
    }
}
