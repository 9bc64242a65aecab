using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>Uniform locations, looked up once.</summary>
internal sealed class ShaderLocations(Shader lit, Shader sky, Shader line, Shader blur)
{
    public readonly int Mvp = Raylib.GetShaderLocation(lit, "mvp");
    public readonly int Diffuse = Raylib.GetShaderLocation(lit, "colDiffuse");
    public readonly int Instance = Raylib.GetShaderLocationAttrib(lit, "instanceTransform");
    public readonly int Uv = Raylib.GetShaderLocation(lit, "uvTransform");
    public readonly int SunDirection = Raylib.GetShaderLocation(lit, "sunDirection");
    public readonly int SunColor = Raylib.GetShaderLocation(lit, "sunColor");
    public readonly int Ambient = Raylib.GetShaderLocation(lit, "ambient");
    public readonly int FogColor = Raylib.GetShaderLocation(lit, "fogColor");
    public readonly int FogRange = Raylib.GetShaderLocation(lit, "fogRange");
    public readonly int ViewPosition = Raylib.GetShaderLocation(lit, "viewPosition");
    public readonly int Unlit = Raylib.GetShaderLocation(lit, "unlit");
    public readonly int SkyInverse = Raylib.GetShaderLocation(sky, "inverseViewProjection");
    public readonly int SkyViewport = Raylib.GetShaderLocation(sky, "viewport");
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
