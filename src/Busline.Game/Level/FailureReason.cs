namespace Busline.Game.Level;

/// <summary>Why a level failed, for the failure panel to tell the player.</summary>
public enum FailureReason
{
    None,
    TimeOut,
    TooManyHits,
    Crashed,
    Mine,
    LostRace,
    OffMap,
    OutOfFuel,
}
