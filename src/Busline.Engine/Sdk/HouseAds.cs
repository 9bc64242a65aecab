using Busline.Engine.Rendering;

namespace Busline.Engine.Sdk;

/// <summary>The house ads our service fills with: Busline promoting its own modes and buses.</summary>
public static class HouseAds
{
    static readonly AdCreative[] Campaigns =
    [
        Campaign("Career mode", "Try the Career mode", "Drive the route stop by stop and open the next level with every passenger you bring home.",
            "Play career", AdMotif.CityBus, new Color(0.09f, 0.36f, 0.75f), new Color(1f, 0.74f, 0.12f)),
        Campaign("Fly the bus", "Fly your bus!", "Unfold the wings, lift off and fly through the checkpoints to the landing strip.",
            "Take off", AdMotif.FlyingBus, new Color(0.16f, 0.55f, 0.9f), new Color(1f, 0.85f, 0.2f)),
        Campaign("Tow trouble", "Tow the broken bus", "A bus broke down on the road: hook it up and tow it to the depot.",
            "Hook it up", AdMotif.TowBus, new Color(0.8f, 0.36f, 0.08f), new Color(1f, 0.9f, 0.3f)),
        Campaign("Race the rival bus", "Race the rival bus", "Beat the computer-driven bus to the last stop.",
            "Race now", AdMotif.RaceBus, new Color(0.72f, 0.1f, 0.14f), new Color(1f, 0.8f, 0.15f)),
        Campaign("Park it right", "Park it right", "Back the bus into the bay without a scratch.",
            "Start parking", AdMotif.Parking, new Color(0.12f, 0.5f, 0.3f), new Color(1f, 0.86f, 0.25f)),
        Campaign("Cross the ocean", "Cross the ocean", "Steer across the sea and mind the mines.",
            "Set sail", AdMotif.Ocean, new Color(0.04f, 0.42f, 0.55f), new Color(1f, 0.78f, 0.2f)),
        Campaign("New buses in the showroom", "New buses in the showroom", "Spend your points on a school bus or a passenger bus of your own.",
            "Visit showroom", AdMotif.SchoolBus, new Color(0.36f, 0.18f, 0.6f), new Color(1f, 0.8f, 0.1f)),
    ];

    /// <summary>How many campaigns there are; the fills go through them in turn.</summary>
    public static int Count => Campaigns.Length;

    /// <summary>The campaign for the <paramref name="serial"/>-th fill, in turn.</summary>
    public static AdCreative Pick(int serial, AdFormat format) =>
        Campaigns[(int)((uint)serial % (uint)Campaigns.Length)] with { Format = format };

    static AdCreative Campaign(string title, string headline, string line, string action, AdMotif motif, Color background, Color accent) =>
        new(AdFormat.Banner, title, line)
        {
            Headline = headline,
            CallToAction = action,
            Motif = motif,
            Background = background,
            Accent = accent,
        };
}
