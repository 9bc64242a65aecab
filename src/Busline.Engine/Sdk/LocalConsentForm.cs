namespace Busline.Engine.Sdk;

/// <summary>A consent form of our service. Each form is shown once; the window answers it while it is up.</summary>
public sealed class LocalConsentForm : IConsentForm
{
    readonly LocalConsentService service;

    internal LocalConsentForm(LocalConsentService service) => this.service = service;

    internal bool Used { get; set; }

    internal Action<FormError?>? OnDismissed { get; set; }

    public void Show(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        service.Show(this, onDismissed);
    }

    public void Accept() => service.Answer(this, ConsentAnswer.Accept);

    public void Decline() => service.Answer(this, ConsentAnswer.Decline);

    /// <summary>Closed without an answer; consent stays required.</summary>
    public void Dismiss() => service.Answer(this, ConsentAnswer.Dismiss);
}
