using Busline.Engine;
using Busline.Game.Frontend;

namespace Busline.Game.Tests.Frontend;

public class ShowroomTests
{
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

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(250, true)]
    public void Buying_takes_the_price_from_the_score_and_one_point_short_changes_nothing(int overPrice, bool bought)
    {
        using var game = new FrontendGame();
        var menu = game.Menu();
        var price = menu.PassengerBusPrice[2];
        game.Set("Score", price + overPrice);
        game.Click("ShowroomButton");
        game.Click("PassengerTab");
        game.Click("Bus_NextBtn");
        game.Click("Bus_NextBtn");
        Assert.True(game.Click("BuyBtn"));

        Assert.Equal(bought ? 1 : 0, game.Get("PassengerBus2"));
        Assert.Equal(bought ? overPrice : price + overPrice, game.Get("Score"));
        Assert.Equal(bought, game.Shown("Selected_Button"));
        Assert.Equal(!bought, game.Shown("BuyBtn"));
        Assert.Equal(bought ? overPrice.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0", bought ? menu.Score_Show!.Text : "0");
        Assert.DoesNotContain(game.Store.Snapshot(), kv => kv.Key.StartsWith("SchoolBus", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Store.Snapshot(), kv => kv.Key.EndsWith("Bus0", StringComparison.Ordinal));
    }

    [Fact]
    public void Browsing_stops_at_both_ends_and_only_one_model_is_shown_at_a_time()
    {
        using var game = new FrontendGame();
        var menu = game.Menu();
        game.Click("ShowroomButton");
        game.Click("Bus_Panel_PrevBTN");
        Assert.Equal(0, menu.Current_schoolBusIndex);
        Visible(menu, "school", 0);
        game.Click("Bus_NextBtn");
        game.Click("Bus_NextBtn");
        game.Click("Bus_NextBtn");
        Assert.Equal(2, menu.Current_schoolBusIndex);
        Visible(menu, "school", 2);

        game.Click("PassengerTab");
        Assert.False(menu.School_Buses);
        Visible(menu, "passenger", 0);
        game.Click("Bus_NextBtn");
        Visible(menu, "passenger", 1);
        game.Click("SchoolTab");
        Visible(menu, "school", 2);
        // The shown buses keep their places when the panel is closed and opened again.
        game.Click("ShowroomBack");
        game.Click("ChangeBus");
        Visible(menu, "school", 2);
        Assert.Equal(1, menu.Current_PassengerBusIndex);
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
                model.SetActive(i == 0);
                garage.AllBuses.Add(model);
            }
        });
        Assert.True(game.Host.Start("Garage"));
        string Shown() => string.Concat(garage!.AllBuses.Select(b => b.ActiveSelf ? "1" : "0"));

        garage!.Bus_BackBtn();
        Assert.Equal(6, garage.CurrentBusIndex);
        Assert.Equal("0000001", Shown());
        garage.Bus_NextBtn();
        Assert.Equal(0, garage.CurrentBusIndex);
        Assert.Equal("1000000", Shown());
        garage.Bus_NextBtn();
        Assert.Equal("0100000", Shown());
    }
}
