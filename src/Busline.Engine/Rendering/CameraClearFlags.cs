namespace Busline.Engine.Rendering;

/// <summary>What a camera paints behind the scene: the scene's sky, a flat colour, or nothing (it draws over the cameras before it).</summary>
public enum CameraClearFlags
{
    Skybox,
    SolidColor,
    DepthOnly,
}
