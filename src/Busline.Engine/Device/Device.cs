using Busline.Engine.Devices;

namespace Busline.Engine;

/// <summary>The device the running game is on, as components query it.</summary>
public static class Device
{
    static DeviceProfile Profile => GameHost.Running.DeviceProfile;

    public static int SystemMemoryMb => Profile.SystemMemoryMb;

    public static SystemLanguage SystemLanguage => Profile.SystemLanguage;

    public static RuntimePlatform Platform => Profile.Platform;

    public static Resolution Screen => Profile.Screen;

    public static Resolution CurrentResolution => Profile.CurrentResolution;

    public static void SetResolution(int width, int height, bool fullScreen) => Profile.SetResolution(width, height, fullScreen);

    public static int QualityLevel
    {
        get => Profile.QualityLevel;
        set => Profile.QualityLevel = value;
    }

    public static int TargetFrameRate
    {
        get => Profile.TargetFrameRate;
        set => Profile.TargetFrameRate = value;
    }

    public static int VSyncCount
    {
        get => Profile.VSyncCount;
        set => Profile.VSyncCount = value;
    }

    public static NetworkReachability InternetReachability => Profile.InternetReachability;

    public static DateTime Now => Profile.Clock.Now;

    public static DateTime UtcNow => Profile.Clock.UtcNow;

    /// <summary>
    /// Opens a web page in the system browser. Only absolute http and https addresses are opened; anything else is
    /// refused with an error line, since the address may come from data the game does not control.
    /// </summary>
    public static bool OpenUrl(string address)
    {
        var host = GameHost.Running;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            host.Log.Error($"Refused to open '{address}': only http and https addresses are opened");
            return false;
        }
        try
        {
            host.DeviceProfile.UrlLauncher.Launch(uri);
            host.Log.Info($"Opened {uri.AbsoluteUri} in the browser");
            return true;
        }
        catch (BrowserUnavailableException e)
        {
            host.Log.Info($"Did not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            host.Log.Error($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>Ends the game after the current frame.</summary>
    public static void Quit() => GameHost.Running.RequestQuit();
}
