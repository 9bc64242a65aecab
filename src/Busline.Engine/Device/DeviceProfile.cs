using System.Globalization;
using System.Net.NetworkInformation;

namespace Busline.Engine.Devices;

/// <summary>
/// What the game knows of the machine it runs on. Every value is read from the system by <see cref="Detect"/> and
/// can be overridden (command line, tests), so the phone tiers of the game can be tried on a desktop.
/// </summary>
public sealed class DeviceProfile
{
    int? qualityLevel;

    public int SystemMemoryMb { get; set; } = 4096;

    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>The display the window lives on.</summary>
    public Resolution Screen { get; set; } = new(1280, 720);

    /// <summary>The resolution the game renders at; set by the game, shown by the window.</summary>
    public Resolution CurrentResolution { get; private set; } = new(1280, 720);

    public bool FullScreen { get; private set; }

    /// <summary>
    /// The quality level the game set; until it sets one, the level of the device's memory, the same the main menu
    /// picks, so that a level opened straight away looks as it does when reached through the menu.
    /// </summary>
    public int QualityLevel
    {
        get => qualityLevel ?? Rendering.QualityPreset.LevelForMemory(SystemMemoryMb);
        set => qualityLevel = Math.Clamp(value, 0, 5);
    }

    /// <summary>Whether the window's GL draws on the CPU (set by the window once it knows its renderer).</summary>
    public bool SoftwareRenderer { get; set; }

    /// <summary>Frames per second the window aims for; -1 leaves it to the platform.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public int VSyncCount { get; set; } = 1;

    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public IClock Clock { get; set; } = SystemClock.Instance;

    public IUrlLauncher UrlLauncher { get; set; } = new SystemUrlLauncher();

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a size");
        CurrentResolution = new Resolution(width, height);
        FullScreen = fullScreen;
    }

    /// <summary>The profile of this machine as the operating system reports it.</summary>
    public static DeviceProfile Detect() => new()
    {
        SystemMemoryMb = ReadSystemMemoryMb(),
        SystemLanguage = ReadSystemLanguage(),
        InternetReachability = NetworkInterface.GetIsNetworkAvailable()
            ? NetworkReachability.ReachableViaLocalAreaNetwork
            : NetworkReachability.NotReachable,
    };

    public static int ReadSystemMemoryMb()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    var digits = new string(line.Where(char.IsAsciiDigit).ToArray());
                    if (long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var kb)) return (int)(kb / 1024);
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    /// <summary>The language of the user's locale: the POSIX variables first, then the culture .NET picked.</summary>
    public static SystemLanguage ReadSystemLanguage()
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrEmpty(value) || value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal)) continue;
            return LanguageFromTag(value);
        }
        return LanguageFromTag(CultureInfo.CurrentUICulture.Name);
    }

    /// <summary>Maps a locale tag such as "zh_CN.UTF-8", "zh-Hant" or "en-GB" to a language.</summary>
    public static SystemLanguage LanguageFromTag(string tag)
    {
        var t = tag.Split('.', '@')[0].Replace('_', '-').ToLowerInvariant();
        var parts = t.Split('-');
        var language = parts[0];
        if (language == "zh")
        {
            if (parts.Length == 1) return SystemLanguage.Chinese;
            var rest = parts[1];
            return rest is "tw" or "hk" or "mo" or "hant" ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        return language switch
        {
            "en" => SystemLanguage.English,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "ar" => SystemLanguage.Arabic,
            "hi" => SystemLanguage.Hindi,
            "it" => SystemLanguage.Italian,
            "tr" => SystemLanguage.Turkish,
            "" => SystemLanguage.Unknown,
            _ => SystemLanguage.Unknown,
        };
    }
}
