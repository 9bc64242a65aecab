namespace Busline.Engine.Sdk;

/// <summary>When our consent service asks for consent.</summary>
public enum ConsentRequirement
{
    /// <summary>Until the player has answered once; the answer is remembered in the data folder.</summary>
    FirstRun,

    /// <summary>At every start-up, whatever was answered before.</summary>
    Always,

    /// <summary>Never: the player is somewhere consent is not asked for.</summary>
    Never,
}

/// <summary>How the form is answered when nobody is there to click it.</summary>
public enum ConsentAnswer
{
    Accept,
    Decline,

    /// <summary>Closed without an answer: consent stays required.</summary>
    Dismiss,
}

/// <summary>How our consent service behaves.</summary>
public sealed class ConsentServiceSettings
{
    public ConsentRequirement Requirement { get; set; } = ConsentRequirement.FirstRun;

    /// <summary>Whether a form exists for the player's region once the information is updated.</summary>
    public bool FormAvailable { get; set; } = true;

    public double UpdateSeconds { get; set; } = 0.2;

    public double LoadSeconds { get; set; } = 0.2;

    /// <summary>The form answers itself after this long, unless a player is there to answer it; null always waits for an answer.</summary>
    public double? AnswerSeconds { get; set; } = 1;

    public ConsentAnswer Answer { get; set; } = ConsentAnswer.Accept;

    /// <summary>The first this many showings are dismissed without an answer before <see cref="Answer"/> applies.</summary>
    public int Dismissals { get; set; }

    /// <summary>Errors to inject: each, when set, fails every call of its step with this message.</summary>
    public string? UpdateError { get; set; }

    public string? LoadError { get; set; }

    public string? ShowError { get; set; }

    internal string? Problem()
    {
        if (!(UpdateSeconds >= 0) || !(LoadSeconds >= 0) || AnswerSeconds is < 0 or double.NaN) return "consent times must be 0 or more";
        if (Dismissals < 0) return "consent.dismissals must be 0 or more";
        return null;
    }
}
