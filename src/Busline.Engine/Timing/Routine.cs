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

    internal void Finish()
    {
        IsRunning = false;
        Owner.Routines?.Remove(this);
    }
}
