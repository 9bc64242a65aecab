/*
 * Checks the mode menu: which level buttons it opens, how its choices reach the level, and when it
 * asks for an interstitial ad. AddMenu registers a small menu scene in the game's catalogue and
 * has to run before that scene is started or loaded. The scene's MainMenuManager is then reached
 * through the static instance, which stays the same object after the menu scene has been replaced.
 * Tests with ads start in the boot scene and load the menu from there, because the first menu
 * visit of a run brings an ad of its own.
 */
using Busline.Engine;
using Busline.Engine.Ui;
using Busline.Engine.Sdk;
using Busline.Game.Level;

namespace Busline.Game.Tests.Level;

public class MainMenuManagerTests
{
    const string Menu = "Mode Menu";

    /// <summary>
    /// The builder runs when the scene is loaded, not when it is added, so each visit to the menu
    /// gets freshly made objects. Every mode gets four level buttons with just the first one open.
    /// </summary>
    static void AddMenu(LevelGame game) => game.Catalogue.Add(Menu, SceneKind.Test, scene =>
    {
        var menu = scene.CreateObject("MainMenuManager").AddComponent<MainMenuManager>();
        // As a scene saved with a mode picked would have them: the menu starts with none.
        (menu.CareerMode, menu.FlyingMode, menu.ParkingMode) = (true, true, true);
        foreach (var (list, name) in new[] { (menu.CareerModeLevels, "Career"), (menu.FlyingModeLevels, "Fly"), (menu.ParkingModeLevels, "Parking") })
            for (var i = 0; i < 4; i++)
            {
                var o = scene.CreateObject(name + " " + i);
                o.AddComponent<Button>().Interactable = i == 0;
                list.Add(o);
            }
    });

    /// <summary>
    /// Reads the buttons in list order, so a result can be compared with the expected row of open
    /// and closed levels.
    /// </summary>
    static bool[] Open(List<SceneObject> levels) => levels.Select(l => l.GetComponent<Button>()!.Interactable).ToArray();

    [Fact]
    public void The_menu_opens_each_list_up_to_its_stored_count_and_no_further_than_the_list()
    {
        using var game = new LevelGame();
        AddMenu(game);
        // A stored count opens that many levels beyond the first: 2 opens indexes 0, 1 and 2 and
        // leaves 3 closed. The fly count of 9 runs past the four entries and must simply open them
        // all. Career has nothing stored and keeps its first level.
        game.Set("parkinglevels", 2);
        game.Set("UnlockedFlyLevels", 9);
        game.Host.Start(Menu);
        game.Frames(1);
        var menu = MainMenuManager.instance!;
        Assert.Equal([true, true, true, false], Open(menu.ParkingModeLevels));
        Assert.Equal([true, false, false, false], Open(menu.CareerModeLevels));
        Assert.Equal([true, true, true, true], Open(menu.FlyingModeLevels));
    }

    [Fact]
    public void The_choices_made_in_the_menu_reach_the_level_after_the_menu_scene_is_gone()
    {
        using var game = new LevelGame();
        AddMenu(game);
        game.Host.Start(Menu);
        game.Frames(1);
        var menu = MainMenuManager.instance!;
        // The scene was built with all three modes on, so finding them off shows that the menu
        // cleared them itself.
        Assert.False(menu.CareerMode);
        Assert.False(menu.FlyingMode);
        Assert.False(menu.ParkingMode);
        menu.setflymode(true);
        menu.setflylevelnum(4);
        menu.setcareermode(true);
        menu.setlevelnum(3);
        // The career number is also stored, while the choices checked after the scene change are
        // read from the surviving manager.
        Assert.Equal(3, game.Get("currentlevel"));
        menu.levelSelect(TestRoute.Name);
        game.Frames(2);

        Assert.Equal(TestRoute.Name, Scenes.ActiveName);
        Assert.Same(menu, MainMenuManager.instance);
        Assert.True(MainMenuManager.instance!.FlyingMode);
        Assert.True(MainMenuManager.instance.CareerMode);
        Assert.Equal(4, MainMenuManager.instance.flylevelnumber);
        // Picking a career and a fly level must not write the parking key.
        Assert.Equal(0, game.Get("currentlevelparking"));
    }

    [Theory]
    [InlineData(false, "currentlevel")]
    [InlineData(true, "currentlevelparking")]
    public void Picking_a_route_or_parking_level_stores_it_and_shows_an_interstitial(bool parking, string key)
    {
        using var game = new LevelGame(withAds: true);
        AddMenu(game);
        Assert.True(game.Host.Start(LevelGame.Boot));
        game.Seconds(1);
        var ads = (LocalAdsService)game.Host.Sdk.Ads;
        Scenes.Load(Menu);
        game.Frames(1);
        game.Seconds(1);
        // Closes the ad that the first menu visit brought up. Left open, it would still be on
        // screen when the pick below asks for another.
        ads.Screen.Close();
        game.Seconds(1);
        var menu = MainMenuManager.instance!;
        // Counted after the first-visit ad has come and gone, so the difference of exactly one
        // belongs to the pick.
        var shows = ads.ShowsOf(AdFormat.Interstitial);
        if (parking) menu.setparkinglevelnum(3);
        else menu.setlevelnum(3);
        Assert.Equal(3, game.Get(key));
        Assert.Equal(3, parking ? menu.parkinglevelnumber : menu.careerlevelnumber);
        Assert.Equal(shows + 1, ads.ShowsOf(AdFormat.Interstitial));
    }

    [Fact]
    public void Only_the_first_menu_visit_of_a_run_asks_for_an_interstitial_half_a_second_in()
    {
        using var game = new LevelGame(withAds: true);
        AddMenu(game);
        Assert.True(game.Host.Start(LevelGame.Boot));
        game.Seconds(1);
        var screen = ((LocalAdsService)game.Host.Sdk.Ads).Screen;
        Scenes.Load(Menu);
        game.Frames(1);
        // The waits bracket the half second: nothing is on screen at 0.4 s, and the ad is there at
        // 0.6 s.
        game.Seconds(0.4);
        Assert.Null(screen.Current);
        game.Seconds(0.2);
        Assert.NotNull(screen.Current);
        Assert.True(MainMenuManager.firsttime);

        // With the first ad closed, the screen is free. A full second on the second visit is twice
        // the delay, so a repeated request would have shown by then.
        screen.Close();
        game.Seconds(1);
        Scenes.Load(Menu);
        game.Frames(1);
        game.Seconds(1);
        Assert.Null(screen.Current);
    }
}
