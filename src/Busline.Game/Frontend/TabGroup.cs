using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;

namespace Busline.Game.Frontend;

/// <summary>A row of tabs: the chosen one lit, and its page shown in place of the others'.</summary>
public sealed class TabGroup : Component
{
    public List<Image> Tabs = [];
    public List<SceneObject> Pages = [];
    public Color On = MenuUi.Blue;
    public Color Off = MenuUi.Slate;
    public int Current;

    public void Select(int index)
    {
        Current = index;
        for (var i = 0; i < Tabs.Count; i++) Tabs[i].Color = i == index ? On : Off;
        for (var i = 0; i < Pages.Count; i++) Pages[i].SetActive(i == index);
    }
}
