namespace Busline.Engine;

/// <summary>
/// The components that receive one per-frame hook, in the order they started. Removal leaves a hole that is closed
/// before the next pass, so a hook may enable, disable or destroy components while the list is being walked.
/// </summary>
internal sealed class HookList
{
    readonly Hook hook;
    readonly List<Component?> items = new(256);
    int holes;

    public HookList(Hook hook) => this.hook = hook;

    public int Count => items.Count - holes;

    ref int Slot(Component c)
    {
        switch (hook)
        {
            case Hook.Update: return ref c.UpdateSlot;
            case Hook.LateUpdate: return ref c.LateUpdateSlot;
            case Hook.FixedUpdate: return ref c.FixedUpdateSlot;
            default: return ref c.PauseSlot;
        }
    }

    public void Add(Component c)
    {
        ref var slot = ref Slot(c);
        if (slot >= 0) return;
        slot = items.Count;
        items.Add(c);
    }

    public void Remove(Component c)
    {
        ref var slot = ref Slot(c);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    /// <summary>The number of entries to walk in a pass, closing holes first.</summary>
    public int BeginPass()
    {
        if (holes > 0) Compact();
        return items.Count;
    }

    public Component? this[int index] => items[index];

    void Compact()
    {
        var w = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (c is null) continue;
            Slot(c) = w;
            items[w++] = c;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }

    public void Clear()
    {
        foreach (var c in items)
            if (c != null) Slot(c) = -1;
        items.Clear();
        holes = 0;
    }
}
