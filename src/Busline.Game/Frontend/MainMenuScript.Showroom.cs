using System.Globalization;
using Busline.Engine;
using Busline.Engine.Ui;

namespace Busline.Game.Frontend;

public sealed partial class MainMenuScript
{
    public List<SceneObject> SchoolBuses = [];
    public List<SceneObject> PassengerBuses = [];
    public List<SceneObject> Fly_SchoolBuses = [];
    public int Current_schoolBusIndex;
    public int Current_PassengerBusIndex;
    public int Current_FlyschoolBusIndex;

    /// <summary>The showroom list in front: school buses (true) or passenger buses.</summary>
    public bool School_Buses = true;
    public SceneObject? BuyBtn;
    public SceneObject? Selected_Button;
    public List<int> schoolbusPrice = [0, 0, 0];
    public List<int> PassengerBusPrice = [0, 0, 0];
    public Label? Buy_Text;

    /// <summary>A stored bus index outside 0..2 (an old or damaged store) shows the first bus.</summary>
    // Stryker disable once Equality : a stored 0 reads as bus 0 on either side of the test
    static int BusIndex(int stored) => stored is >= 0 and <= 2 ? stored : 0;

    // The ownership keys, made once: the showroom's caption asks every frame.
    static readonly string[] SchoolKeys = Keys(StoredKeys.SchoolBusPrefix, ShowroomBuses.School.Length);
    static readonly string[] PassengerKeys = Keys(StoredKeys.PassengerBusPrefix, ShowroomBuses.Passenger.Length);

    static string[] Keys(string prefix, int count) =>
        Enumerable.Range(0, count).Select(i => prefix + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The stored key of a showroom bus's ownership.</summary>
    static string OwnedKey(bool school, int index)
    {
        var keys = school ? SchoolKeys : PassengerKeys;
        // Stryker disable once Conditional,Logical,Equality : every caller passes an index inside its list: stored indices are checked when read and browsing stops at both ends
        return index >= 0 && index < keys.Length ? keys[index] : (school ? StoredKeys.SchoolBusPrefix : StoredKeys.PassengerBusPrefix) + index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Bus 0 of each list comes with the game; the others once bought.</summary>
    public static bool Owned(bool school, int index) => index == 0 || StoredSettings.GetInt(OwnedKey(school, index)) != 0;

    public void Busselection(bool School_Bus)
    {
        ShowModel(SchoolBuses, Current_schoolBusIndex, false);
        ShowModel(PassengerBuses, Current_PassengerBusIndex, false);
        // Stryker disable once Statement : the showroom never shows the fly list's model, so hiding it changes nothing
        ShowModel(Fly_SchoolBuses, Current_FlyschoolBusIndex, false);
        School_Buses = School_Bus;
        if (School_Buses)
        {
            ShowModel(SchoolBuses, Current_schoolBusIndex, true);
            UpdateButtons(Current_schoolBusIndex);
        }
        else
        {
            UpdateButtons(Current_PassengerBusIndex);
            ShowModel(PassengerBuses, Current_PassengerBusIndex, true);
        }
    }

    public void Bus_NextBtn()
    {
        if (ShownIndex > 1) return;
        Show(ShownIndex + 1);
    }

    public void Bus_Panel_PrevBTN()
    {
        if (ShownIndex == 0) return;
        Show(ShownIndex - 1);
    }

    public void Bus_Buy_Btn()
    {
        var i = ShownIndex;
        var price = PriceOf(i);
        var score = StoredSettings.GetInt(StoredKeys.Score);
        if (score < price) return;
        StoredSettings.SetInt(OwnedKey(School_Buses, i), 1);
        BuyBtn?.SetActive(false);
        Selected_Button?.SetActive(true);
        StoredSettings.AddInt(StoredKeys.Score, -price);
        ShowScore();
    }

    /// <summary>The panel the showroom was opened from, which its Back returns to; the level selection when unknown.</summary>
    public SceneObject? ShowroomOpenedFrom;

    public void Bus_Panel_BackBTN()
    {
        (ShowroomOpenedFrom ?? LevelSelectionPanel)?.SetActive(true);
        BusSelectionpanel?.SetActive(false);
    }

    int ShownIndex => School_Buses ? Current_schoolBusIndex : Current_PassengerBusIndex;

    int PriceOf(int i)
    {
        var prices = School_Buses ? schoolbusPrice : PassengerBusPrice;
        // Stryker disable once Conditional,Equality : every caller passes an index inside its list: stored indices are checked when read and browsing stops at both ends
        return i < prices.Count ? prices[i] : 0;
    }

    void Show(int index)
    {
        var models = School_Buses ? SchoolBuses : PassengerBuses;
        ShowModel(models, ShownIndex, false);
        if (School_Buses) Current_schoolBusIndex = index;
        else Current_PassengerBusIndex = index;
        ShowModel(models, index, true);
        UpdateButtons(index);
    }

    void UpdateButtons(int i)
    {
        var owned = Owned(School_Buses, i);
        Selected_Button?.SetActive(owned);
        BuyBtn?.SetActive(!owned);
        // Stryker disable once Logical : the menu scene always sets the price label, and for an owned bus it sits on the hidden buy button
        if (!owned && Buy_Text != null) Buy_Text.Text = PriceOf(i).ToString(CultureInfo.InvariantCulture);
    }

    static void ShowModel(List<SceneObject> models, int index, bool shown)
    {
        // Stryker disable once Logical,Equality : every caller passes an index inside its list: stored indices are checked when read and browsing stops at both ends
        if (index >= 0 && index < models.Count) models[index].SetActive(shown);
    }
}
