using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Engine.Vehicles;

namespace Busline.Game.Addons;

/// <summary>
/// The level's on-screen driving controls, gathered once at the first frame, so the level and the bus can hide, show
/// and release them without references of their own.
/// </summary>
public sealed class DriveButtons : Component
{
    public static List<Button> driveUIButtons = [];

    // The captions of one button at a time, kept: the last stop hides the buttons' pictures in play.
    static readonly List<Label> captions = new(8);

    internal static void ResetStatics()
    {
        driveUIButtons = [];
        captions.Clear();
    }

    protected override void Start()
    {
        var controllers = new List<VehicleUIController>();
        Scenes.FindObjectsOfType(controllers);
        var buttons = new List<Button>(controllers.Count);
        foreach (var c in controllers)
            if (c.SceneObject.GetComponent<Button>() is { } b) buttons.Add(b);
        driveUIButtons = buttons;
    }

    public static void hide() => SetImages(false);

    public static void show() => SetImages(true);

    /// <summary>
    /// Invisible and untouchable for the rest of the level: <see cref="show"/> re-enables the image but the colour and
    /// touch stay off. A caption on the control goes clear with it, so no stray word is left on the screen.
    /// </summary>
    public static void hideImage()
    {
        var list = driveUIButtons;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].IsDestroyed || list[i].SceneObject.GetComponent<Image>() is not { } image) continue;
            image.Color = Color.Clear;
            image.RaycastTarget = false;
            captions.Clear();
            list[i].SceneObject.GetComponentsInChildren(captions, includeInactive: true);
            foreach (var caption in captions) caption.Color = Color.Clear;
            captions.Clear();
        }
    }

    public static void CancelInputs()
    {
        var list = driveUIButtons;
        for (var i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed && list[i].SceneObject.GetComponent<VehicleUIController>() is { } control) control.ClearInput();
    }

    static void SetImages(bool on)
    {
        var list = driveUIButtons;
        for (var i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed && list[i].SceneObject.GetComponent<Image>() is { } image) image.Enabled = on;
    }
}
