using Busline.Engine.Rendering;

namespace Busline.Engine.Sdk;

/// <summary>The house ads our service fills with: Busline promoting its own modes and buses.</summary>
public static class HouseAds
{
    static readonly AdCreative[] Campaigns =
    [
        Campaign("Career mode", "Try the Career mode", "Drive the route stop by stop and open the next level with every passenger you bring home.",
            "Play career", ("试试职业模式", "一站一站地开完路线，每送回一位乘客都离下一关更近。", "开始职业模式"), AdMotif.CityBus, new Color(0.09f, 0.36f, 0.75f), new Color(1f, 0.74f, 0.12f)),
        Campaign("Fly the bus", "Fly your bus!", "Unfold the wings, lift off and fly through the checkpoints to the landing strip.",
            "Take off", ("让你的巴士飞起来！", "展开机翼，起飞，穿过检查点飞向跑道。", "起飞"), AdMotif.FlyingBus, new Color(0.16f, 0.55f, 0.9f), new Color(1f, 0.85f, 0.2f)),
        Campaign("Tow trouble", "Tow the broken bus", "A bus broke down on the road: hook it up and tow it to the depot.",
            "Hook it up", ("拖走抛锚的巴士", "路上有辆巴士抛锚了：挂上它，拖回车库。", "挂上拖车"), AdMotif.TowBus, new Color(0.8f, 0.36f, 0.08f), new Color(1f, 0.9f, 0.3f)),
        Campaign("Race the rival bus", "Race the rival bus", "Beat the computer-driven bus to the last stop.",
            "Race now", ("与对手巴士赛跑", "抢在电脑驾驶的巴士之前到达终点站。", "立即比赛"), AdMotif.RaceBus, new Color(0.72f, 0.1f, 0.14f), new Color(1f, 0.8f, 0.15f)),
        Campaign("Park it right", "Park it right", "Back the bus into the bay without a scratch.",
            "Start parking", ("停车入位", "把巴士倒进车位，不留一点划痕。", "开始停车"), AdMotif.Parking, new Color(0.12f, 0.5f, 0.3f), new Color(1f, 0.86f, 0.25f)),
        Campaign("Cross the ocean", "Cross the ocean", "Steer across the sea and mind the mines.",
            "Set sail", ("穿越大海", "驶过大海，小心水雷。", "出发"), AdMotif.Ocean, new Color(0.04f, 0.42f, 0.55f), new Color(1f, 0.78f, 0.2f)),
        Campaign("New buses in the showroom", "New buses in the showroom", "Spend your points on a school bus or a passenger bus of your own.",
            "Visit showroom", ("展厅里的新巴士", "用你的积分买一辆自己的校车或客车。", "去展厅"), AdMotif.SchoolBus, new Color(0.36f, 0.18f, 0.6f), new Color(1f, 0.8f, 0.1f)),
    ];

    /// <summary>The longest words of any campaign, in either language: room enough for any ad's label.</summary>
    public static readonly int LongestText = Campaigns.Max(c => Math.Max(Math.Max(c.Headline.Length, c.Line.Length),
        Math.Max(c.CallToAction.Length, Math.Max(c.ChineseLine?.Length ?? 0, c.ChineseHeadline?.Length ?? 0))));

    /// <summary>How many campaigns there are; the fills go through them in turn.</summary>
    public static int Count => Campaigns.Length;

    /// <summary>The campaign for the <paramref name="serial"/>-th fill, in turn.</summary>
    public static AdCreative Pick(int serial, AdFormat format)
    {
        // A creative never changes, so each campaign's one per format is made once and served again.
        var campaign = (int)((uint)serial % (uint)Campaigns.Length);
        var slot = campaign * FormatCount + (int)format;
        return Picked[slot] ??= Campaigns[campaign] with { Format = format };
    }

    const int FormatCount = 4;

    static readonly AdCreative?[] Picked = new AdCreative?[Campaigns.Length * FormatCount];

    static AdCreative Campaign(string title, string headline, string line, string action, (string Headline, string Line, string Action) chinese,
        AdMotif motif, Color background, Color accent) =>
        new(AdFormat.Banner, title, line)
        {
            Headline = headline,
            CallToAction = action,
            ChineseHeadline = chinese.Headline,
            ChineseLine = chinese.Line,
            ChineseCallToAction = chinese.Action,
            Motif = motif,
            Background = background,
            Accent = accent,
        };
}
