namespace Busline.Engine.Ui;

/// <summary>
/// Runs its click operations when the pointer goes down and up on it (a mouse press acts as a touch), or when a
/// replay clicks it by its object's name. The image on its object is tinted by state.
/// </summary>
public sealed class Button : Component
{
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool Interactable { get; set; } = true;

    public UiEvent OnClick { get; } = new();

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>Presses the button as a tap would: nothing happens unless it is shown, enabled and interactable.</summary>
    public bool Press()
    {
        if (!IsActiveAndEnabled || !Interactable) return false;
        OnClick.Invoke();
        return true;
    }

    internal Rendering.Color CurrentTint =>
        !Interactable ? Colors.Disabled : IsPressed ? Colors.Pressed : IsHovered ? Colors.Highlighted : Colors.Normal;
}
