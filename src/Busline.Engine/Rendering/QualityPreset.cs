namespace Busline.Engine.Rendering;

/// <summary>
/// What a quality level costs: the share of the window's resolution the scene renders at, multisampling, and how far
/// scenery is drawn. The main menu picks 0, 2 or 5 by the device's memory; the others sit between.
/// </summary>
public readonly record struct QualityPreset(string Name, float RenderScale, int Msaa, float DrawDistance)
{
    /// <summary>The stored choice of quality: 0 to 5 pick a preset; absent or -1 leave it to the machine.</summary>
    public const string StoredKey = "GraphicsQuality";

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

    /// <summary>The level a device of this much memory gets: 0 up to 2048 MB, 2 up to 3072 MB, 5 above.</summary>
    public static int LevelForMemory(int memoryMb) => memoryMb <= 2048 ? 0 : memoryMb <= 3072 ? 2 : 5;

    /// <summary>
    /// What the window draws with: the stored choice when there is one, else the device's level, without
    /// multisampling on a software renderer, where it doubles the cost of every pixel. The render scale stays: on
    /// software GL a full-size picture drawn straight to the window beat every smaller offscreen one (measured at
    /// 1280×720 and 1920×1080), because the copy up has to wait for the whole offscreen picture.
    /// </summary>
    public static QualityPreset Current(GameHost host)
    {
        int? chosen = host.Store.TryGetInt(StoredKey, out var stored) ? stored : null;
        return Resolve(chosen, host.DeviceProfile.QualityLevel, host.DeviceProfile.SoftwareRenderer);
    }

    /// <summary><see cref="Current"/> from its parts: a chosen level outside 0 to 5 counts as no choice.</summary>
    public static QualityPreset Resolve(int? chosen, int deviceLevel, bool softwareRenderer)
    {
        if (chosen is >= 0 and <= 5) return For(chosen.Value);
        var preset = For(deviceLevel);
        return softwareRenderer ? preset with { Msaa = 0 } : preset;
    }
}
