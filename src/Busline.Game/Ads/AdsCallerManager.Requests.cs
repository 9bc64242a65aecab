using System.Globalization;
using Busline.Engine;
using Busline.Engine.Devices;
using Busline.Engine.Sdk;

namespace Busline.Game.Ads;

public partial class AdsCallerManager
{
    /// <summary>The menu controller found by <see cref="MMLink"/>; nothing here depends on it.</summary>
    internal Component? Mmobj;

    /// <summary>The level controller found by <see cref="MGLink"/>; nothing here depends on it.</summary>
    internal Component? MGobj;

    /// <summary>Ads may be asked for: this device is allowed them and the internet is there.</summary>
    static bool GatesPass =>
        StoredSettings.GetInt(StoredKeys.PServicesDB) == 0 && Device.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>
    /// Every load's request. "npa" asks for non-personalised ads: the second source then gets no consent and the
    /// request no keywords. The extra carries the value read at creation.
    /// </summary>
    internal AdRequest CreateAdRequest()
    {
        var npa = StoredSettings.GetInt(StoredKeys.npa);
        Ads.Mediation.SetConsentMetaData("gdpr.consent", npa == 0);
        Ads.Mediation.SetConsentMetaData("privacy.consent", npa == 0);
        // A request never changes once built, so loads asked for with the same values share one.
        if (lastRequest is not null && lastRequestNpa == npa && lastRequestValue == npaValue) return lastRequest;
        var builder = npa != 0 ? new AdRequest.Builder() : new AdRequest.Builder().AddKeyword("game");
        builder.AddExtra("npa", npaValue.ToString(CultureInfo.InvariantCulture));
        lastRequestNpa = npa;
        lastRequestValue = npaValue;
        return lastRequest = builder.Build();
    }

    AdRequest? lastRequest;
    int lastRequestNpa;
    int lastRequestValue;

    MainHandoff<string> statuses = null!;

    /// <summary>Safe from any thread: the text is set on the main thread.</summary>
    void PrintStatus(string message)
    {
        MakeHandlers();
        statuses.Post(message);
    }

    void SetStatus(string message) => statusText = message;

    static string PaidStatus(string what, AdValue value) =>
        string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", what, value.CurrencyCode, value.Value);

    /// <summary>Runs <paramref name="effect"/> on the main thread; for handlers the service raises on its own thread.</summary>
    void OnMain(Action effect) => Ads.MainThread.Enqueue(effect);

    public void MMLink() => Mmobj = Scenes.FindComponentOfTypeNamed("MainMenuScript");

    public void MGLink() => MGobj = Scenes.FindComponentOfTypeNamed("InGameManagerScript");
}
