using System.Numerics;
using Busline.Engine;
using Busline.Engine.Devices;
using Busline.Engine.Inputs;
using Busline.Engine.Logging;

namespace Busline.Game.Tests.Cameras;

/// <summary>
/// A host with one "Scene" built by the test, on a device the test chooses, fed by <see cref="HeldInput"/>: do
/// this, run N frames, check that.
/// </summary>
internal sealed class CameraGame : IDisposable
{
    public readonly GameLog Log = new();
    public readonly HeldInput Input = new();
    public readonly DeviceProfile Device = new();
    readonly GameHost host;

    public CameraGame(Action<Scene> build, RuntimePlatform platform = RuntimePlatform.Desktop, int memoryMb = 4096)
    {
        Device.Platform = platform;
        Device.SystemMemoryMb = memoryMb;
        var catalogue = new SceneCatalogue();
        catalogue.Add("Scene", SceneKind.Test, build);
        host = new GameHost(new GameHostOptions { Catalogue = catalogue, Device = Device, Log = Log });
        host.Input.Source = Input;
        Assert.True(host.Start("Scene"));
    }

    public GameHost Host => host;

    public void Frames(int n, float dt = 0.02f) => host.RunFrames(n, dt);

    public SceneObject Find(string name) => Scenes.Find(name, includeInactive: true) ?? throw new InvalidOperationException($"no object '{name}'");

    public void Dispose() => host.Dispose();
}

/// <summary>Keys and buttons stay as set; mouse movement and the wheel are given per frame and then fall back to zero.</summary>
internal sealed class HeldInput : IInputSource
{
    readonly HashSet<Key> keys = new();
    readonly HashSet<MouseButton> buttons = new();
    readonly HashSet<GamepadButton> pad = new();

    /// <summary>Mouse movement in pixels for every frame from now on (the "Mouse X" axis reads 0.1 a pixel).</summary>
    public Vector2 Move;

    /// <summary>Wheel notches for the next frame only.</summary>
    public float ScrollOnce;

    public void Hold(Key key, bool down = true)
    {
        if (down) keys.Add(key);
        else keys.Remove(key);
    }

    public void Hold(MouseButton button, bool down = true)
    {
        if (down) buttons.Add(button);
        else buttons.Remove(button);
    }

    /// <summary>A pad button; holding any connects the pad.</summary>
    public void Hold(GamepadButton button, bool down = true)
    {
        if (down) pad.Add(button);
        else pad.Remove(button);
    }

    public bool PadConnected;

    /// <summary>Presses a key or pad button for one frame of <paramref name="host"/> and lets it go for the next.</summary>
    public void Tap(GameHost host, Key key)
    {
        Hold(key);
        host.RunFrames(1);
        Hold(key, false);
        host.RunFrames(1);
    }

    public void Tap(GameHost host, GamepadButton button)
    {
        Hold(button);
        host.RunFrames(1);
        Hold(button, false);
        host.RunFrames(1);
    }

    public void Poll(InputFrame frame, long frameNumber)
    {
        frame.ReleaseAll();
        frame.GamepadConnected = PadConnected || pad.Count > 0;
        foreach (var p in pad) frame.SetPad(p, true);
        foreach (var k in keys) frame.SetKey(k, true);
        foreach (var b in buttons) frame.SetMouse(b, true);
        frame.MouseDelta = Move;
        frame.Scroll = ScrollOnce;
        ScrollOnce = 0;
    }
}
