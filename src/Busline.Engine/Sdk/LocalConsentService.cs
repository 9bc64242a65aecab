using System.Text.Json;

namespace Busline.Engine.Sdk;

/// <summary>
/// Our own consent service. Whether consent is asked for is a setting; by default it is until the player has
/// answered once, and the answer is remembered in "consent.json" in the data folder (in memory without one).
/// The form is drawn by the window; headless it answers itself as the settings say. Callbacks run on the main
/// thread at the host's frame, after the step's latency.
/// </summary>
public sealed class LocalConsentService : IConsentService
{
    public const string FileName = "consent.json";

    readonly GameHost host;
    readonly ConsentServiceSettings settings;
    readonly string? recordPath;
    readonly DueActions due;
    ConsentAnswer? remembered;
    bool answeredThisRun;
    bool updated;

    public LocalConsentService(GameHost host, ConsentServiceSettings settings, string? dataDir)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(settings);
        this.host = host;
        this.settings = settings;
        due = new DueActions(e => host.Log.Error($"Consent: {e.GetType().Name}: {e.Message}"));
        recordPath = dataDir is null ? null : Path.Combine(dataDir, FileName);
        remembered = ReadRecord();
    }

    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;

    /// <summary>The answer the player gave, this run or an earlier one.</summary>
    public ConsentAnswer? RememberedAnswer => remembered;

    /// <summary>The form on the screen, for the window to draw and answer.</summary>
    public LocalConsentForm? Showing { get; private set; }

    /// <summary>A player is there to answer: the form waits for them, whatever the settings' answer time. The window sets this while its input is live.</summary>
    public bool PlayerAnswers { get; set; }

    public int FormsLoaded { get; private set; }

    public int FormsShown { get; private set; }

    public ConsentRequestParameters? LastParameters { get; private set; }

    double Now => host.Clock.UnscaledTime;

    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<FormError?> onUpdated)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(onUpdated);
        LastParameters = parameters;
        due.At(Now + settings.UpdateSeconds, () =>
        {
            if (settings.UpdateError is { } message)
            {
                onUpdated(new FormError(1, message));
                return;
            }
            updated = true;
            ConsentStatus = settings.Requirement switch
            {
                ConsentRequirement.Never => ConsentStatus.NotRequired,
                ConsentRequirement.Always => answeredThisRun ? ConsentStatus.Obtained : ConsentStatus.Required,
                _ => remembered is null ? ConsentStatus.Required : ConsentStatus.Obtained,
            };
            onUpdated(null);
        });
    }

    public bool IsConsentFormAvailable() => updated && settings.FormAvailable;

    public void LoadConsentForm(Action<IConsentForm?, FormError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        due.At(Now + settings.LoadSeconds, () =>
        {
            if (settings.LoadError is { } message) onLoaded(null, new FormError(2, message));
            else if (!IsConsentFormAvailable()) onLoaded(null, new FormError(3, "No consent form is available."));
            else
            {
                FormsLoaded++;
                onLoaded(new LocalConsentForm(this), null);
            }
        });
    }

    /// <summary>Advances the steps in flight; the host calls it once per frame on the main thread.</summary>
    internal void Pump() => due.RunDue(Now);

    internal void Show(LocalConsentForm form, Action<FormError?> onDismissed)
    {
        var failure = settings.ShowError
            ?? (form.Used ? "The consent form has already been shown."
                : Showing is not null ? "Another consent form is on the screen." : null);
        if (failure is not null)
        {
            due.At(Now, () => onDismissed(new FormError(4, failure)));
            return;
        }
        form.Used = true;
        form.OnDismissed = onDismissed;
        Showing = form;
        FormsShown++;
        if (!PlayerAnswers && settings.AnswerSeconds is { } seconds)
        {
            var answer = FormsShown <= settings.Dismissals ? ConsentAnswer.Dismiss : settings.Answer;
            due.At(Now + seconds, () => Answer(form, answer));
        }
    }

    internal void Answer(LocalConsentForm form, ConsentAnswer answer)
    {
        if (Showing != form) return;
        Showing = null;
        if (answer != ConsentAnswer.Dismiss)
        {
            answeredThisRun = true;
            remembered = answer;
            ConsentStatus = ConsentStatus.Obtained;
            WriteRecord(answer);
        }
        host.Log.Info($"Consent: form {(answer == ConsentAnswer.Dismiss ? "closed without an answer" : "answered: " + answer)}");
        var callback = form.OnDismissed;
        form.OnDismissed = null;
        if (callback is not null) due.At(Now, () => callback(null));
    }

    ConsentAnswer? ReadRecord()
    {
        if (recordPath is null || !File.Exists(recordPath)) return null;
        try
        {
            using var json = JsonDocument.Parse(Files.RegularFile.ReadAllText(recordPath, AdsServiceSettings.MaxFileBytes));
            // Only the two answers a player can give; a number or a list of names would pass the enum's own parser.
            var answer = json.RootElement.GetProperty("answer").GetString();
            if (string.Equals(answer, "accept", StringComparison.OrdinalIgnoreCase)) return ConsentAnswer.Accept;
            if (string.Equals(answer, "decline", StringComparison.OrdinalIgnoreCase)) return ConsentAnswer.Decline;
            if (!string.Equals(answer, "dismiss", StringComparison.OrdinalIgnoreCase))
                host.Log.Error($"{FileName} holds the answer '{answer}', which is neither accept nor decline; consent will be asked again");
            return null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException)
        {
            // Asking again is the safe side of a record we cannot read.
            host.Log.Error($"{FileName} could not be read, consent will be asked again: {e.Message}");
            return null;
        }
    }

    void WriteRecord(ConsentAnswer answer)
    {
        if (recordPath is null) return;
        try
        {
            // Written aside and moved in, so a crash never leaves half a record.
            var temp = recordPath + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(new Dictionary<string, string> { ["answer"] = answer.ToString().ToLowerInvariant() }));
            File.Move(temp, recordPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Error($"{FileName} could not be written, the answer is kept for this run only: {e.Message}");
        }
    }
}
