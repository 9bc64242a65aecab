namespace Busline.Engine.Rendering;

/// <summary>The running scene's ambient light, fog and sky, as components reach them (an ocean level swaps the sky).</summary>
public static class RenderSettings
{
    static SceneLighting Lighting => GameHost.Running.Rendering.Lighting;

    public static Material? Skybox
    {
        get => Lighting.Skybox;
        set => Lighting.Skybox = value;
    }

    public static Color AmbientLight
    {
        get => Lighting.AmbientColor;
        set => Lighting.AmbientColor = value;
    }

    public static bool Fog
    {
        get => Lighting.Fog;
        set => Lighting.Fog = value;
    }

    public static Color FogColor
    {
        get => Lighting.FogColor;
        set => Lighting.FogColor = value;
    }

    public static float FogStartDistance
    {
        get => Lighting.FogStart;
        set => Lighting.FogStart = value;
    }

    public static float FogEndDistance
    {
        get => Lighting.FogEnd;
        set => Lighting.FogEnd = value;
    }
}
