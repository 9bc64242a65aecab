namespace Busline.Engine.Sdk;

/// <summary>Actions handed over from any thread, run on the game's main thread once per frame.</summary>
public interface IMainThreadQueue
{
    void Enqueue(Action action);
}
