namespace Busline.Engine.Vehicles;

/// <summary>What an on-screen driving control does.</summary>
public enum VehicleControlKind
{
    Accelerator,
    Brake,
    SteerLeft,
    SteerRight,
}
