using System.Numerics;
using Busline.Engine.Inputs;

namespace Busline.Engine.Ui;

public sealed partial class UiSystem
{
    /// <summary>A button the keyboard can reach: shown, interactable, inside a focus scope.</summary>
    readonly record struct Focusable(Button Button, Graphic Graphic, FocusScope Scope);

    readonly List<Focusable> focusables = new(64);
    readonly List<Focusable> reachable = new(64);
    long layoutSerial;
    FocusScope? topScope;
    FocusScope? focusedScope;
    Vector2 lastStick;
    long backFrame = -1;

    /// <summary>The button Enter would press now, or null when no panel on top can be driven.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The focused button's graphic, whose rectangle the focus ring goes round.</summary>
    public Graphic? FocusedGraphic { get; private set; }

    /// <summary>True once the keyboard or a pad moved in a menu; a mouse press hides the ring again.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Set while something else reads the keys and the pad (the settings waiting for a key to bind): no focus moves, nothing is pressed.</summary>
    public bool NavigationPaused { get; set; }

    /// <summary>The scope being driven: the last-painted one on screen.</summary>
    public FocusScope? TopScope => topScope is { IsActiveAndEnabled: true } s && s.LaidOut == layoutSerial ? s : null;

    /// <summary>True when Escape or the pad's B went back in a panel this frame, so that nothing else acts on it.</summary>
    public bool BackHandledThisFrame => backFrame == host.Clock.FrameCount;

    void Navigate(InputSystem input)
    {
        var scope = TopScope;
        Gather(scope);
        if (scope != focusedScope || Focused is null || !Contains(Focused))
        {
            focusedScope = scope;
            Focus(scope?.FirstFocus is { } first && Contains(first) ? first
                : scope?.FallbackFocus is { } fallback && Contains(fallback) ? fallback
                : reachable.Count > 0 ? reachable[0].Button : null);
        }
        if (scope is null || NavigationPaused) return;

        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        var stick = input.Frame.GamepadConnected ? input.Frame.LeftStick : Vector2.Zero;
        var step = Vector2.Zero;
        if (input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButton.DpadUp) || Pushed(stick.Y, lastStick.Y)) step = new Vector2(0, -1);
        else if (input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButton.DpadDown) || Pushed(-stick.Y, -lastStick.Y)) step = new Vector2(0, 1);
        else if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DpadLeft) || Pushed(-stick.X, -lastStick.X)) step = new Vector2(-1, 0);
        else if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DpadRight) || Pushed(stick.X, lastStick.X)) step = new Vector2(1, 0);
        lastStick = stick;

        if (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East))
        {
            // Only a back button a tap could reach: never one under an ad that covers the panel.
            if (scope.Back is { } back && Contains(back) && back.Press())
            {
                backFrame = host.Clock.FrameCount;
                FocusVisible = true;
            }
            return;
        }
        if (Focused is null) return;
        if ((input.GetKeyDown(Key.Enter) && !alt) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.South))
        {
            FocusVisible = true;
            Focused.Press();
            return;
        }
        var tab = input.GetKeyDown(Key.Tab);
        if (!tab && step == Vector2.Zero) return;
        // The first key only shows where the focus is.
        if (!FocusVisible)
        {
            FocusVisible = true;
            return;
        }
        if (tab)
        {
            var back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            var at = IndexOf(Focused);
            Focus(reachable[(at + (back ? reachable.Count - 1 : 1)) % reachable.Count].Button);
        }
        else if (Nearest(step) is { } next) Focus(next);
    }

    /// <summary>A stick pushed past half way this frame, having been inside it the frame before.</summary>
    static bool Pushed(float now, float before) => now > 0.5f && before <= 0.5f;

    /// <summary>The buttons of the scope that a tap at their centre would reach: none hidden under a dialog or off screen.</summary>
    void Gather(FocusScope? scope)
    {
        reachable.Clear();
        if (scope is null) return;
        foreach (var f in focusables)
        {
            if (f.Scope != scope || f.Button.IsDestroyed) continue;
            var r = f.Graphic.ScreenRect;
            var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            if (HitTest(centre) is { } hit && Find<Button>(hit.SceneObject) == f.Button) reachable.Add(f);
        }
    }

    bool Contains(Button b) => IndexOf(b) >= 0;

    int IndexOf(Button b)
    {
        for (var i = 0; i < reachable.Count; i++)
            if (reachable[i].Button == b) return i;
        return -1;
    }

    void Focus(Button? b)
    {
        Focused = b;
        FocusedGraphic = null;
        if (b is null) return;
        var i = IndexOf(b);
        FocusedGraphic = i >= 0 ? reachable[i].Graphic : null;
    }

    /// <summary>The closest button in the direction of <paramref name="step"/>, straight ahead counting more than aside.</summary>
    Button? Nearest(Vector2 step)
    {
        if (FocusedGraphic is null) return null;
        var from = Centre(FocusedGraphic.ScreenRect);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var f in reachable)
        {
            if (f.Button == Focused) continue;
            var d = Centre(f.Graphic.ScreenRect) - from;
            var ahead = Vector2.Dot(d, step);
            if (ahead <= 1f) continue;
            var aside = MathF.Abs(step.X != 0 ? d.Y : d.X);
            var score = ahead + 2 * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = f.Button;
            }
        }
        return best;
    }

    static Vector2 Centre(Rendering.Rect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    static Graphic? FirstGraphic(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true } g) return g;
        return null;
    }
}
