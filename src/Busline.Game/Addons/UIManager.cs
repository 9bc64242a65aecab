using Busline.Engine;
using Busline.Engine.Ui;

namespace Busline.Game.Addons;

/// <summary>The level interface's balloon counter, published for the collector.</summary>
public sealed class UIManager : Component
{
    public static UIManager? instance;

    public Label? balloonScoreBoard;

    internal static void ResetStatics() => instance = null;

    protected override void Start() => instance = this;
}
