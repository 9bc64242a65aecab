namespace Busline.Engine;

/// <summary>
/// A part of the platform that joins the frame loop: input reads at the frame's start, physics steps the world
/// after each round of FixedUpdate. Systems run by <see cref="Order"/>, lowest first; the places are named in
/// <see cref="SystemOrder"/>.
/// </summary>
public interface IHostSystem
{
    /// <summary>Where the system runs among the others, lowest first: one of the <see cref="SystemOrder"/> names.</summary>
    int Order => SystemOrder.Physics;

    /// <summary>At the start of a frame, before any hook.</summary>
    void BeginFrame() { }

    /// <summary>Inside each physics step, after every FixedUpdate of the step.</summary>
    void FixedStep(float dt) { }

    /// <summary>After LateUpdate, before a pending scene change.</summary>
    void EndFrame() { }

    /// <summary>After the old scene's objects were destroyed and before the new one is built.</summary>
    void SceneUnloaded(Scene scene) { }
}
