using System.Numerics;
using Busline.Engine.Inputs;

namespace Busline.Engine.Ui;

/// <summary>
/// Lays out the canvases, finds what the pointer is over and sends pointer down, up and clicks, at the start of
/// each frame after input. Everything here is headless, so replays click in --headless as they do in the window.
/// Widgets paint in hierarchy order, canvases by sort order; the pointer hits the last-painted raycast target under it.
/// </summary>
public sealed partial class UiSystem : IHostSystem
{
    readonly GameHost host;
    readonly List<Canvas> canvases = new(4);
    readonly List<Canvas> sorted = new(4);
    readonly List<Graphic> drawList = new(256);
    Button? hovered;
    Button? pressedButton;
    PointerEvents? pressedEvents;
    Slider? dragged;
    float spin;

    internal UiSystem(GameHost host) => this.host = host;

    public int Order => SystemOrder.Ui;

    /// <summary>The window's size in pixels; the window runner keeps it current, headless runs use 1280 × 720.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>The graphics of the last layout in paint order.</summary>
    public IReadOnlyList<Graphic> DrawList => drawList;

    /// <summary>The graphic the pointer was over at the start of this frame, or null.</summary>
    public Graphic? PointerOver { get; private set; }

    /// <summary>Clicks by name that found no button, for the replay's author to see.</summary>
    public int MissedClicks { get; private set; }

    internal void Add(Canvas c) => canvases.Add(c);

    internal void Remove(Canvas c) => canvases.Remove(c);

    public void BeginFrame()
    {
        spin = host.Clock.UnscaledDeltaTime;
        Layout();
        spin = 0;
        var input = host.Input;
        HandlePointer(input);
        var clicks = input.Frame.Clicks;
        for (var i = 0; i < clicks.Count; i++) Click(clicks[i]);
        Navigate(input);
    }

    readonly List<ILoadingAnimation> loadingAnimations = new(2);

    /// <summary>Moves on what a loading screen animates while no frame runs (a progress bar); added while it is shown.</summary>
    public void AddLoadingAnimation(ILoadingAnimation a) => loadingAnimations.Add(a);

    public void RemoveLoadingAnimation(ILoadingAnimation a) => loadingAnimations.Remove(a);

    /// <summary>
    /// Turns the spinners and moves the loading animations by <paramref name="seconds"/> of real time and lays out
    /// again: a loading screen between frames.
    /// </summary>
    public void TurnSpinners(float seconds)
    {
        for (var i = 0; i < loadingAnimations.Count; i++) loadingAnimations[i].Advance(seconds);
        spin = seconds;
        Layout();
        spin = 0;
    }

    /// <summary>Works out every widget's rectangle and the paint order from the current hierarchy.</summary>
    public void Layout()
    {
        drawList.Clear();
        sorted.Clear();
        focusables.Clear();
        layoutSerial++;
        topScope = null;
        foreach (var c in canvases)
        {
            if (c.SceneObject.Parent?.GetComponentInParent<Canvas>() is { IsActiveAndEnabled: true }) continue;
            var i = sorted.Count;
            while (i > 0 && sorted[i - 1].SortOrder > c.SortOrder) i--;
            sorted.Insert(i, c);
        }
        foreach (var c in sorted)
        {
            var scale = c.ScaleFor(ScreenSize.X, ScreenSize.Y);
            Visit(c.SceneObject, new Rendering.Rect(0, 0, ScreenSize.X / scale, ScreenSize.Y / scale), scale, null, hidden: false);
        }
    }

    void Visit(SceneObject o, Rendering.Rect parent, float scale, FocusScope? scope, bool hidden)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Visible: false }) hidden = true;
        if (o.GetComponent<FocusScope>() is { IsActiveAndEnabled: true } own)
        {
            scope = own;
            own.PaintIndex = drawList.Count;
            own.LaidOut = layoutSerial;
            topScope = own;
        }
        var rect = parent;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Slider s) s.UpdateVisuals();
        if (o.GetComponent<RectTransform>() is { } rt)
        {
            rect = rt.LayoutIn(parent);
            rt.ScreenRect = Pixels(rect, scale);
            rt.Scale = scale;
        }
        Button? button = null;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Button b && b.IsActiveAndEnabled) button = b;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            g.ScreenRect = Pixels(rect, scale);
            g.Scale = scale;
            g.Tint = button?.CurrentTint ?? Rendering.Color.White;
            if (g is BusyIndicator spinner) spinner.Angle = (spinner.Angle + 360f * spinner.Speed * spin) % 360f;
            if (hidden) continue;
            drawList.Add(g);
            if (button is { Interactable: true } && scope != null && g == FirstGraphic(o)) focusables.Add(new Focusable(button, g, scope));
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], rect, scale, scope, hidden);
    }

    /// <summary>
    /// The widgets of the last layout that are drawn but leave the screen, in paint order, added to
    /// <paramref name="results"/> when given; half a pixel of rounding is forgiven.
    /// </summary>
    public int ClippedWidgets(List<Graphic>? results = null)
    {
        const float slack = 0.5f;
        var count = 0;
        for (var i = 0; i < drawList.Count; i++)
        {
            var r = drawList[i].ScreenRect;
            if (r.X >= -slack && r.Y >= -slack && r.X + r.Width <= ScreenSize.X + slack && r.Y + r.Height <= ScreenSize.Y + slack) continue;
            count++;
            results?.Add(drawList[i]);
        }
        return count;
    }

    static Rendering.Rect Pixels(Rendering.Rect r, float scale) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);

    /// <summary>The topmost raycast target under a point in window pixels.</summary>
    public Graphic? HitTest(Vector2 point)
    {
        for (var i = drawList.Count - 1; i >= 0; i--)
        {
            var g = drawList[i];
            if (g.RaycastTarget && g.ScreenRect.Contains(point.X, point.Y)) return g;
        }
        return null;
    }

    void HandlePointer(InputSystem input)
    {
        var point = input.MousePosition;
        var over = HitTest(point);
        PointerOver = over;
        var overButton = over is null ? null : Find<Button>(over.SceneObject);
        if (hovered != overButton)
        {
            if (hovered != null) hovered.IsHovered = false;
            hovered = overButton;
            if (hovered != null) hovered.IsHovered = true;
        }

        if (input.GetMouseButtonDown(MouseButton.Left)) FocusVisible = false;
        if (input.GetMouseButtonDown(MouseButton.Left) && over != null)
        {
            var target = over.SceneObject;
            pressedEvents = Find<PointerEvents>(target);
            pressedButton = overButton is { Interactable: true } ? overButton : null;
            if (pressedButton != null) pressedButton.IsPressed = true;
            dragged = Find<Slider>(target) is { Interactable: true } s ? s : null;
            pressedEvents?.OnPointerDown.Invoke();
        }
        if (dragged != null && input.GetMouseButton(MouseButton.Left) && !dragged.IsDestroyed &&
            dragged.SceneObject.GetComponent<RectTransform>() is { } track && track.ScreenRect.Width > 0)
            dragged.NormalizedValue = (point.X - track.ScreenRect.X) / track.ScreenRect.Width;
        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            var events = pressedEvents;
            var button = pressedButton;
            pressedEvents = null;
            pressedButton = null;
            dragged = null;
            if (button != null) button.IsPressed = false;
            if (events is { IsDestroyed: false }) events.OnPointerUp.Invoke();
            // A tap that slides off the button before lifting does not click it.
            if (button is { IsDestroyed: false } && button == overButton) button.Press();
        }
    }

    /// <summary>The component on the object or, failing that, on the nearest parent with one (a label on a button presses the button).</summary>
    static T? Find<T>(SceneObject o) where T : Component
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p.GetComponent<T>() is { IsActiveAndEnabled: true } found) return found;
            if (p.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>Presses the active button on the object of this name, as a replay's click does; false (and one log line) when there is none.</summary>
    public bool Click(string objectName)
    {
        if (host.Find(objectName) is { } o && o.GetComponent<Button>() is { } b && b.Press()) return true;
        MissedClicks++;
        host.Log.Info($"Click on '{objectName}' found no active, interactable button");
        return false;
    }
}
