namespace Busline.Engine.Ui;

/// <summary>
/// The operations bound to a widget's event (a button's click, a pointer going down), called in the order they
/// were added. A listener that throws is logged and the rest still run.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new(1);

    public int Count => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener)
    {
        // Compared by hand: List.Remove makes the type's default comparer on first use, in play when a widget first hides.
        for (var i = 0; i < listeners.Count; i++)
            if (listeners[i] == listener)
            {
                listeners.RemoveAt(i);
                return;
            }
    }

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                var target = listeners[i].Target is Component c ? c.ToString() : listeners[i].Method.DeclaringType?.Name;
                GameHost.Current?.Log.Error($"{target}: {listeners[i].Method.Name} threw {e.GetType().Name}: {e.Message}");
            }
        }
    }
}

/// <summary>An event that passes a value (a slider's new value).</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new(1);

    public int Count => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener)
    {
        // Compared by hand: List.Remove makes the type's default comparer on first use, in play when a widget first hides.
        for (var i = 0; i < listeners.Count; i++)
            if (listeners[i] == listener)
            {
                listeners.RemoveAt(i);
                return;
            }
    }

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception e)
            {
                GameHost.Current?.Log.Error($"{listeners[i].Method.Name} threw {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
