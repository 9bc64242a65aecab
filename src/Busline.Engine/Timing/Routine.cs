namespace Busline.Engine.Timing;

/// <summary>A running routine of a component: a handle to ask whether it still runs, and to stop it.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    internal Component Owner { get; }
    internal IEnumerator<Wait> Steps { get; }
    /// <summary>Held in the runner's list (a stopped routine stays there until the next pass clears its slot).</summary>
    internal bool Listed;
    internal Wait Waiting;
    internal long YieldFrame;
    internal double ResumeAt;

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        // Stryker disable once Statement : stopping again removes nothing more and disposing a finished iterator does nothing
        if (!IsRunning) return;
        IsRunning = false;
        Owner.Routines?.Remove(this);
        (Steps as IDisposable)?.Dispose();
    }

    /// <summary>Runs again from the top: a kept cycle's handle, once it has ended and left the runner's list.</summary>
    internal void Restart()
    {
        IsRunning = true;
        Waiting = default;
        YieldFrame = 0;
        ResumeAt = 0;
    }

    internal void Finish()
    {
        IsRunning = false;
        Owner.Routines?.Remove(this);
    }
}
