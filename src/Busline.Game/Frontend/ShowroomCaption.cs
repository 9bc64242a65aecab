using System.Globalization;
using Busline.Engine;
using Busline.Engine.Ui;

namespace Busline.Game.Frontend;

/// <summary>The name of the bus on the stand, its place in its list and whether it is the player's, in both languages.</summary>
public sealed class ShowroomCaption : Component
{
    public MainMenuScript? Menu;
    public Label? English;
    public Label? Chinese;
    public Label? Place;
    public Label? StatusEnglish;
    public Label? StatusChinese;
    int shown = -1;

    protected override void LateUpdate()
    {
        if (Menu is null) return;
        var school = Menu.School_Buses;
        var looks = school ? ShowroomBuses.School : ShowroomBuses.Passenger;
        // Stryker disable once Arithmetic : the menu's bus indices never leave their lists
        var index = Math.Clamp(school ? Menu.Current_schoolBusIndex : Menu.Current_PassengerBusIndex, 0, looks.Length - 1);
        // Texts change only when the bus does, so a steady frame makes no new strings.
        var owned = MainMenuScript.Owned(school, index);
        var key = (school ? 0 : 10) + index + (owned ? 100 : 0);
        if (key == shown) return;
        shown = key;
        if (English != null) English.Text = looks[index].English;
        if (Chinese != null) Chinese.Text = looks[index].Chinese;
        if (StatusEnglish != null) StatusEnglish.Text = owned ? "In your garage" : "For sale";
        if (StatusChinese != null) StatusChinese.Text = owned ? "已在车库中" : "待售";
        if (Place != null) Place.Text = string.Create(CultureInfo.InvariantCulture, $"{index + 1} / {looks.Length}");
    }
}
