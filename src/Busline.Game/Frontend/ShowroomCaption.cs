using System.Globalization;
using Busline.Engine;
using Busline.Engine.Ui;

namespace Busline.Game.Frontend;

/// <summary>The name of the bus on the stand and its place in its list, in both languages.</summary>
public sealed class ShowroomCaption : Component
{
    public MainMenuScript? Menu;
    public Label? English;
    public Label? Chinese;
    public Label? Place;
    int shown = -1;

    protected override void LateUpdate()
    {
        if (Menu is null) return;
        var school = Menu.School_Buses;
        var looks = school ? ShowroomBuses.School : ShowroomBuses.Passenger;
        var index = Math.Clamp(school ? Menu.Current_schoolBusIndex : Menu.Current_PassengerBusIndex, 0, looks.Length - 1);
        // Texts change only when the bus does, so a steady frame makes no new strings.
        var key = (school ? 0 : 10) + index;
        if (key == shown) return;
        shown = key;
        if (English != null) English.Text = looks[index].English;
        if (Chinese != null) Chinese.Text = looks[index].Chinese;
        if (Place != null) Place.Text = string.Create(CultureInfo.InvariantCulture, $"{index + 1} / {looks.Length}");
    }
}
