using Busline.Engine;
using Busline.Engine.Devices;
using Busline.Engine.Rendering;
using Busline.Game.Cameras;

namespace Busline.Game.Tests.Cameras;

public class FarClipTests
{
    const float SceneFar = 555f;

    // Memory in MB, then the distance on Android, iOS and the Windows editor; the rows sit on the range edges.
    static readonly (int Memory, float Android, float Ios, float Editor)[] Table =
    [
        (1, 70, 100, 110),
        (512, 70, 100, 110),
        (513, 100, 150, 150),
        (1548, 100, 150, 150),
        (1549, 150, 200, 200),
        (2000, 150, 200, 200),
        (2001, 200, 300, 350),
        (3000, 200, 300, 350),
        (3001, 300, 350, 300),
        (16384, 300, 350, 300),
        (0, 300, 350, 300),
        (-1, 300, 350, 300),
    ];

    public static TheoryData<RuntimePlatform, int, float> Cases()
    {
        var data = new TheoryData<RuntimePlatform, int, float>();
        foreach (var row in Table)
        {
            data.Add(RuntimePlatform.Android, row.Memory, row.Android);
            data.Add(RuntimePlatform.IPhonePlayer, row.Memory, row.Ios);
            data.Add(RuntimePlatform.WindowsEditor, row.Memory, row.Editor);
            data.Add(RuntimePlatform.Desktop, row.Memory, SceneFar);
        }
        return data;
    }

    static CameraGame WithCamera(RuntimePlatform platform, int memoryMb) => new(scene =>
    {
        var o = scene.CreateObject("Cam");
        o.AddComponent<Camera>().FarClipPlane = SceneFar;
        o.AddComponent<CameraFarScript>();
    }, platform, memoryMb);

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_far_clip_follows_platform_and_memory_and_the_desktop_keeps_the_scene_value(RuntimePlatform platform, int memoryMb, float expected)
    {
        using var game = WithCamera(platform, memoryMb);
        game.Frames(1);
        Assert.Equal(expected, game.Find("Cam").GetComponent<Camera>()!.FarClipPlane);
    }

    [Fact]
    public void Enabling_again_applies_the_table_again()
    {
        using var game = WithCamera(RuntimePlatform.Android, 512);
        game.Frames(1);
        var cam = game.Find("Cam");
        var camera = cam.GetComponent<Camera>()!;
        Assert.Equal(70f, camera.FarClipPlane);

        camera.FarClipPlane = 999;
        game.Device.SystemMemoryMb = 2001;
        var script = cam.GetComponent<CameraFarScript>()!;
        script.Enabled = false;
        Assert.Equal(999f, camera.FarClipPlane);
        script.Enabled = true;
        Assert.Equal(200f, camera.FarClipPlane);

        // Hiding and showing the camera object counts as enabling too.
        game.Device.Platform = RuntimePlatform.IPhonePlayer;
        cam.SetActive(false);
        cam.SetActive(true);
        Assert.Equal(300f, camera.FarClipPlane);
    }
}
