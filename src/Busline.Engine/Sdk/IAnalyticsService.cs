namespace Busline.Engine.Sdk;

/// <summary>The analytics service the game reports named events to. A failing sink throws; callers decide what to say.</summary>
public interface IAnalyticsService
{
    /// <summary>Logs an event by name, without parameters.</summary>
    void LogEvent(string name);

    /// <summary>The names sent in this run, in order.</summary>
    IReadOnlyList<string> SentEvents { get; }
}
