namespace Busline.Engine.Animation;

/// <summary>A moving part of a model that follows one bool parameter of the animator on its object or a parent.</summary>
public abstract class AnimatorDriver : Component
{
    Animator? animator;

    public string Parameter = "";

    /// <summary>The animator this part answers to; found up the hierarchy at the first frame unless set.</summary>
    public Animator? Animator
    {
        get => animator;
        set => animator = value;
    }

    /// <summary>The parameter's value while the animator runs; null while it is disabled (the part holds still).</summary>
    protected bool? Signal => animator is { IsActiveAndEnabled: true } a ? a.GetBool(Parameter) : null;

    protected internal override void Start() => animator ??= SceneObject.GetComponentInParent<Animator>();
}
