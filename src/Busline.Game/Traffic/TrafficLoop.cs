using Busline.Engine;

namespace Busline.Game.Traffic;

/// <summary>
/// The cars that drive one path group, in their order along it. Cars on a path never pass each other, so the order
/// taken when the cars join holds, and each car can look at the one ahead of it before casting any ray.
/// </summary>
public sealed class TrafficLoop : Component
{
    static readonly Comparison<AITraffic> ByProgress = (a, b) => b.PathProgress().CompareTo(a.PathProgress());

    readonly List<AITraffic> cars = new();
    bool ordered;

    internal static TrafficLoop Of(SceneObject group) => group.GetComponent<TrafficLoop>() ?? group.AddComponent<TrafficLoop>();

    internal void Join(AITraffic car)
    {
        cars.Add(car);
        ordered = false;
    }

    internal void Leave(AITraffic car)
    {
        cars.RemoveReference(car);
        ordered = false;
    }

    /// <summary>The next car along the path in front of <paramref name="car"/> (round the loop), or null when it drives alone.</summary>
    internal AITraffic? Ahead(AITraffic car)
    {
        if (cars.Count < 2) return null;
        if (!ordered)
        {
            // Furthest along first: the car ahead of each is the one before it in the list.
            cars.Sort(ByProgress);
            for (var i = 0; i < cars.Count; i++) cars[i].LoopSlot = i;
            // Stryker disable once Boolean : sorting again on every call gives the same order, only slower
            ordered = true;
        }
        var slot = car.LoopSlot;
        if ((uint)slot >= (uint)cars.Count || cars[slot] != car) return null;
        return cars[slot == 0 ? cars.Count - 1 : slot - 1];
    }
}
