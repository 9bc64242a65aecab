namespace Busline.Engine;

/// <summary>
/// Finding and removing an object in a list by reference. List.IndexOf and List.Remove compare through the type's
/// default comparer, which the runtime makes at its first use for each type: the frame a wheel is first disabled or a
/// car first hidden would allocate for it. For the engine's objects, which do not override equality, the answer is
/// the same.
/// </summary>
public static class ListsByReference
{
    /// <summary>The first index holding <paramref name="item"/> itself, or -1.</summary>
    public static int IndexOfReference<T>(this List<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    /// <summary>Removes the first entry that is <paramref name="item"/> itself; false when there is none.</summary>
    public static bool RemoveReference<T>(this List<T> list, T item) where T : class
    {
        var i = list.IndexOfReference(item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
