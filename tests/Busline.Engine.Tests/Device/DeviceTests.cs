/*
 * Checks what the engine learns from and asks of the machine it runs on: language, memory, opening
 * web addresses and the time. The language and memory tests call DeviceProfile directly. The
 * others build a GameHost around a profile holding a fake launcher or clock, then go through the
 * static Engine.Device, so the host has to exist before the call.
 */
using Busline.Engine.Devices;
using Busline.Engine.Logging;

namespace Busline.Engine.Tests.Device;

public class DeviceTests
{
    /// <summary>
    /// Both separators, _ and -, are accepted, and an encoding or @ suffix has no effect. For
    /// Chinese, the region (TW) or the script (Hant) selects the traditional form, while a bare zh
    /// stays the general value.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hans-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("en_GB.UTF-8", SystemLanguage.English)]
    [InlineData("de_DE@euro", SystemLanguage.German)]
    [InlineData("xx", SystemLanguage.Unknown)]
    public void Locale_tags_map_to_languages(string tag, SystemLanguage expected) =>
        Assert.Equal(expected, DeviceProfile.LanguageFromTag(tag));

    /// <summary>
    /// The bounds are 64 MB and 16 TB, counted in MB; a zero or negative reading fails.
    /// </summary>
    [Fact]
    public void System_memory_is_read_from_the_machine() => Assert.InRange(DeviceProfile.ReadSystemMemoryMb(), 64, 16 * 1024 * 1024);

    sealed class RecordingLauncher : IUrlLauncher
    {
        public readonly List<Uri> Opened = new();

        public void Launch(Uri address) => Opened.Add(address);
    }

    [Theory]
    [InlineData("https://example.org/privacy?x=1&y=2", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened_and_they_go_to_the_launcher_whole(string address, bool opened)
    {
        var launcher = new RecordingLauncher();
        var log = new GameLog();
        using var host = new GameHost(new GameHostOptions
        {
            Catalogue = new SceneCatalogue(),
            Log = log,
            Device = new DeviceProfile { UrlLauncher = launcher },
        });
        // A refusal shows in three ways: false is returned, the launcher is not called and one
        // error is logged.
        Assert.Equal(opened, Engine.Device.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, launcher.Opened.Count);
        Assert.Equal(opened ? 0 : 1, log.ErrorCount);
        // AbsoluteUri is compared as text, so a query cut off at the & would show.
        if (opened) Assert.Equal(new Uri(address).AbsoluteUri, launcher.Opened[0].AbsoluteUri);
    }

    [Fact]
    public void Manual_clock_moves_only_when_told()
    {
        var clock = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        using var host = new GameHost(new GameHostOptions { Catalogue = new SceneCatalogue(), Device = new DeviceProfile { Clock = clock } });
        // The difference must be exactly four hours, which holds only if no real time leaks in
        // between the two readings.
        var before = Engine.Device.UtcNow;
        clock.Advance(TimeSpan.FromHours(4));
        Assert.Equal(TimeSpan.FromHours(4), Engine.Device.UtcNow - before);
    }
}
