using System.Numerics;
using Busline.Engine;
using Busline.Engine.Inputs;
using Busline.Engine.Ui;

namespace Busline.Game.Addons;

/// <summary>
/// Takes the on-screen pedals, arrows and wheel away from a player who drives with the keyboard or a pad, and brings
/// them back when the pointer goes down where they are. The stored "TouchControls" can instead keep them always shown
/// (1) or never (2); 0, or anything else, is this automatic way. Hidden controls keep their place and their state: the
/// level still shows, hides and releases them as before, they are only left off the screen.
/// </summary>
public sealed class TouchControlsVisibility : Component
{
    public const int Auto = 0, Always = 1, Never = 2;

    readonly List<RectTransform> rects = [];
    CanvasGroup? group;
    bool keyboardDriver;

    /// <summary>Whether the controls are on the screen now.</summary>
    public bool Shown => group is not { Visible: false };

    protected override void Start()
    {
        group = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        SceneObject.GetComponentsInChildren(rects, includeInactive: true);
    }

    protected override void Update()
    {
        if (group == null) return;
        var mode = StoredSettings.GetInt(StoredKeys.TouchControls);
        if (mode == Always) keyboardDriver = false;
        else if (mode == Never) keyboardDriver = true;
        else if (keyboardDriver && Input.GetMouseButtonDown(MouseButton.Left) && OverAControl(Input.MousePosition)) keyboardDriver = false;
        else if (DrivenByKeysOrPad()) keyboardDriver = true;
        group.Visible = !keyboardDriver;
    }

    static bool DrivenByKeysOrPad()
    {
        var input = GameHost.Running.Input;
        return input.MovedByKeysOrPad(DrivingKeyMap.Throttle) || input.MovedByKeysOrPad(DrivingKeyMap.Brake) ||
               input.MovedByKeysOrPad(DrivingKeyMap.Steer);
    }

    bool OverAControl(Vector2 point)
    {
        for (var i = 0; i < rects.Count; i++)
        {
            var rt = rects[i];
            // The root stretches over the whole screen; only the controls themselves count.
            if (rt.SceneObject == SceneObject || !rt.SceneObject.ActiveInHierarchy) continue;
            if (rt.ScreenRect.Contains(point.X, point.Y)) return true;
        }
        return false;
    }
}
