namespace Busline.Engine.Sdk;

/// <summary>The kinds of ad our service serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    RewardedInterstitial,
    AppOpen,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}

public enum ScreenOrientation
{
    Portrait,
    LandscapeLeft,
    LandscapeRight,
}

/// <summary>A banner size in pixels; the adaptive size takes its height from the screen when the banner is made.</summary>
public readonly record struct AdSize(int Width, int Height, bool Adaptive = false)
{
    /// <summary>A width that stands for "as wide as the screen".</summary>
    public const int FullWidth = -1;

    public static readonly AdSize Banner = new(320, 50);

    public static readonly AdSize MediumRectangle = new(300, 250);

    /// <summary>An anchored adaptive banner for the current orientation.</summary>
    public static AdSize AnchoredAdaptive(int width) => new(width, 0, Adaptive: true);

    public override string ToString() => Adaptive ? $"adaptive {(Width == FullWidth ? "full width" : Width.ToString(System.Globalization.CultureInfo.InvariantCulture))}" : $"{Width}x{Height}";
}

/// <summary>An error of a show, with a code and a message.</summary>
public class AdError(int code, string message)
{
    public int Code { get; } = code;

    public string Message { get; } = message;

    public string GetMessage() => Message;

    public override string ToString() => $"ad error {Code}: {Message}";
}

/// <summary>An error of a load.</summary>
public sealed class LoadAdError(int code, string message) : AdError(code, message)
{
    public const int InternalError = 0;
    public const int NetworkError = 2;
    public const int NoFill = 3;
}

/// <summary>What an ad earned, as a paid event tells it: a currency code and a value in micros.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value);

/// <summary>The reward a rewarded ad hands out when its countdown ends.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>What initialisation reports: the state of each ad source.</summary>
public sealed class InitializationStatus(IReadOnlyDictionary<string, bool> adapterReady)
{
    public IReadOnlyDictionary<string, bool> AdapterReady { get; } = adapterReady;
}
