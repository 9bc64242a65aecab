using Busline.Engine;
using Busline.Engine.Sdk;

namespace Busline.Game.Ads;

/// <summary>
/// The consent flow at start-up: refresh the consent information, and while consent is required show the form,
/// again after each time it is closed without an answer. Errors are logged and end the flow; the game goes on.
/// The consent service may answer on a thread of its own; each answer is handled on the main thread.
/// </summary>
public class UmpManagerz : Component
{
    /// <summary>The form last loaded; empty until one loads.</summary>
    public IConsentForm? consentForm;

    IConsentService? consent;
    IMainThreadQueue? mainThread;

    // Stryker disable once Assignment : the running game's consent service is the same at every look-up; keeping it only spares them
    IConsentService Consent => consent ??= GameHost.Running.Sdk.Consent;

    public void GDPRCaller()
    {
        // Found here, on the main thread: the answers may come where the running game cannot be looked up.
        // Stryker disable once Assignment : the running game has one main-thread queue; looking it up again finds the same
        mainThread ??= GameHost.Running.Sdk.MainThread;
        // Stryker disable once Initializer : false is the parameter's default; it is spelled out because the flow must say it
        var parameters = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        Consent.RequestConsentInfoUpdate(parameters, error => OnMain(() => OnConsentInfoUpdated(error)));
    }

    void OnMain(Action step) => mainThread!.Enqueue(step);

    void OnConsentInfoUpdated(FormError? error)
    {
        if (error is not null)
        {
            Log.Error(ConsentError("the consent information update failed", error));
            return;
        }
        if (Consent.IsConsentFormAvailable()) LoadConsentForm();
    }

    void LoadConsentForm() => Consent.LoadConsentForm((form, error) => OnMain(() => OnLoadConsentForm(form, error)));

    void OnLoadConsentForm(IConsentForm? form, FormError? error)
    {
        if (error is not null)
        {
            Log.Error(ConsentError("the consent form did not load", error));
            return;
        }
        consentForm = form;
        if (form is not null && Consent.ConsentStatus == ConsentStatus.Required) form.Show(error => OnMain(() => OnShowForm(error)));
    }

    void OnShowForm(FormError? error)
    {
        if (error is not null)
        {
            Log.Error(ConsentError("the consent form could not be shown", error));
            return;
        }
        LoadConsentForm();
    }

    // The error's own text comes from the SDK (or a settings file): the line says which step it failed, with its code.
    static string ConsentError(string step, FormError error) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Consent: {step} (error {error.ErrorCode}): {error.Message}");
}
