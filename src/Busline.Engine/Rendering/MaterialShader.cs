namespace Busline.Engine.Rendering;

/// <summary>How a material is lit: by the sun, ambient light and fog; flat colour (signs, lines); or as the sky.</summary>
public enum MaterialShader
{
    Lit,
    Unlit,
    Sky,
}
