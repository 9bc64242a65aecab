using System.Text.Json;

namespace Busline.Engine.Sdk;

/// <summary>
/// Our own consent service. Whether consent is asked for is a setting; by default it is until the player has
/// answered once, and the answer is remembered in "consent.json" in the data folder (in memory without one).
/// The form is drawn by the window; headless it answers itself as the settings say. Callbacks run on the main
/// thread at the host's frame, after the step's latency; given a callback thread, they run there instead, and a step
/// fails without the internet, as a phone's consent service does.
/// </summary>
public sealed class LocalConsentService : IConsentService
{
    public const string FileName = "consent.json";

    readonly GameHost host;
    readonly ConsentServiceSettings settings;
    readonly string? recordPath;
    readonly DueActions due;
    readonly Action<Action>? raise;
    ConsentAnswer? remembered;
    bool answeredThisRun;
    bool updated;

    public LocalConsentService(GameHost host, ConsentServiceSettings settings, string? dataDir, Action<Action>? callbackThread = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(settings);
        this.host = host;
        this.settings = settings;
        raise = callbackThread;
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
        EnsureMainThread();
        LastParameters = parameters;
        due.At(Now + settings.UpdateSeconds, () =>
        {
            if ((settings.UpdateError ?? Offline()) is { } message)
            {
                Raise(() => onUpdated(new FormError(1, message)));
                return;
            }
            updated = true;
            ConsentStatus = settings.Requirement switch
            {
                ConsentRequirement.Never => ConsentStatus.NotRequired,
                ConsentRequirement.Always => answeredThisRun ? ConsentStatus.Obtained : ConsentStatus.Required,
                _ => remembered is null ? ConsentStatus.Required : ConsentStatus.Obtained,
            };
            Raise(() => onUpdated(null));
        });
    }

    public bool IsConsentFormAvailable() => updated && settings.FormAvailable;

    public void LoadConsentForm(Action<IConsentForm?, FormError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        EnsureMainThread();
        due.At(Now + settings.LoadSeconds, () =>
        {
            if ((settings.LoadError ?? Offline()) is { } message) Raise(() => onLoaded(null, new FormError(2, message)));
            else if (!IsConsentFormAvailable()) Raise(() => onLoaded(null, new FormError(3, "No consent form is available.")));
            else
            {
                FormsLoaded++;
                var form = new LocalConsentForm(this);
                Raise(() => onLoaded(form, null));
            }
        });
    }

    /// <summary>Advances the steps in flight; the host calls it once per frame on the main thread.</summary>
    internal void Pump() => due.RunDue(Now);

    internal void Show(LocalConsentForm form, Action<FormError?> onDismissed)
    {
        EnsureMainThread();
        var failure = settings.ShowError
            ?? (form.Used ? "The consent form has already been shown."
                : Showing is not null ? "Another consent form is on the screen." : null);
        if (failure is not null)
        {
            due.At(Now, () => Raise(() => onDismissed(new FormError(4, failure))));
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
        if (callback is not null) due.At(Now, () => Raise(() => callback(null)));
    }

    void Raise(Action callback)
    {
        if (raise is null) callback();
        else raise(callback);
    }

    // Only the phone-like service needs the network; ours at the start of a frame answers from the settings alone.
    string? Offline() =>
        raise is not null && host.DeviceProfile.InternetReachability == Devices.NetworkReachability.NotReachable
            ? "Network error: the internet cannot be reached."
            : null;

    void EnsureMainThread()
    {
        // The host is current only on the thread that runs its frames.
        if (GameHost.Current != host)
            throw new InvalidOperationException("consent is asked for on the game's main thread; hand work over through the main-thread queue");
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
