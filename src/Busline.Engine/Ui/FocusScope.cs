namespace Busline.Engine.Ui;

/// <summary>
/// A panel that the keyboard and a pad can drive: while it is the last-painted scope on screen, arrows, Tab and the
/// d-pad move the focus among its shown, interactable buttons that nothing covers, Enter, Space or the pad's A press
/// the focused one, and Escape or the pad's B press <see cref="Back"/>. A panel without a scope (a level's HUD) is
/// never driven, so the arrows stay the bus's.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Focused when the scope comes to the top; null takes its first button in paint order.</summary>
    public Button? FirstFocus { get; set; }

    /// <summary>Focused instead when <see cref="FirstFocus"/> is hidden (a showroom's Buy where Select would be).</summary>
    public Button? FallbackFocus { get; set; }

    /// <summary>The button one step back (Close, Back, No); null: Escape does nothing here.</summary>
    public Button? Back { get; set; }

    /// <summary>Order of this scope in the last layout's paint order; -1 when it was not laid out.</summary>
    /// <summary>
    /// False for a button that comes up over the drive itself (take off, land): the keys press it, but it is no panel
    /// in front of the game, so a pause key still pauses.
    /// </summary>
    public bool Modal { get; set; } = true;

    /// <summary>Makes <paramref name="panel"/> a scope that starts on <paramref name="first"/> and goes back with <paramref name="back"/>.</summary>
    public static FocusScope On(SceneObject panel, Button? first, Button? back)
    {
        var scope = panel.AddComponent<FocusScope>();
        scope.FirstFocus = first;
        scope.Back = back;
        return scope;
    }

    internal int PaintIndex { get; set; } = -1;

    internal long LaidOut { get; set; } = -1;
}
