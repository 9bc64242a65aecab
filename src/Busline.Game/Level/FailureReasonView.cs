using Busline.Engine;

namespace Busline.Game.Level;

/// <summary>The failure panel's line that says why the level failed: one line per reason, only the current one shown.</summary>
public sealed class FailureReasonView : Component
{
    /// <summary>Each reason's words, English and Chinese, in the order of <see cref="FailureReason"/>.</summary>
    public static readonly (string En, string Zh)[] Texts =
    [
        ("", ""),
        ("The time ran out", "时间用完了"),
        ("Too many hits", "碰撞次数太多"),
        ("The bus crashed", "巴士撞毁了"),
        ("The bus hit a mine", "巴士触雷了"),
        ("The rival bus won the race", "对手巴士赢得了比赛"),
        ("The bus left the map", "巴士驶出了地图"),
        ("The tank ran dry", "油箱没油了"),
    ];

    public InGameManagerScript? Level;
    public SceneObject[] Lines = [];

    protected override void LateUpdate()
    {
        var reason = (int)(Level?.FailReason ?? FailureReason.None);
        for (var i = 0; i < Lines.Length; i++)
            if (Lines[i].ActiveSelf != (i == reason)) Lines[i].SetActive(i == reason);
    }
}
