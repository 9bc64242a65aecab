namespace Busline.Engine.Timing;

/// <summary>Steps every running routine of the host once per frame, after the frame's updates.</summary>
internal sealed class RoutineRunner
{
    readonly GameHost host;
    // Room for a busy level's routines at once (doors, walkers, hides, counters): a start in play grows nothing.
    readonly List<Routine?> running = new(256);
    int holes;

    public RoutineRunner(GameHost host) => this.host = host;

    public int Count => running.Count - holes;

    public Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var routine = Handle(owner, steps);
        if (!owner.IsActiveAndEnabled)
        {
            host.Log.Error($"{owner.Name}: {owner.GetType().Name} cannot start a routine while it is disabled or hidden");
            routine.Finish();
            return routine;
        }
        (owner.Routines ??= new()).Add(routine);
        // The first step runs at once, before the starter goes on.
        if (Advance(routine))
        {
            routine.Listed = true;
            running.Add(routine);
        }
        return routine;
    }

    static Routine Handle(Component owner, IEnumerator<Wait> steps)
    {
        if (steps is not RoutineCycle cycle) return new Routine(owner, steps);
        // A stopped handle still in the list until the next pass would be stepped twice if reused: make another.
        if (cycle.Handle is { IsRunning: false, Listed: false } kept && kept.Owner == owner) kept.Restart();
        else cycle.Handle = new Routine(owner, steps);
        cycle.Reset();
        return cycle.Handle;
    }

    /// <summary>Runs one step; false when the routine has ended (finished, stopped or failed).</summary>
    bool Advance(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Steps.MoveNext();
            AllocationTrace.MarkOf(routine.Steps, "routine");
        }
        catch (Exception e)
        {
            // Stryker disable once Statement : the failure switches the component off, which stops its routines, this one too
            routine.Finish();
            host.ComponentFailed(routine.Owner, "routine", e);
            return false;
        }
        if (!routine.IsRunning) return false;
        if (!more)
        {
            routine.Finish();
            return false;
        }
        var clock = host.Clock;
        routine.Waiting = routine.Steps.Current;
        routine.YieldFrame = clock.FrameCount;
        routine.ResumeAt = routine.Waiting.Kind switch
        {
            WaitKind.Seconds => clock.GameTime + routine.Waiting.Duration,
            WaitKind.Realtime => clock.UnscaledTime + routine.Waiting.Duration,
            _ => 0,
        };
        return true;
    }

    public void RunDue()
    {
        var clock = host.Clock;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (r is null) continue;
            if (!r.IsRunning)
            {
                r.Listed = false;
                running[i] = null;
                holes++;
                continue;
            }
            if (!IsDue(r, clock)) continue;
            if (!Advance(r))
            {
                r.Listed = false;
                running[i] = null;
                holes++;
            }
        }
        // Stryker disable once Equality,Logical,Arithmetic,Statement : compacting only gives back the holes' memory; which routines run, and the count, stay the same
        if (holes > 0 && holes * 4 >= running.Count) Compact();
    }

    static bool IsDue(Routine r, GameClock clock)
    {
        if (clock.FrameCount <= r.YieldFrame) return false;
        return r.Waiting.Kind switch
        {
            WaitKind.Seconds => clock.DeltaTime > 0 && clock.GameTime + GameClock.Epsilon >= r.ResumeAt,
            WaitKind.Realtime => clock.UnscaledTime + GameClock.Epsilon >= r.ResumeAt,
            _ => clock.DeltaTime > 0,
        };
    }

    void Compact()
    {
        var w = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r is null) continue;
            if (r.IsRunning) running[w++] = r;
            else r.Listed = false;
        }
        running.RemoveRange(w, running.Count - w);
        holes = 0;
    }

    public static void StopAll(Component owner)
    {
        var list = owner.Routines;
        if (list is null) return;
        for (var i = list.Count - 1; i >= 0; i--) list[i].Stop();
    }
}
