using System.Text.Json;
using Busline.Engine.Devices;

namespace Busline.Desktop.Replays;

/// <summary>The device a replay was recorded on; the command line can still override each value.</summary>
public sealed record ReplayDevice
{
    public int? MemoryMb { get; init; }

    public SystemLanguage? Language { get; init; }

    public RuntimePlatform? Platform { get; init; }

    public bool? Offline { get; init; }

    public int? Quality { get; init; }

    internal static ReplayDevice Parse(string file, int line, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ReplayFormatException(file, line, "\"device\" must be an object");
        var d = new ReplayDevice();
        foreach (var p in e.EnumerateObject())
        {
            d = p.Name switch
            {
                "memoryMb" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var mb) && mb >= 1 => d with { MemoryMb = mb },
                "language" when p.Value.GetStringOrNull() is "en" => d with { Language = SystemLanguage.English },
                "language" when p.Value.GetStringOrNull() is "zh" => d with { Language = SystemLanguage.ChineseSimplified },
                "platform" when p.Value.GetStringOrNull() is "desktop" => d with { Platform = RuntimePlatform.Desktop },
                "platform" when p.Value.GetStringOrNull() is "android" => d with { Platform = RuntimePlatform.Android },
                "platform" when p.Value.GetStringOrNull() is "ios" => d with { Platform = RuntimePlatform.IPhonePlayer },
                "offline" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False => d with { Offline = p.Value.GetBoolean() },
                "quality" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var q) && q is >= 0 and <= 5 => d with { Quality = q },
                "memoryMb" or "language" or "platform" or "offline" or "quality" =>
                    throw new ReplayFormatException(file, line, $"device \"{p.Name}\" has a value it cannot take: {p.Value.GetRawText()}"),
                _ => d,
            };
        }
        return d;
    }

    public string ToJson(DeviceProfile device)
    {
        var language = device.SystemLanguage is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional ? "zh" : "en";
        var platform = device.Platform switch
        {
            RuntimePlatform.Android => "android",
            RuntimePlatform.IPhonePlayer => "ios",
            _ => "desktop",
        };
        var offline = device.InternetReachability == NetworkReachability.NotReachable ? "true" : "false";
        return $"{{\"memoryMb\":{device.SystemMemoryMb},\"language\":\"{language}\",\"platform\":\"{platform}\",\"offline\":{offline},\"quality\":{device.QualityLevel}}}";
    }
}

internal static class JsonElementExtensions
{
    public static string? GetStringOrNull(this JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString() : null;
}
