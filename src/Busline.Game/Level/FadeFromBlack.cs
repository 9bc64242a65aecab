using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;

namespace Busline.Game.Level;

/// <summary>
/// The black panel as the sub-modes use it: each time it is shown it starts black and clears over a moment of game
/// time, then puts itself away, so that showing it (or hiding and showing it again) is a cut through black.
/// </summary>
public sealed class FadeFromBlack : Component
{
    public float Seconds = 1.2f;

    float shownFor;
    Image? image;

    protected override void OnEnable()
    {
        shownFor = 0;
        image ??= SceneObject.GetComponent<Image>();
        if (image != null) image.Color = Color.Black;
    }

    protected override void Update()
    {
        shownFor += Time.DeltaTime;
        var left = 1f - shownFor / Seconds;
        if (image != null) image.Color = new Color(0, 0, 0, Math.Clamp(left, 0f, 1f));
        if (left <= 0) SceneObject.SetActive(false);
    }
}
