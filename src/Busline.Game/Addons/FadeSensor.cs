using Busline.Engine;
using Busline.Engine.Rendering;

namespace Busline.Game.Addons;

/// <summary>
/// A volume that rides along with its target and, while the player's bus is inside it, shows a set of materials in
/// their faded colours (a roof or a wall the chase view would otherwise look through), and back when it leaves.
/// </summary>
public sealed class FadeSensor : Component
{
    public const string PlayerTag = Tags.Player;

    public Transform? target;
    public List<Material> fadingMaterial = [];
    public List<Color> fadingcolor = [];
    public List<Color> realcolor = [];

    protected override void Start() => SceneObject.SetParent(null, keepWorldPose: true);

    protected override void Update()
    {
        if (target == null) return;
        Transform.Position = target.Position;
        Transform.EulerAngles = target.LocalEulerAngles;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other)) Paint(fadingcolor);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other)) Paint(realcolor);
    }

    /// <summary>The bus's shell may sit on a child of the tagged bus, so its body's object counts as well.</summary>
    static bool IsPlayer(Collider other) =>
        other.SceneObject.CompareTag(PlayerTag) || other.AttachedRigidBody is { } body && body.SceneObject.CompareTag(PlayerTag);

    void Paint(List<Color> colours)
    {
        for (var i = 0; i < fadingMaterial.Count; i++) fadingMaterial[i].SetColor(Material.ColorProperty, colours[i]);
    }
}
