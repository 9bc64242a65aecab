using Busline.Engine;
using Busline.Engine.Ui;

namespace Busline.Game.Level;

/// <summary>A skip button can be pressed only in a level whose skip grants something.</summary>
public sealed class SkipAvailability : Component
{
    public InGameManagerScript? Level;

    protected override void Start()
    {
        if (Level == null || SceneObject.GetComponent<Button>() is not { } button) return;
        button.Interactable = Level.UseLevelUnlock || Level.UseTowLevelUnlock || Level.UseFlyLevelUnlock;
    }
}
