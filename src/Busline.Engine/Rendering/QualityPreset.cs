namespace Busline.Engine.Rendering;

/// <summary>
/// What a quality level costs: the share of the window's resolution the scene renders at, multisampling, and how far
/// scenery is drawn. The main menu picks 0, 2 or 5 by the device's memory; the others sit between.
/// </summary>
public readonly record struct QualityPreset(string Name, float RenderScale, int Msaa, float DrawDistance)
{
    static readonly QualityPreset[] Presets =
    [
        new("Fastest", 0.5f, 0, 150f),
        new("Fast", 0.6f, 0, 220f),
        new("Simple", 0.75f, 0, 300f),
        new("Good", 0.85f, 0, 500f),
        new("Beautiful", 1f, 0, 800f),
        new("Fantastic", 1f, 4, 1500f),
    ];

    public static QualityPreset For(int level) => Presets[Math.Clamp(level, 0, Presets.Length - 1)];
}
