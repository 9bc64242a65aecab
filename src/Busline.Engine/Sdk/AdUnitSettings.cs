namespace Busline.Engine.Sdk;

/// <summary>How our service answers the loads and shows of one kind of ad.</summary>
public sealed class AdUnitSettings
{
    /// <summary>Share of loads that fill, 0 to 1; the others fail with "No fill.".</summary>
    public double FillRate { get; set; } = 1;

    /// <summary>When set, every load fails with this message.</summary>
    public string? LoadError { get; set; }

    /// <summary>Every load answers with neither an ad nor an error, as a broken ad source may.</summary>
    public bool AnswerEmpty { get; set; }

    /// <summary>When set, every show of a full-screen ad fails with this message.</summary>
    public string? ShowError { get; set; }

    /// <summary>Seconds a load takes; null takes the service's <see cref="AdsServiceSettings.LoadSeconds"/>.</summary>
    public double? LoadSeconds { get; set; }

    internal void ResetOutOfRange(List<string> refused, string name)
    {
        FillRate = SettingRange.Share(refused, name + ".fillRate", FillRate, 1);
        LoadSeconds = SettingRange.Seconds(refused, name + ".loadSeconds", LoadSeconds, 60, null);
        LoadError = SettingRange.Text(refused, name + ".loadError", LoadError);
        ShowError = SettingRange.Text(refused, name + ".showError", ShowError);
    }
}
