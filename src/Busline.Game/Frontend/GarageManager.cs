using Busline.Engine;

namespace Busline.Game.Frontend;

/// <summary>A plain browser over a ring of bus models: next after the last comes the first, and back again.</summary>
public sealed class GarageManager : Component
{
    public List<SceneObject> AllBuses = [];
    public int CurrentBusIndex;

    public void Bus_NextBtn() => Step(CurrentBusIndex == AllBuses.Count - 1 ? 0 : CurrentBusIndex + 1);

    public void Bus_BackBtn() => Step(CurrentBusIndex == 0 ? AllBuses.Count - 1 : CurrentBusIndex - 1);

    void Step(int to)
    {
        if (AllBuses.Count == 0) return;
        AllBuses[CurrentBusIndex].SetActive(false);
        CurrentBusIndex = to;
        AllBuses[CurrentBusIndex].SetActive(true);
    }
}
