using Busline.Engine;
using Busline.Engine.Ui;

namespace Busline.Game.Frontend;

/// <summary>
/// A level's button in a list: the level scene it opens, or none while the level is still to come, and the lock over
/// it, which shows exactly while the button cannot be pressed.
/// </summary>
public sealed class LevelButton : Component
{
    /// <summary>The scene of the level; null for a place in the list whose level is not built yet.</summary>
    public string? SceneName;
    public int Number;
    public SceneObject? Lock;
    Button? button;

    public bool Exists => SceneName != null;

    // The lists are opened by more than one component, each by its own count; the lock follows whatever they left.
    protected override void OnEnable() => Sync();

    protected override void LateUpdate() => Sync();

    void Sync()
    {
        // Stryker disable once Assignment : looking the button up again finds the same one
        button ??= SceneObject.GetComponent<Button>();
        if (button is null) return;
        // No count opens a place whose level is not built yet.
        if (!Exists) button.Interactable = false;
        var locked = !button.Interactable;
        if (Lock != null && Lock.ActiveSelf != locked) Lock.SetActive(locked);
    }
}
