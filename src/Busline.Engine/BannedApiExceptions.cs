using System.Diagnostics.CodeAnalysis;

// The few places that are the engine's own version of a banned call (build/BannedSymbols.txt).
[assembly: SuppressMessage("ApiDesign", "RS0030", Justification = "The log's standard-error sink is the one writer to the console.",
    Scope = "member", Target = "~M:Busline.Engine.Logging.StderrSink.Write(System.DateTime,Busline.Engine.Logging.LogLevel,System.String)")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Justification = "The device clock is the one reader of the local time.",
    Scope = "member", Target = "~P:Busline.Engine.Devices.SystemClock.Now")]
