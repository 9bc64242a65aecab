using Busline.Engine;

namespace Busline.Game.Route;

/// <summary>The waypoints on the bus that walkers follow in and out; index 6 is where an alighting walker is placed.</summary>
public sealed class BusPoints : Component
{
    public Transform[] BusWayPoint = [];

    public int CurrentBusWaypiont;
}
