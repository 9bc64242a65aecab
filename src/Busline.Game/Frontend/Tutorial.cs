using Busline.Engine;

namespace Busline.Game.Frontend;

/// <summary>
/// First hints of a screen: the first hint 2 s after the start, the options cleared away a second later, and each
/// further <see cref="showHint"/> adds the next hint beside the ones already up.
/// </summary>
public sealed class Tutorial : Component
{
    public List<SceneObject> Options = [];
    public List<SceneObject> hint = [];
    public int hintNo;

    protected override void Start()
    {
        Schedule(showHint, 2f);
        Schedule(HideObjects, 3f);
    }

    /// <summary>Shows the next hint; once every hint is up, further calls change nothing.</summary>
    public void showHint()
    {
        if (hintNo >= hint.Count) return;
        hint[hintNo].SetActive(true);
        hintNo++;
    }

    public void HideObjects()
    {
        foreach (var o in Options) o.SetActive(false);
    }
}
