using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;

namespace Busline.Game.Frontend;

/// <summary>How one showroom bus looks: its size, nose, decks and paint, and its name in both languages.</summary>
public sealed record BusLook(string English, string Chinese, float Length, float Decks, float Nose, Color Paint, Color Stripe, Color Roof,
    bool ThirdAxle = false, bool Wings = false, bool RouteSign = false);

/// <summary>
/// The showroom's bus models, built of boxes and cylinders: three school buses, three passenger buses and the
/// winged school bus of the fly levels. Models stand on their wheels at the origin, nose towards +Z; they have no
/// physics, they only turn on the stand.
/// </summary>
public static class ShowroomBuses
{
    static readonly Color SchoolYellow = new(0.98f, 0.74f, 0.08f);
    static readonly Color Black = new(0.08f, 0.08f, 0.09f);

    public static readonly BusLook[] School =
    [
        new("Classic School Bus", "经典校车", 11f, 1, 1.6f, SchoolYellow, Black, SchoolYellow),
        new("Flat-Nose School Bus", "平头校车", 12.5f, 1, 0, new Color(1f, 0.6f, 0.05f), Black, new Color(0.96f, 0.94f, 0.9f)),
        new("Mini School Bus", "迷你校车", 7.5f, 1, 1.2f, new Color(1f, 0.85f, 0.2f), new Color(0.15f, 0.35f, 0.75f), new Color(0.96f, 0.94f, 0.9f)),
    ];

    public static readonly BusLook[] Passenger =
    [
        new("City Bus", "城市公交", 12f, 1, 0, new Color(0.12f, 0.42f, 0.85f), new Color(0.95f, 0.95f, 0.95f), new Color(0.95f, 0.95f, 0.95f), RouteSign: true),
        new("Double-Decker", "双层巴士", 11.5f, 2, 0, new Color(0.8f, 0.1f, 0.1f), new Color(0.98f, 0.8f, 0.2f), new Color(0.8f, 0.1f, 0.1f), RouteSign: true),
        new("Express Coach", "豪华大巴", 13.5f, 1.35f, 0, new Color(0.86f, 0.88f, 0.9f), new Color(0.1f, 0.6f, 0.45f), new Color(0.86f, 0.88f, 0.9f), ThirdAxle: true),
    ];

    public static readonly BusLook Flying = School[0] with { English = "Flying School Bus", Chinese = "飞行校车", Wings = true };

    static readonly Material Glass = new("Showroom Glass", new Color(0.1f, 0.14f, 0.2f));
    static readonly Material Tyre = new("Showroom Tyre", new Color(0.07f, 0.07f, 0.07f));
    static readonly Material Hub = new("Showroom Hub", new Color(0.7f, 0.72f, 0.75f));
    static readonly Material Trim = new("Showroom Trim", new Color(0.16f, 0.16f, 0.18f));
    static readonly Material HeadLamp = new("Showroom Head Lamp", new Color(1f, 0.97f, 0.82f), MaterialShader.Unlit);
    static readonly Material TailLamp = new("Showroom Tail Lamp", new Color(0.95f, 0.12f, 0.08f), MaterialShader.Unlit);
    static readonly Material Sign = new("Showroom Route Sign", new Color(1f, 0.62f, 0.1f), MaterialShader.Unlit);

    const float Width = 2.5f;
    const float WheelRadius = 0.5f;
    const float Floor = 0.45f;
    const float LowerHeight = 1.1f;
    const float DeckHeight = 1.15f;

    /// <summary>Builds <paramref name="look"/> under <paramref name="parent"/> and returns the model's root.</summary>
    public static SceneObject Build(SceneObject parent, string name, BusLook look)
    {
        var scene = parent.Scene;
        var root = scene.CreateObject(name, parent);
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var paint = new Material(look.English + " Paint", look.Paint);
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var stripe = new Material(look.English + " Stripe", look.Stripe);
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var roof = new Material(look.English + " Roof", look.Roof);

        var length = look.Length;
        var cabin = length - look.Nose;
        var cabinZ = -look.Nose / 2;
        var decksHeight = DeckHeight * look.Decks;
        var top = Floor + LowerHeight + decksHeight;

        Part(root, "Lower Body", new Vector3(0, Floor + LowerHeight / 2, cabinZ), new Vector3(Width, LowerHeight, cabin), paint);
        Part(root, "Stripe", new Vector3(0, Floor + LowerHeight - 0.2f, cabinZ), new Vector3(Width + 0.04f, 0.16f, cabin - 0.1f), stripe);
        // One window band per deck; between two decks a strip of paint.
        var decks = Math.Max(1, (int)MathF.Round(look.Decks));
        var band = decksHeight / decks;
        for (var d = 0; d < decks; d++)
        {
            var y = Floor + LowerHeight + band * d;
            Part(root, "Windows " + (d + 1), new Vector3(0, y + band * 0.5f, cabinZ), new Vector3(Width + 0.02f, band * 0.72f, cabin - 0.7f), Glass);
            Part(root, "Deck " + (d + 1), new Vector3(0, y + band * 0.5f, cabinZ), new Vector3(Width - 0.04f, band, cabin), paint);
            // Pillars stand proud of the glass, so the band reads as a row of windows.
            var pillars = (int)(cabin / 1.6f);
            for (var p = 1; p < pillars; p++)
                Part(root, "Pillar", new Vector3(0, y + band * 0.5f, cabinZ - cabin / 2 + cabin * p / pillars), new Vector3(Width + 0.05f, band * 0.74f, 0.14f), paint);
            if (d > 0) Part(root, "Deck Band", new Vector3(0, y, cabinZ), new Vector3(Width + 0.03f, 0.18f, cabin), stripe);
        }
        Part(root, "Windscreen", new Vector3(0, Floor + LowerHeight + decksHeight / 2, cabinZ + cabin / 2), new Vector3(Width - 0.3f, decksHeight * 0.75f, 0.06f), Glass);
        Part(root, "Rear Window", new Vector3(0, Floor + LowerHeight + decksHeight / 2, cabinZ - cabin / 2), new Vector3(Width - 0.5f, decksHeight * 0.55f, 0.06f), Glass);
        Part(root, "Roof", new Vector3(0, top + 0.12f, cabinZ), new Vector3(Width, 0.24f, cabin), roof);

        if (look.Nose > 0)
        {
            var noseZ = length / 2 - look.Nose / 2;
            Part(root, "Hood", new Vector3(0, Floor + 0.5f, noseZ), new Vector3(Width - 0.3f, 1f, look.Nose), paint);
            Part(root, "Grille", new Vector3(0, Floor + 0.45f, length / 2 + 0.01f), new Vector3(1.2f, 0.6f, 0.04f), Trim);
        }
        var front = length / 2;
        var back = cabinZ - cabin / 2;
        Part(root, "Front Bumper", new Vector3(0, Floor + 0.1f, front + 0.08f), new Vector3(Width + 0.05f, 0.25f, 0.16f), Trim);
        Part(root, "Rear Bumper", new Vector3(0, Floor + 0.1f, back - 0.08f), new Vector3(Width + 0.05f, 0.25f, 0.16f), Trim);
        foreach (var x in new[] { -0.85f, 0.85f })
        {
            Part(root, "Head Lamp", new Vector3(x, Floor + 0.45f, front + 0.03f), new Vector3(0.36f, 0.2f, 0.06f), HeadLamp);
            Part(root, "Tail Lamp", new Vector3(x, Floor + 0.55f, back - 0.03f), new Vector3(0.26f, 0.36f, 0.06f), TailLamp);
        }
        if (look.RouteSign) Part(root, "Route Sign", new Vector3(0, top - 0.2f, cabinZ + cabin / 2 + 0.05f), new Vector3(1.8f, 0.32f, 0.05f), Sign);
        if (look.Wings)
        {
            Part(root, "Wings", new Vector3(0, top - 0.3f, cabinZ + 0.5f), new Vector3(11f, 0.12f, 2.2f), roof);
            Part(root, "Tail Fin", new Vector3(0, top + 0.7f, back + 0.6f), new Vector3(0.12f, 1.2f, 1.2f), stripe);
        }

        var axles = new List<float> { front - 1.9f - look.Nose * 0.3f, back + 2.2f };
        if (look.ThirdAxle) axles.Add(back + 3.3f);
        foreach (var z in axles)
            foreach (var side in new[] { -1f, 1f })
            {
                // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
                var wheel = scene.CreateObject("Wheel", root);
                wheel.Transform.LocalPosition = new Vector3(side * (Width / 2 - 0.12f), WheelRadius, z);
                wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
                Part(wheel, "Tyre", Vector3.Zero, new Vector3(2 * WheelRadius, 0.2f, 2 * WheelRadius), Tyre, Mesh.Cylinder);
                Part(wheel, "Hub", Vector3.Zero, new Vector3(WheelRadius, 0.22f, WheelRadius), Hub, Mesh.Cylinder);
            }
        return root;
    }

    static void Part(SceneObject parent, string name, Vector3 at, Vector3 size, Material material, Mesh? mesh = null)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Mesh.Box;
        r.SharedMaterial = material;
    }
}
