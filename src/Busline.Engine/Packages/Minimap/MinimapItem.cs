using System.Numerics;
using Busline.Engine.Rendering;

namespace Busline.Engine.Minimap;

/// <summary>
/// A thing shown on the minimap by a flat marker on <see cref="MinimapCamera.IconLayer"/>, which only the minimap
/// camera draws. The marker is an object of its own, so the item can be shown on the map while its object is hidden
/// (a stop mark not yet reached) and hidden while the object shows. An arrow turns with its object's heading.
/// </summary>
public sealed class MinimapItem : Component
{
    SceneObject? icon;
    bool visible = true;

    public MinimapIconShape Shape { get; set; } = MinimapIconShape.Disc;

    public Color Color { get; set; } = new(1f, 0.85f, 0.1f);

    /// <summary>Width of the marker in metres; markers are drawn large, since the map shows a wide area.</summary>
    public float Size { get; set; } = 6f;

    /// <summary>Height above the object at which the marker floats, above roofs and trees.</summary>
    public float Lift { get; set; } = 30f;

    public bool Visible => visible;

    /// <summary>The marker object; made when first needed.</summary>
    public SceneObject Icon => icon ??= MakeIcon();

    public void Show() => SetVisible(true);

    public void Hide() => SetVisible(false);

    public void SetVisible(bool show)
    {
        visible = show;
        Place();
        Icon.SetActive(show);
    }

    protected internal override void Start()
    {
        Icon.SetActive(visible);
        Place();
    }

    protected internal override void LateUpdate() => Place();

    protected internal override void OnDestroy()
    {
        if (icon is { IsDestroyed: false }) icon.Destroy();
    }

    void Place()
    {
        var t = Icon.Transform;
        var forward = Transform.Forward;
        var yaw = MathF.Atan2(forward.X, forward.Z);
        var position = Transform.Position + new Vector3(0, Lift, 0);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        if (t.Position != position || t.Rotation != rotation) t.SetPositionAndRotation(position, rotation);
    }

    SceneObject MakeIcon()
    {
        var o = SceneObject.Scene.CreateObject(Name + " Map Icon");
        o.Layer = MinimapCamera.IconLayer;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Shape == MinimapIconShape.Arrow ? ArrowMesh : Mesh.Cylinder;
        r.SharedMaterial = new Material(Name + " Map Icon", Color, MaterialShader.Unlit);
        o.Transform.LocalScale = Shape == MinimapIconShape.Arrow ? new Vector3(Size, 1, Size) : new Vector3(Size, 0.1f, Size);
        return o;
    }

    /// <summary>A flat arrow one metre across, pointing along +Z: a broad head on a narrow shaft.</summary>
    static readonly Mesh ArrowMesh = Mesh.Compose("Map Arrow",
        MeshPart.At(PrimitiveType.Box, new Vector3(0, 0, -0.2f), new Vector3(0.4f, 0.1f, 0.8f)),
        new MeshPart(PrimitiveType.Box,
            Matrix4x4.CreateScale(0.55f, 0.1f, 0.55f) * Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 0, 0.2f)));
}
