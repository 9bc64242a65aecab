namespace Busline.Engine.Ui;

/// <summary>
/// Hides a widget and everything under it from the screen and the pointer while keeping their layout, so a control
/// taken away still knows where it would be.
/// </summary>
public sealed class CanvasGroup : Component
{
    public bool Visible { get; set; } = true;
}
