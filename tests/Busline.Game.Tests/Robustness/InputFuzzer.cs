using System.Numerics;
using Busline.Engine;
using Busline.Engine.Inputs;
using Busline.Engine.Ui;

namespace Busline.Game.Tests.Robustness;

/// <summary>
/// A seeded stream of what a restless player does: driving keys held and let go, pointer presses anywhere on the
/// canvas and on the buttons shown, taps on pause, resume, camera and map, and the app sent to the background.
/// The same seed gives the same stream against the same game.
/// </summary>
internal sealed class InputFuzzer(GameHost host, int seed) : IInputSource
{
    static readonly Key[] Keys =
    [
        Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.Space, Key.P, Key.Escape, Key.C, Key.H,
        Key.M, Key.Enter, Key.Tab,
    ];

    readonly Random random = new(seed);
    readonly List<Button> shown = new(32);

    public int Presses { get; private set; }

    public int AppPauses { get; private set; }

    public void Poll(InputFrame frame, long frameNumber)
    {
        var roll = random.NextDouble();
        if (roll < 0.25) frame.SetKey(Keys[random.Next(Keys.Length)], random.Next(2) == 0);
        else if (roll < 0.27) frame.ReleaseAll();

        // Half the presses go to a button on screen, or a blind search would rarely open a panel.
        if (frame.IsMouseDown(MouseButton.Left) && random.NextDouble() < 0.5) frame.SetMouse(MouseButton.Left, false);
        else if (random.NextDouble() < 0.12)
        {
            frame.MousePosition = random.NextDouble() < 0.5 && PickButton() is { } target
                ? Centre(target)
                : new Vector2(random.NextSingle() * host.Ui.ScreenSize.X, random.NextSingle() * host.Ui.ScreenSize.Y);
            frame.SetMouse(MouseButton.Left, true);
            Presses++;
        }
        if (random.NextDouble() < 0.01) frame.Scroll = random.NextSingle() * 4 - 2;
        if (random.NextDouble() < 0.003)
        {
            host.SetApplicationPaused(true);
            AppPauses++;
        }
        else if (host.ApplicationPaused && random.NextDouble() < 0.2) host.SetApplicationPaused(false);
    }

    /// <summary>The interactable buttons on screen now, in paint order.</summary>
    public IReadOnlyList<Button> ShownButtons()
    {
        shown.Clear();
        foreach (var g in host.Ui.DrawList)
        {
            for (var o = g.SceneObject; o != null; o = o.Parent)
            {
                if (o.GetComponent<Button>() is { IsActiveAndEnabled: true, Interactable: true } b)
                {
                    if (!shown.Contains(b)) shown.Add(b);
                    break;
                }
                if (o.GetComponent<Canvas>() != null) break;
            }
        }
        return shown;
    }

    Button? PickButton()
    {
        var buttons = ShownButtons();
        return buttons.Count == 0 ? null : buttons[random.Next(buttons.Count)];
    }

    static Vector2 Centre(Button b)
    {
        var r = b.SceneObject.GetComponent<RectTransform>()?.ScreenRect ?? default;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }
}
