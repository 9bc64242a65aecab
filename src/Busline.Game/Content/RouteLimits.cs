namespace Busline.Game.Content;

/// <summary>What the player's bus and a stop can hold, which the level files are checked against.</summary>
public static class RouteLimits
{
    /// <summary>Seated figures in the bus.</summary>
    public const int Seats = 12;

    /// <summary>Walkers one stop can hold on its pavement.</summary>
    public const int MaxWalkers = 6;
}
