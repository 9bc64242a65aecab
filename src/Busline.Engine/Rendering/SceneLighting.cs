using System.Numerics;

namespace Busline.Engine.Rendering;

/// <summary>The light, fog and sky of the loaded scene; every scene load starts from these defaults.</summary>
public sealed class SceneLighting
{
    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    public bool Fog { get; set; } = true;

    public Color FogColor { get; set; } = new(0.72f, 0.8f, 0.88f);

    /// <summary>Linear fog: clear up to the start distance, fully fog-coloured at the end distance.</summary>
    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; } = 400f;

    /// <summary>The sky cameras clear to; null draws the camera's background colour.</summary>
    public Material? Skybox { get; set; } = DefaultSky;

    /// <summary>The sun's direction when the scene has no <see cref="Light"/>.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.45f));

    public static readonly Material DefaultSky =
        Material.Sky("Default Sky", new Color(0.25f, 0.45f, 0.78f), new Color(0.72f, 0.8f, 0.88f), new Color(0.36f, 0.36f, 0.34f));
}
