namespace Busline.Engine.Ui;

/// <summary>Pointer down and up on any widget: on the object under the pointer or, failing that, the nearest parent that has one.</summary>
public sealed class PointerEvents : Component
{
    public UiEvent OnPointerDown { get; } = new();

    /// <summary>When the pointer that went down on this widget comes up, wherever it is then.</summary>
    public UiEvent OnPointerUp { get; } = new();
}
