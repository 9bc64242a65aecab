using Busline.Engine;
using Busline.Engine.Timing;

namespace Busline.Game.Route;

/// <summary>Bobs the arrow model up and down, 0.6 m a step, between minus and plus <see cref="maxArrowDistance"/> steps.</summary>
public sealed class ArrowController : Component
{
    const float Step = 0.6f;

    int y_default;
    float minArrowDistance;
    public float maxArrowDistance;
    public float ArrowUpDownDuration = 0.1f;
    bool dec = true;

    /// <summary>Steps up (positive) or down (negative) since the arrow was shown.</summary>
    public int Steps => y_default;

    protected override void OnEnable()
    {
        y_default = 0;
        minArrowDistance = -maxArrowDistance;
        dec = true;
        StartRoutine(ArrowTrans());
    }

    IEnumerator<Wait> ArrowTrans()
    {
        while (true)
        {
            yield return Wait.Seconds(ArrowUpDownDuration);
            var p = Transform.LocalPosition;
            if (dec)
            {
                y_default--;
                Transform.LocalPosition = p with { Y = p.Y - Step };
                if (minArrowDistance > y_default) dec = false;
            }
            else
            {
                y_default++;
                Transform.LocalPosition = p with { Y = p.Y + Step };
                if (maxArrowDistance < y_default) dec = true;
            }
        }
    }
}
