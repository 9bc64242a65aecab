using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Ui;

namespace Busline.Game.Content.Demo;

/// <summary>The demo's button operation: counts presses, shows the count in both languages and says so in the log.</summary>
public sealed class DemoButtonCounter : Component
{
    public Label? Result;
    public AudioSource? ClickSound;
    public int Presses;

    public void Pressed()
    {
        Presses++;
        if (Result != null) Result.Text = $"Pressed {Presses} time{(Presses == 1 ? "" : "s")} · 已按下 {Presses} 次";
        ClickSound?.PlayOneShot(GeneratedClips.ButtonClick);
        Log.Info($"Demo button pressed ({Presses})");
    }
}
