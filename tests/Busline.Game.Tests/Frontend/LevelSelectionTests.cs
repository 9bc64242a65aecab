using Busline.Engine;
using Busline.Engine.Ui;
using Busline.Game.Content;
using Busline.Game.Frontend;
using Busline.Game.Level;

namespace Busline.Game.Tests.Frontend;

public class LevelSelectionTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_button_stores_the_shown_bus_of_the_current_list_with_one_click_and_one_event(bool school)
    {
        using var game = new FrontendGame();
        game.Set(school ? "SchoolBus1" : "PassengerBus1", 1);
        game.Set(school ? "Current_BusPassenger" : "Current_Bus", 2);
        var menu = game.Menu();
        game.Click("PlayButton");
        game.Click("ChangeBus");
        game.Click(school ? "SchoolTab" : "PassengerTab");
        game.Click("Bus_NextBtn");
        game.Click("ShowroomBack");
        Assert.True(game.Shown("LevelSelectionPanel"));
        var clicks = menu.buttonClickSound!.PlaySerial;

        Assert.True(game.Click("Level first 1"));
        Assert.Equal(clicks + 1, menu.buttonClickSound.PlaySerial);
        Assert.Equal(["TestRoute_click"], game.Events.Where(e => e.EndsWith("_click", StringComparison.Ordinal)));
        Assert.Equal(1, game.Get(school ? "Current_Bus" : "Current_BusPassenger"));
        Assert.Equal(2, game.Get(school ? "Current_BusPassenger" : "Current_Bus"));
        Assert.True(game.Shown("LoadingPanel"));
        Assert.True(menu.LoadingSpinner!.Enabled);
        Assert.False(game.Shown("LevelSelectionPanel"));
        // Nothing is loaded before the loading panel has been on the screen once.
        Assert.Null(game.Host.PendingSceneName);

        game.Frames(2);
        Assert.Equal(TestRoute.Name, Scenes.ActiveName);
        Assert.Contains("start_TestRoute", game.Events);
        Assert.False(MainMenuManager.instance!.CareerMode);
        Assert.False(MainMenuManager.instance.FlyingMode);
        Assert.False(MainMenuManager.instance.ParkingMode);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData("career", "Career2", "currentlevel")]
    [InlineData("parking", "Parking2", "currentlevelparking")]
    [InlineData("fly", "Fly1", null)]
    public void A_mode_s_level_button_records_the_mode_and_number_for_the_level(string list, string scene, string? key)
    {
        using var game = new FrontendGame();
        game.Set("UnlockedTowLevels", 2);
        game.Set("parkinglevels", 2);
        game.Menu();
        game.Click("PlayButton");
        game.Click("Tab " + list);
        Assert.True(game.Shown("Levels " + list));
        Assert.False(game.Shown("Levels first"));
        var number = list == "fly" ? 1 : 2;
        Assert.True(game.Click($"Level {list} {number}"));
        game.Frames(2);
        Assert.Equal(scene, Scenes.ActiveName);
        var state = MainMenuManager.instance!;
        Assert.Equal((list == "career", list == "fly", list == "parking"), (state.CareerMode, state.FlyingMode, state.ParkingMode));
        Assert.Equal(number, list switch { "career" => state.careerlevelnumber, "fly" => state.flylevelnumber, _ => state.parkinglevelnumber });
        if (key != null) Assert.Equal(number, game.Get(key));
        else Assert.Equal(0, game.Get("currentlevel") + game.Get("currentlevelparking"));
    }

    [Fact]
    public void A_place_without_a_level_cannot_be_pressed_and_an_unknown_scene_keeps_the_menu()
    {
        using var game = new FrontendGame();
        game.Set("UnlockedLevels", 8);
        var menu = game.Menu();
        game.Click("PlayButton");
        Assert.False(game.Click("Level first 5"));
        Assert.Equal("Coming soon", game.Find("Level first 5").FindChild("Lock/ComingSoon/English")!.GetComponent<Label>()!.Text);
        Assert.Equal("即将推出", game.Find("Level first 5").FindChild("Lock/ComingSoon/Chinese")!.GetComponent<Label>()!.Text);
        Assert.Null(game.Find("Level first 5").FindChild("Caption"));
        // A built level says its number in both languages.
        foreach (var (name, en, zh) in new[] { ("Level first 3", "Level 3", "第3关"), ("Level career 2", "Level 2", "第2关") })
        {
            Assert.Equal(en, game.Find(name).FindChild("Caption/English")!.GetComponent<Label>()!.Text);
            Assert.Equal(zh, game.Find(name).FindChild("Caption/Chinese")!.GetComponent<Label>()!.Text);
            Assert.Null(game.Find(name).FindChild("Lock/ComingSoon"));
        }

        menu.selectedlevel("Nowhere");
        game.Frames(1);
        Assert.Equal(GameCatalogue.MainMenu, Scenes.ActiveName);
        Assert.True(game.Shown("LevelSelectionPanel"));
        Assert.False(game.Shown("LoadingPanel"));
        Assert.Contains(game.Errors, e => e.Contains("Nowhere", StringComparison.Ordinal));

        // The unknown level is forgotten: Select in the showroom goes on to the level selection again.
        game.Click("ChangeBus");
        Assert.True(game.Click("Selected_Button"));
        Assert.False(game.Shown("BusSelectionpanel"));
        Assert.True(game.Shown("LevelSelectionPanel"));
        Assert.Single(game.Errors);
    }

    [Fact]
    public void The_loading_panel_is_drawn_before_the_level_builds_and_stays_until_the_level_stops_its_spinner()
    {
        using var game = new FrontendGame(memoryMb: 512);
        var menu = game.Menu();
        game.Click("PlayButton");
        game.Click("Level first 1");
        game.Host.Ui.Layout();
        Assert.Contains(game.Find("LoadingPanel").GetComponent<Image>(), game.Host.Ui.DrawList);
        Assert.Equal(GameCatalogue.MainMenu, Scenes.ActiveName);

        // The frame after, the level is built with the panel carried over it, its spinner still turning.
        game.Frames(1);
        Assert.Equal(TestRoute.Name, Scenes.ActiveName);
        Assert.True(game.Shown("LoadingPanel"));
        Assert.True(menu.LoadingSpinner!.IsActiveAndEnabled);
        // The level's first frame stops the spinner in its set-up, and the panel goes with it.
        game.Frames(1);
        Assert.False(menu.LoadingSpinner.Enabled, "the level's set-up turns the spinner off, not just the panel's going");
        Assert.False(menu.LoadingSpinner.IsActiveAndEnabled);
        Assert.Null(game.Host.Find("LoadingPanel", includeInactive: true));
    }

    [Fact]
    public void Through_a_long_build_the_loading_screen_is_drawn_again_and_again_with_its_spinner_turning()
    {
        using var game = new FrontendGame();
        game.Catalogue.Add("SlowLevel", SceneKind.Level, scene =>
        {
            // A level whose build takes half a second, saying now and then that it is still at work.
            for (var i = 0; i < 25; i++)
            {
                scene.CreateObject("Part " + i);
                Thread.Sleep(20);
                Scenes.StillBuilding();
            }
        });
        var menu = game.Menu();
        var angles = new List<float>();
        var bar = new List<float>();
        var slider = menu.LoadingPanel!.GetComponent<OFF_LoadingPanel>()!.handler!;
        game.Host.LoadingPulse = () =>
        {
            // As the window does: turn the spinners by the time gone and see what would be drawn.
            game.Host.Ui.TurnSpinners(0.05f);
            var drawn = game.Host.Ui.DrawList;
            Assert.Contains(menu.LoadingPanel!.GetComponent<Image>(), drawn);
            Assert.Contains(menu.LoadingSpinner!, drawn);
            angles.Add(menu.LoadingSpinner!.Angle);
            bar.Add(slider.Value);
        };
        menu.selectedlevel("SlowLevel");
        game.Frames(1);
        Assert.Equal("SlowLevel", Scenes.ActiveName);
        Assert.InRange(angles.Count, 5, 20);
        Assert.Equal(angles.Count, angles.Distinct().Count());
        // The bar creeps on too, by 0.2 a second of the time gone.
        Assert.True(bar[^1] > bar[0] + 0.03f, $"the bar stood at {bar[0]} to {bar[^1]}");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Select_in_the_showroom_before_any_level_goes_on_to_the_level_selection()
    {
        using var game = new FrontendGame();
        game.Set("Current_Bus", 2);
        game.Set("SchoolBus2", 1);
        var menu = game.Menu();
        Assert.True(menu.SchoolBuses[2].ActiveSelf);
        game.Click("ShowroomButton");
        game.Click("Bus_Panel_PrevBTN");
        game.Click("Bus_Panel_PrevBTN");
        Assert.True(game.Click("Selected_Button"));
        Assert.Equal(0, game.Get("Current_Bus"));
        Assert.True(game.Shown("LevelSelectionPanel"));
        Assert.False(game.Shown("BusSelectionpanel"));
        Assert.Null(game.Host.PendingSceneName);
    }

    [Fact]
    public void A_bus_still_for_sale_is_never_stored_as_the_chosen_one()
    {
        using var game = new FrontendGame();
        game.Set("Current_Bus", 2);
        game.Set("SchoolBus2", 1);
        game.Menu();
        game.Click("PlayButton");
        game.Click("ChangeBus");
        game.Click("Bus_Panel_PrevBTN");
        Assert.True(game.Shown("BuyBtn"));
        game.Click("ShowroomBack");
        game.Click("Level first 1");
        Assert.Equal(2, game.Get("Current_Bus"));
        game.Frames(1);
        Assert.Equal(TestRoute.Name, Scenes.ActiveName);
    }
}

public class PlayerPathTests
{
    sealed class Accelerator : Engine.Inputs.IInputSource
    {
        public bool Down;

        public void Poll(Engine.Inputs.InputFrame frame, long frameNumber) => frame.SetKey(Engine.Inputs.Key.Up, Down);
    }

    [Fact]
    public void Level_1_driven_to_its_end_brings_the_player_back_to_the_level_selection_with_level_2_open()
    {
        using var game = new FrontendGame();
        var keys = new Accelerator();
        game.Host.Input.Source = keys;
        Assert.True(game.Host.Start(GameCatalogue.Splash));
        game.Seconds(4.2);
        Assert.True(game.Click("PrivacyAccept"));
        Assert.True(game.Click("PlayButton"));
        Assert.True(game.Click("Level first 1"));
        game.Frames(2);
        Assert.Equal(TestRoute.Name, Scenes.ActiveName);

        keys.Down = true;
        for (var s = 0; s < 60 && !game.Shown("MissionCompletePanel"); s++) game.Seconds(1);
        keys.Down = false;
        Assert.True(game.Shown("MissionCompletePanel"));
        Assert.True(game.Click("NextButton"));
        game.Frames(2);

        Assert.Equal(GameCatalogue.MainMenu, Scenes.ActiveName);
        Assert.True(game.Shown("LevelSelectionPanel"));
        Assert.Equal([1, 2], game.Open("first"));
        Assert.Equal("500", game.Host.FindObjectOfType<MainMenuScript>()!.Score_Show!.Text);
        Assert.Empty(game.Errors);
    }
}
