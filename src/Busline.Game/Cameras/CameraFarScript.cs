using Busline.Engine;
using Busline.Engine.Devices;
using Busline.Engine.Rendering;

namespace Busline.Game.Cameras;

/// <summary>
/// Sets the far clipping distance of the camera on its object from the platform and the memory size, each time it
/// is enabled. Only the phone platforms and the Windows editor have a column; anywhere else (the desktop, unless it
/// emulates one of those) the camera keeps the distance the scene gave it.
/// </summary>
public sealed class CameraFarScript : Component
{
    protected override void OnEnable()
    {
        if (SceneObject.GetComponent<Camera>() is { } camera && FarClipFor(Device.Platform, Device.SystemMemoryMb) is { } far)
            camera.FarClipPlane = far;
    }

    /// <summary>The distance for a platform and a memory size in MB (ranges inclusive), or null where the table has no column.</summary>
    public static float? FarClipFor(RuntimePlatform platform, int memoryMb)
    {
        var column = platform switch
        {
            RuntimePlatform.Android => 0,
            RuntimePlatform.IPhonePlayer => 1,
            RuntimePlatform.WindowsEditor => 2,
            _ => -1,
        };
        if (column < 0) return null;
        var row = memoryMb switch
        {
            >= 1 and <= 512 => 0,
            >= 513 and <= 1548 => 1,
            >= 1549 and <= 2000 => 2,
            >= 2001 and <= 3000 => 3,
            // Above 3000, and a device that reports no size at all, get the far end of the table.
            _ => 4,
        };
        return Table[row, column];
    }

    // Rows by memory, columns Android, iOS, editor. The editor's 350 for 2001..3000 above its 300 for more is how
    // the levels were tuned; it is kept.
    static readonly float[,] Table =
    {
        { 70, 100, 110 },
        { 100, 150, 150 },
        { 150, 200, 200 },
        { 200, 300, 350 },
        { 300, 350, 300 },
    };
}
