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

    protected override void LateUpdate()
    {
        button ??= SceneObject.GetComponent<Button>();
        if (button is null || Lock is null) return;
        var locked = !button.Interactable;
        if (Lock.ActiveSelf != locked) Lock.SetActive(locked);
    }
}
