namespace Busline.Game.Traffic;

/// <summary>The shapes of traffic a level can place.</summary>
public enum TrafficCarKind
{
    Car,
    Van,
    Truck,
}
