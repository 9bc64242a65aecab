namespace Busline.Engine.Sdk;

/// <summary>The house ads our service fills with: Busline promoting its own modes and buses.</summary>
public static class HouseAds
{
    static readonly (string Title, string Line)[] Campaigns =
    [
        ("Career mode", "Drive the route stop by stop and open the next level with every passenger you bring home."),
        ("Fly the bus", "Unfold the wings, lift off and fly through the checkpoints to the landing strip."),
        ("Tow trouble", "A bus broke down on the road: hook it up and tow it to the depot."),
        ("Race the rival bus", "Beat the computer-driven bus to the last stop."),
        ("Park it right", "Back the bus into the bay without a scratch."),
        ("Cross the ocean", "Steer across the sea and mind the mines."),
        ("New buses in the showroom", "Spend your points on a school bus or a passenger bus of your own."),
    ];

    /// <summary>The campaign for the <paramref name="serial"/>-th fill, in turn.</summary>
    public static AdCreative Pick(int serial, AdFormat format)
    {
        var (title, line) = Campaigns[(int)((uint)serial % (uint)Campaigns.Length)];
        return new AdCreative(format, title, line);
    }
}
