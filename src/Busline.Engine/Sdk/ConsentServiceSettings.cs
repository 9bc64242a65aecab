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

    internal void ResetOutOfRange(List<string> refused)
    {
        var d = new ConsentServiceSettings();
        Requirement = SettingRange.Known(refused, "consent.requirement", Requirement, d.Requirement);
        Answer = SettingRange.Known(refused, "consent.answer", Answer, d.Answer);
        UpdateSeconds = SettingRange.Seconds(refused, "consent.updateSeconds", UpdateSeconds, 60, d.UpdateSeconds);
        LoadSeconds = SettingRange.Seconds(refused, "consent.loadSeconds", LoadSeconds, 60, d.LoadSeconds);
        AnswerSeconds = SettingRange.Seconds(refused, "consent.answerSeconds", AnswerSeconds, 600, d.AnswerSeconds);
        if (Dismissals is < 0 or > 100)
        {
            refused.Add($"consent.dismissals {Dismissals} is not from 0 to 100; the default {d.Dismissals} is used");
            Dismissals = d.Dismissals;
        }
        UpdateError = SettingRange.Text(refused, "consent.updateError", UpdateError);
        LoadError = SettingRange.Text(refused, "consent.loadError", LoadError);
        ShowError = SettingRange.Text(refused, "consent.showError", ShowError);
    }
}
