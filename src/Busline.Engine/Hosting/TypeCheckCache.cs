using System.Reflection;

namespace Busline.Engine;

/// <summary>
/// The runtime answers type checks (<c>is</c> and casts against interfaces or generic parameters, stores into arrays
/// of interfaces) from one process-wide cache of type pairs, grown by doubling up to 4096 entries when a new pair finds
/// its bucket full. Which pair fills a bucket depends on where the types happen to load, so the last doubling (48 or
/// 96 KiB on the thread that checks) fell now and then into a steady frame: a component looked up for the first time
/// at a race's set-up or a level's end. Asking enough distinct pairs here grows the cache to its largest as the game
/// starts; afterwards a new pair takes an old one's place and nothing is allocated.
/// </summary>
static class TypeCheckCache
{
    // Enough distinct pairs to fill every table on the way up from the smallest to the largest, with room to spare.
    const int Pairs = 12_288;

    static bool filled;

    public static void Fill()
    {
        if (filled) return;
        filled = true;
        Type[] types;
        try
        {
            types = typeof(TypeCheckCache).Assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = Array.FindAll(e.Types, t => t is not null)!;
        }
        var asked = 0;
        for (var i = 0; i < types.Length && asked < Pairs; i++)
            for (var j = 0; j < types.Length && asked < Pairs; j++)
            {
                if (i == j) continue;
                _ = types[j].IsAssignableFrom(types[i]);
                asked++;
            }
    }
}
