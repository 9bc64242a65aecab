namespace Busline.Engine;

/// <summary>
/// Where each host system runs in the frame, in one place: within every hook (BeginFrame, FixedStep, EndFrame,
/// SceneUnloaded) systems run lowest first. A test pins the resulting order; a new system takes a name here.
/// </summary>
public static class SystemOrder
{
    /// <summary>Keys, mouse and pad are read first, so every later system and hook sees this frame's input.</summary>
    public const int Input = -100;

    /// <summary>Pointer events from this frame's input reach the widgets before any component's Update.</summary>
    public const int Ui = -50;

    /// <summary>The game's autopilot sets the named controls after the UI, so its presses win over the on-screen buttons'.</summary>
    public const int Autopilot = -40;

    /// <summary>The default: the world's step, after every FixedUpdate of the step.</summary>
    public const int Physics = 0;

    /// <summary>The SDKs' answers and main-thread callbacks, once this frame's input and controls are in.</summary>
    public const int Sdk = 10;

    /// <summary>Sound follows the frame's hooks at its end.</summary>
    public const int Audio = 50;

    /// <summary>The renderer records poses after the world has stepped them.</summary>
    public const int Rendering = 100;
}
