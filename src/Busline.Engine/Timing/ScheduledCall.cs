namespace Busline.Engine.Timing;

/// <summary>One pending call of a component's operation, keyed by the operation's name.</summary>
internal sealed class ScheduledCall
{
    public Component Owner = null!;
    // Stryker disable once String : every call gets its name when it is scheduled
    public string Name = "";
    public Action Action = null!;
    public double Due;
    /// <summary>Seconds between repeats; negative for a call that runs once.</summary>
    public double Period;
    public long Sequence;
    public bool Cancelled;
    // Stryker disable once Unary : every call gets its frame reset when it is scheduled
    public long LastFrame = -1;
    public int RunsThisFrame;
    // The owner's pending calls, linked through the calls themselves: scheduling makes no list.
    public ScheduledCall? NextOfOwner;
    public ScheduledCall? PreviousOfOwner;
    public bool Listed;
}
