namespace Busline.Engine.Sdk;

/// <summary>The four states of the player's consent, as the consent service reports them.</summary>
public enum ConsentStatus
{
    Unknown,
    NotRequired,
    Required,
    Obtained,
}

public sealed class ConsentRequestParameters
{
    /// <summary>The player is under the age of consent.</summary>
    public bool TagForUnderAgeOfConsent { get; init; }
}

/// <summary>A failure of a consent step, with a code and a message.</summary>
public sealed class FormError(int errorCode, string message)
{
    public int ErrorCode { get; } = errorCode;

    public string Message { get; } = message;

    public override string ToString() => $"consent error {ErrorCode}: {Message}";
}

/// <summary>The consent service. Its callbacks come on the main thread, in a later frame than the call.</summary>
public interface IConsentService
{
    void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<FormError?> onUpdated);

    bool IsConsentFormAvailable();

    void LoadConsentForm(Action<IConsentForm?, FormError?> onLoaded);

    ConsentStatus ConsentStatus { get; }
}

public interface IConsentForm
{
    /// <summary>Shows the form; <paramref name="onDismissed"/> comes when the player closed it, answered or not, or with an error.</summary>
    void Show(Action<FormError?> onDismissed);
}
