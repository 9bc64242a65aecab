using System.Globalization;

namespace Busline.Engine.Sdk;

/// <summary>The range checks of the services' settings files: a value outside is named in a line and the default used.</summary>
internal static class SettingRange
{
    public static double Seconds(List<string> refused, string name, double value, double max, double fallback) =>
        value is >= 0 && value <= max ? value : Refuse(refused, name, value, $"from 0 to {max.ToString(CultureInfo.InvariantCulture)} seconds", fallback);

    public static double? Seconds(List<string> refused, string name, double? value, double max, double? fallback) =>
        value is not { } v || (v >= 0 && v <= max) ? value
            : Refuse(refused, name, v, $"from 0 to {max.ToString(CultureInfo.InvariantCulture)} seconds", fallback);

    public static double Share(List<string> refused, string name, double value, double fallback) =>
        value is >= 0 and <= 1 ? value : Refuse(refused, name, value, "from 0 to 1", fallback);

    public static string? Text(List<string> refused, string name, string? value)
    {
        if (value is null || value.Length <= AdsServiceSettings.MaxTextLength) return value;
        refused.Add($"{name} is {value.Length} characters long, more than {AdsServiceSettings.MaxTextLength}; it is not used");
        return null;
    }

    public static T Known<T>(List<string> refused, string name, T value, T fallback) where T : struct, Enum
    {
        if (Enum.IsDefined(value)) return value;
        refused.Add($"{name} {Convert.ToInt64(value, CultureInfo.InvariantCulture)} is not one of {string.Join(", ", Enum.GetNames<T>())}; the default {fallback} is used");
        return fallback;
    }

    static T Refuse<T>(List<string> refused, string name, double value, string range, T fallback)
    {
        var shown = fallback is null ? "none" : string.Format(CultureInfo.InvariantCulture, "{0}", fallback);
        refused.Add($"{name} {value.ToString(CultureInfo.InvariantCulture)} is not {range}; the default {shown} is used");
        return fallback;
    }
}
