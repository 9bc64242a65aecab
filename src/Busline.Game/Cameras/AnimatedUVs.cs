using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;

namespace Busline.Game.Cameras;

/// <summary>Scrolls its object's texture sideways at a constant rate (water, conveyor, sign boards).</summary>
public sealed class AnimatedUVs : Component
{
    /// <summary>Texture widths per second.</summary>
    public float scrollSpeed = 0.5f;

    public MeshRenderer? rend;

    protected override void Start() => rend = SceneObject.GetComponent<MeshRenderer>();

    protected override void Update()
    {
        // The object's own material instance, so that other objects sharing the texture stay still.
        rend?.Material.SetTextureOffset(Material.MainTextureProperty, new Vector2(Time.GameTime * scrollSpeed, 0));
    }
}
