using Busline.Engine.Audio;
using Busline.Engine.Inputs;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;

namespace Busline.Engine;

public sealed partial class GameHost
{
    /// <summary>Keys, mouse, gamepad and the named controls; read at the start of each frame.</summary>
    public InputSystem Input { get; private set; } = null!;

    /// <summary>Canvases, layout, hit testing and pointer events.</summary>
    public UiSystem Ui { get; private set; } = null!;

    /// <summary>Cameras, renderers, lines, lights and the scene's lighting, for the renderer.</summary>
    public RenderWorld Rendering { get; private set; } = null!;

    /// <summary>Playing sources, one-shots, the listener's volume and the sound device.</summary>
    public AudioWorld Audio { get; private set; } = null!;

    void AttachPlatform()
    {
        Input = new InputSystem(this);
        Ui = new UiSystem(this);
        Audio = new AudioWorld(this);
        Rendering = new RenderWorld();
        AddSystem(Input);
        AddSystem(Ui);
        AddSystem(Audio);
        AddSystem(Rendering);
    }

    /// <summary>
    /// Keeps the systems in the order they must run (<see cref="SystemOrder"/>). Equal orders keep the order they
    /// were added in.
    /// </summary>
    void InsertSystem(IHostSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        var i = systems.Count;
        while (i > 0 && systems[i - 1].Order > system.Order) i--;
        systems.Insert(i, system);
    }
}
