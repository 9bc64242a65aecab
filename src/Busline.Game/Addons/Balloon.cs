using System.Globalization;
using Busline.Engine;

namespace Busline.Game.Addons;

/// <summary>On the collecting object: every balloon its collider touches is counted, shown and taken away.</summary>
public sealed class Balloon : Component
{
    public const string BalloonTag = Tags.Balloon;

    /// <summary>Balloons collected in this run; never stored.</summary>
    public int score;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(BalloonTag)) return;
        score++;
        if (UIManager.instance?.balloonScoreBoard is { } board) board.Text = score.ToString(CultureInfo.InvariantCulture);
        other.SceneObject.Destroy();
    }
}
