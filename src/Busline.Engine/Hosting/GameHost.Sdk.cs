using Busline.Engine.Sdk;

namespace Busline.Engine;

public sealed partial class GameHost
{
    SdkServices? sdk;

    /// <summary>
    /// The SDK services of this game, made on first use with the settings of "ads.json" in the data folder (the
    /// defaults without one) unless <see cref="UseSdk(AdsServiceSettings)"/> came first.
    /// </summary>
    public SdkServices Sdk => sdk ??= SdkServices.CreateLocal(this, AdsServiceSettings.Load(DataDir, Log));

    /// <summary>The SDK services if anything has used them, without making them.</summary>
    public SdkServices? SdkInUse => sdk;

    /// <summary>Makes the SDK services with these settings; only before anything has used them.</summary>
    public SdkServices UseSdk(AdsServiceSettings settings)
    {
        if (sdk is not null) throw new InvalidOperationException("the SDK services are already in use");
        return sdk = SdkServices.CreateLocal(this, settings);
    }

    /// <summary>Uses these SDK services instead (ours with a part replaced, say); before the game starts.</summary>
    public SdkServices UseSdk(SdkServices services) => sdk = services;
}
