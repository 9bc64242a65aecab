using System.Numerics;
using Busline.Engine.Inputs;

namespace Busline.Desktop.Replays;

public enum ReplayEventKind
{
    Key,
    Mouse,
    Pointer,
    Scroll,
    Click,
}

/// <summary>One line of a replay after its header: what happened at the start of which frame.</summary>
public readonly record struct ReplayEvent(long Frame, ReplayEventKind Kind)
{
    public Key Key { get; init; }

    public MouseButton Button { get; init; }

    /// <summary>Key and mouse events: pressed or let go. Pointer events: null leaves the left button as it is.</summary>
    public bool? Down { get; init; }

    public Vector2 Position { get; init; }

    public float Scroll { get; init; }

    public string? Target { get; init; }
}
