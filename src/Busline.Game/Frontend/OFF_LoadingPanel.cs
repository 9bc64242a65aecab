using Busline.Engine;
using Busline.Engine.Ui;

namespace Busline.Game.Frontend;

/// <summary>
/// The progress bar of a loading panel: it creeps up while the panel is shown and, once in the panel's life, hides
/// the panel 3 s after its first frame. Shown again later, the bar runs again but the panel stays.
/// </summary>
public sealed class OFF_LoadingPanel : Component, ILoadingAnimation
{
    public Slider? handler;
    public float Value;
    bool SlidervalueStart;
    readonly Action offloadingPanel;

    public OFF_LoadingPanel() => offloadingPanel = Schedulable(OffloadingPanel);

    protected override void OnEnable()
    {
        SlidervalueStart = true;
        GameHost.Running.Ui.AddLoadingAnimation(this);
    }

    protected override void OnDisable() => GameHost.Running.Ui.RemoveLoadingAnimation(this);

    /// <summary>While a level builds behind the panel, the bar creeps on by the real time gone, as it does by frames.</summary>
    public void Advance(float seconds) => Step(seconds);

    protected override void Start() => Schedule(offloadingPanel, 3f);

    protected override void Update() => Step(Time.DeltaTime);

    void Step(float seconds)
    {
        if (!SlidervalueStart) return;
        if (Value < 0.93f)
        {
            if (handler != null) handler.Value = Value;
            Value += 0.2f * seconds;
        }
        else
        {
            SlidervalueStart = false;
            Reset();
        }
    }

    void OffloadingPanel()
    {
        Reset();
        SceneObject.SetActive(false);
    }

    void Reset()
    {
        if (handler != null) handler.Value = 0;
        Value = 0;
    }
}
