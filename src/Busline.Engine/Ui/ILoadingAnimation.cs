namespace Busline.Engine.Ui;

/// <summary>Something on a loading screen that moves on by real time while a scene builds and no frame runs.</summary>
public interface ILoadingAnimation
{
    void Advance(float seconds);
}
