namespace Busline.Engine.Cameras;

/// <summary>How the chase camera follows this vehicle; each bus model carries its own.</summary>
public sealed class ChaseCameraConfig : Component
{
    /// <summary>Metres behind the vehicle.</summary>
    public float Distance { get; set; } = 13f;

    /// <summary>Metres above the vehicle's origin.</summary>
    public float Height { get; set; } = 5f;

    /// <summary>How fast the camera closes on its place, per second; higher is stiffer.</summary>
    public float Damping { get; set; } = 5f;

    /// <summary>How fast the camera swings round behind a turning vehicle, per second.</summary>
    public float RotationDamping { get; set; } = 3f;

    /// <summary>Metres ahead of the vehicle the camera looks at.</summary>
    public float LookAhead { get; set; } = 6f;

    /// <summary>Height above the vehicle's origin of the point looked at and of the wall check's start.</summary>
    public float LookHeight { get; set; } = 2f;

    /// <summary>Closest the camera comes when a wall pulls it in.</summary>
    public float MinDistance { get; set; } = 2f;
}
