namespace Busline.Game;

/// <summary>The fixed parts of the analytics event names; the level scene's name goes between them.</summary>
public static class AnalyticsEvents
{
    public const string Click = "_click";
    public const string Start = "start_";
    public const string Paused = "paused_";
    public const string Resume = "resume_";
    public const string Restart = "restart_";
    public const string Next = "next_";
    public const string ContinueTime = "continuetime_";
    public const string ContinueHits = "continuehits_";
    public const string Clear = "clear_";
    public const string Fail = "fail_";
    public const string MissionFailed = "MissionFailed_";
    public const string Failed = "_Failed";
    public const string Overall = "_overall";
    public const string FirstAttempt = "_1stattempt";
}
