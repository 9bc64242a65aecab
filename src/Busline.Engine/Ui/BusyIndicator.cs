namespace Busline.Engine.Ui;

/// <summary>A ring of dots that turns while something loads.</summary>
public sealed class BusyIndicator : Graphic
{
    public BusyIndicator() => RaycastTarget = false;

    /// <summary>Turns per second; it turns on the real clock, so it runs while the game is paused.</summary>
    public float Speed { get; set; } = 1f;

    public int Dots { get; set; } = 10;

    /// <summary>The current angle in degrees.</summary>
    public float Angle { get; internal set; }
}
