using Busline.Engine;

namespace Busline.Game.Frontend;

/// <summary>The settings panel's shown values, read from the store each time the panel opens and after every change.</summary>
public sealed class SettingsValues : Component
{
    readonly List<Action> shows = [];

    public void Add(Action show) => shows.Add(show);

    public void Refresh()
    {
        foreach (var show in shows) show();
    }

    protected override void OnEnable() => Refresh();
}
