/*
 * Drives the showroom as a player does, by clicking named buttons in a FrontendGame, and checks
 * what is shown, stored and charged. Most tests store values first, then open the menu and the
 * showroom, and finally read the menu's fields or the caption card. Visible checks that just one
 * bus model is active across the lists, and Caption gathers the card's five texts, which need a
 * frame to catch up with a click. The separate garage ring, which wraps where the showroom stops,
 * is tested in a small scene of its own.
 */
using Busline.Engine;
using Busline.Engine.Ui;
using Busline.Game.Frontend;

namespace Busline.Game.Tests.Frontend;

public class ShowroomTests
{
    /// <summary>
    /// Asserts that one model alone is active, by comparing the flags of all three lists at once.
    /// The index counts through the joined lists: school buses take 0 to 2, so passenger bus 1 is
    /// expected at 3 + 1 = 4. A list name other than "school" is read as the passenger list.
    /// </summary>
    static void Visible(MainMenuScript menu, string list, int index)
    {
        var models = menu.SchoolBuses.Concat(menu.PassengerBuses).Concat(menu.Fly_SchoolBuses).ToList();
        var expected = (list == "school" ? 0 : 3) + index;
        Assert.Equal(Enumerable.Range(0, models.Count).Select(i => i == expected), models.Select(m => m.ActiveSelf));
    }

    [Fact]
    public void A_fresh_install_owns_bus_0_of_each_list_and_sees_the_prices_of_the_others()
    {
        using var game = new FrontendGame();
        var menu = game.Menu();
        game.Click("ShowroomButton");
        foreach (var (tab, prices) in new[] { ("SchoolTab", menu.schoolbusPrice), ("PassengerTab", menu.PassengerBusPrice) })
        {
            game.Click(tab);
            Assert.True(game.Shown("Selected_Button"));
            Assert.False(game.Shown("BuyBtn"));
            // The tab opens on bus 0, so after i clicks on Next bus i is shown and its price is
            // prices[i].
            for (var i = 1; i <= 2; i++)
            {
                game.Click("Bus_NextBtn");
                Assert.True(game.Shown("BuyBtn"));
                Assert.False(game.Shown("Selected_Button"));
                Assert.Equal(prices[i].ToString(System.Globalization.CultureInfo.InvariantCulture), menu.Buy_Text!.Text);
            }
        }
        Assert.True(menu.schoolbusPrice[1] > 0);
        Assert.True(menu.schoolbusPrice[2] > menu.schoolbusPrice[1]);
    }

    /// <summary>
    /// The argument is the score relative to the price of 3000: 2999 is refused and stays 2999,
    /// 3000 leaves 0, and 3250 leaves 250.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(250, true)]
    public void Buying_takes_the_price_from_the_score_and_one_point_short_changes_nothing(int overPrice, bool bought)
    {
        const int price = 3000;
        using var game = new FrontendGame();
        game.Set("Score", price + overPrice);
        var menu = game.Menu();
        // Guards the constant above: if the price in the game changes, the test stops here and not
        // at a confusing score.
        Assert.Equal(price, menu.PassengerBusPrice[2]);
        game.Click("ShowroomButton");
        game.Click("PassengerTab");
        game.Click("Bus_NextBtn");
        game.Click("Bus_NextBtn");
        // The click must succeed even when the points are short; the refusal shows only in the
        // values below.
        Assert.True(game.Click("BuyBtn"));

        Assert.Equal(bought ? 1 : 0, game.Get("PassengerBus2"));
        Assert.Equal(bought ? overPrice : price + overPrice, game.Get("Score"));
        Assert.Equal(bought, game.Shown("Selected_Button"));
        Assert.Equal(!bought, game.Shown("BuyBtn"));
        // The badge shows the points left, or the points still there after a refusal.
        Assert.Equal(game.Get("Score").ToString(System.Globalization.CultureInfo.InvariantCulture), menu.Score_Show!.Text);
        // Buying a passenger bus must not write a school bus key, nor a key for bus 0, which
        // counts as owned without one.
        Assert.DoesNotContain(game.Store.Snapshot(), kv => kv.Key.StartsWith("SchoolBus", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Store.Snapshot(), kv => kv.Key.EndsWith("Bus0", StringComparison.Ordinal));
    }

    [Fact]
    public void Browsing_stops_at_both_ends_and_only_one_model_is_shown_at_a_time()
    {
        using var game = new FrontendGame();
        var menu = game.Menu();
        game.Click("ShowroomButton");
        // Bus 0 is shown, so stepping back must neither wrap nor go below 0.
        game.Click("Bus_Panel_PrevBTN");
        Assert.Equal(0, menu.Current_schoolBusIndex);
        Visible(menu, "school", 0);
        game.Click("Bus_NextBtn");
        game.Click("Bus_NextBtn");
        // The third step is one too many for three buses and must leave the index at 2.
        game.Click("Bus_NextBtn");
        Assert.Equal(2, menu.Current_schoolBusIndex);
        Visible(menu, "school", 2);

        game.Click("PassengerTab");
        Assert.False(menu.School_Buses);
        Visible(menu, "passenger", 0);
        game.Click("Bus_NextBtn");
        Visible(menu, "passenger", 1);
        // Each list keeps its own index, so school bus 2 comes back although the passenger list
        // was left at 1.
        game.Click("SchoolTab");
        Visible(menu, "school", 2);
        // The shown buses keep their places when the panel is closed and opened again.
        game.Click("ShowroomBack");
        game.Click("ChangeBus");
        Visible(menu, "school", 2);
        Assert.Equal(1, menu.Current_PassengerBusIndex);
    }

    [Fact]
    public void Back_from_a_showroom_opened_from_nowhere_known_goes_to_the_level_selection()
    {
        using var game = new FrontendGame();
        var menu = game.Menu();
        // Switching the panel on directly, without a button, leaves the menu no record of where
        // the showroom was opened from.
        menu.BusSelectionpanel!.SetActive(true);
        menu.Bus_Panel_BackBTN();
        Assert.False(game.Shown("BusSelectionpanel"));
        Assert.True(game.Shown("LevelSelectionPanel"));
    }

    [Fact]
    public void The_garage_ring_wraps_both_ways()
    {
        using var game = new FrontendGame();
        GarageManager? garage = null;
        game.Catalogue.Add("Garage", SceneKind.Test, scene =>
        {
            garage = scene.CreateObject("Garage").AddComponent<GarageManager>();
            for (var i = 0; i < 7; i++)
            {
                var model = scene.CreateObject("Model " + i);
                // The ring starts with model 0 alone switched on, matching the index it starts
                // from.
                model.SetActive(i == 0);
                garage.AllBuses.Add(model);
            }
        });
        Assert.True(game.Host.Start("Garage"));
        // One digit per bus in list order, so "0000001" means that the last of the seven is the
        // only one shown.
        string Shown() => string.Concat(garage!.AllBuses.Select(b => b.ActiveSelf ? "1" : "0"));

        // One step back from 0 lands on 6, and the step forward from 6 returns to 0.
        garage!.Bus_BackBtn();
        Assert.Equal(6, garage.CurrentBusIndex);
        Assert.Equal("0000001", Shown());
        garage.Bus_NextBtn();
        Assert.Equal(0, garage.CurrentBusIndex);
        Assert.Equal("1000000", Shown());
        garage.Bus_NextBtn();
        Assert.Equal("0100000", Shown());
    }
    /// <summary>
    /// Reads the card in the order English name, Chinese name, place, English status, Chinese
    /// status. Callers use Item1, Item3 and Item4, so a change of order must be carried over to
    /// them.
    /// </summary>
    static (string, string, string, string, string) Caption(FrontendGame game)
    {
        string Text(string path) => game.Find("ShowroomCard").FindChild(path)!.GetComponent<Label>()!.Text;
        return (Text("BusName/English"), Text("BusName/Chinese"), Text("BusPlace"), Text("BusStatus/English"), Text("BusStatus/Chinese"));
    }

    [Theory]
    [InlineData("SchoolTab", 0, "Classic School Bus", "经典校车", "1 / 3", true)]
    [InlineData("SchoolTab", 1, "Flat-Nose School Bus", "平头校车", "2 / 3", false)]
    [InlineData("SchoolTab", 2, "Mini School Bus", "迷你校车", "3 / 3", true)]
    [InlineData("PassengerTab", 0, "City Bus", "城市公交", "1 / 3", true)]
    [InlineData("PassengerTab", 1, "Double-Decker", "双层巴士", "2 / 3", true)]
    [InlineData("PassengerTab", 2, "Express Coach", "豪华大巴", "3 / 3", false)]
    public void The_caption_names_the_shown_bus_its_place_and_whether_it_is_the_player_s(string tab, int steps, string en, string zh, string place, bool owned)
    {
        using var game = new FrontendGame();
        // With bus 0 owned from the start, these two keys make the owned set school 0 and 2 and
        // passenger 0 and 1; the other two cases are for sale.
        game.Set("SchoolBus2", 1);
        game.Set("PassengerBus1", 1);
        // Enough points for either bus that is still for sale, so the purchase at the end goes
        // through.
        game.Set("Score", 5000);
        game.Menu();
        game.Click("ShowroomButton");
        game.Click(tab);
        for (var i = 0; i < steps; i++) game.Click("Bus_NextBtn");
        game.Frames(1);
        var status = owned ? ("In your garage", "已在车库中") : ("For sale", "待售");
        Assert.Equal((en, zh, place, status.Item1, status.Item2), Caption(game));
        if (owned) return;
        // Bought, the same bus is the player's from the next frame on.
        Assert.True(game.Click("BuyBtn"));
        game.Frames(1);
        Assert.Equal((en, zh, place, "In your garage", "已在车库中"), Caption(game));
    }

    /// <summary>
    /// Valid places in the school and passenger lists are 0 to 2; -1 and 3 fall outside and give 0.
    /// Only the range matters: place 1 is shown although the test stores no ownership for it.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    // The fly list has one bus: 1 is already outside it.
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    public void A_stored_bus_outside_the_list_shows_the_first_one(int stored, int shown)
    {
        using var game = new FrontendGame();
        game.Set("Current_Bus", stored);
        game.Set("Current_BusPassenger", stored);
        game.Set("Current_FlyBus", stored);
        game.Set("SchoolBus2", 1);
        var menu = game.Menu();
        // The fly list holds one bus, so its index is 0 for each stored value here.
        Assert.Equal((shown, shown, 0), (menu.Current_schoolBusIndex, menu.Current_PassengerBusIndex, menu.Current_FlyschoolBusIndex));
        Visible(menu, "school", shown);
        game.Click("ShowroomButton");
        game.Click("PassengerTab");
        Visible(menu, "passenger", shown);
    }

    /// <summary>
    /// Both lists stand at place 0 with an owned bus, so index and status stay the same and only
    /// the name differs. A caption refreshed on a change of index alone would keep the old name.
    /// </summary>
    [Fact]
    public void Switching_lists_at_the_same_place_renames_the_bus_on_the_next_frame()
    {
        using var game = new FrontendGame();
        game.Menu();
        game.Click("ShowroomButton");
        game.Frames(1);
        Assert.Equal("Classic School Bus", Caption(game).Item1);
        foreach (var (tab, name) in new[] { ("PassengerTab", "City Bus"), ("SchoolTab", "Classic School Bus") })
        {
            Assert.True(game.Click(tab));
            game.Frames(1);
            Assert.Equal((name, "1 / 3", "In your garage"), (Caption(game).Item1, Caption(game).Item3, Caption(game).Item4));
        }
    }
}
