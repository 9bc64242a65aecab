using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>One of the lit surface's programs and its uniform locations, looked up once.</summary>
internal sealed class LitProgram(Shader shader)
{
    public readonly Shader Shader = shader;
    public readonly int Mvp = Raylib.GetShaderLocation(shader, "mvp");
    public readonly int SunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
    public readonly int SunColor = Raylib.GetShaderLocation(shader, "sunColor");
    public readonly int Ambient = Raylib.GetShaderLocation(shader, "ambient");
    public readonly int FogColor = Raylib.GetShaderLocation(shader, "fogColor");
    public readonly int FogRange = Raylib.GetShaderLocation(shader, "fogRange");
    public readonly int ViewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
}

/// <summary>Uniform locations of the other programs, looked up once.</summary>
internal sealed class ShaderLocations(Shader sky, Shader line, Shader blur)
{
    public readonly int SkyEye = Raylib.GetShaderLocation(sky, "eye");
    public readonly int SkyTop = Raylib.GetShaderLocation(sky, "topColor");
    public readonly int SkyHorizon = Raylib.GetShaderLocation(sky, "horizonColor");
    public readonly int SkyGround = Raylib.GetShaderLocation(sky, "groundColor");
    public readonly int SkySun = Raylib.GetShaderLocation(sky, "sunDirection");
    public readonly int SkySunColor = Raylib.GetShaderLocation(sky, "sunColor");
    public readonly int LineFogColor = Raylib.GetShaderLocation(line, "fogColor");
    public readonly int LineFogRange = Raylib.GetShaderLocation(line, "fogRange");
    public readonly int LineView = Raylib.GetShaderLocation(line, "viewPosition");
    public readonly int BlurTexel = Raylib.GetShaderLocation(blur, "texel");
    public readonly int BlurRadius = Raylib.GetShaderLocation(blur, "radius");
}
