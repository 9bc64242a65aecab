namespace Busline.Engine.Rendering;

/// <summary>A blur over everything its camera draws, switched by enabling the component (the speed-up effect).</summary>
public sealed class CameraBlur : Component
{
    /// <summary>Blur radius in pixels at 720 lines.</summary>
    public float Strength { get; set; } = 3f;
}
