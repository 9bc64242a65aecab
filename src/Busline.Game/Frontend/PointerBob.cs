using System.Numerics;
using Busline.Engine;
using Busline.Engine.Ui;

namespace Busline.Game.Frontend;

/// <summary>Bobs a pointer up and down so the eye finds it; on the real clock, so it moves in a paused menu too.</summary>
public sealed class PointerBob : Component
{
    public float Height = 8f;
    public float Speed = 5f;
    RectTransform? rect;
    Vector2 rest;

    protected override void Start()
    {
        rect = SceneObject.GetComponent<RectTransform>();
        if (rect != null) rest = rect.AnchoredPosition;
    }

    protected override void Update()
    {
        if (rect != null) rect.AnchoredPosition = rest + new Vector2(0, MathF.Sin(Time.UnscaledTime * Speed) * Height);
    }
}
