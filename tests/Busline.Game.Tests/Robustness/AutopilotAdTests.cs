using Busline.Engine;
using Busline.Engine.Sdk;
using Busline.Game.Content;
using Busline.Game.Level;

namespace Busline.Game.Tests.Robustness;

/// <summary>The demo drives on through the ads between levels, and never loads a scene behind one.</summary>
public sealed class AutopilotAdTests
{
    [Theory]
    // As in the window: an ad stays up until its close button is pressed, which the demo does as a player would.
    [InlineData(true)]
    // As headless: an ad closes by itself.
    [InlineData(false)]
    public void The_demo_closes_the_ads_between_levels_and_loads_nothing_behind_one(bool playerCloses)
    {
        var system = new AutopilotSystem { NextAfterCompletion = 2f };
        using var host = new GameHost(new GameHostOptions { Catalogue = GameCatalogue.Create(), ResetStatics = GameStatics.Reset });
        host.AddSystem(system);
        host.UseSdk(new AdsServiceSettings { ShownSeconds = playerCloses ? null : 3 });
        ((LocalAdsService)host.Sdk.Ads).Screen.PlayerCloses = playerCloses;
        Assert.True(host.Start("Level1"));

        var ads = 0;
        string? sceneUnderAd = null;
        for (var frame = 0; frame < 60 * 400 && host.ActiveScene.Name != "Level2"; frame++)
        {
            host.RunFrames(1);
            var covered = host.SdkInUse?.Views?.Screen is not null;
            if (covered && sceneUnderAd is null) ads++;
            if (covered) Assert.Equal(sceneUnderAd ??= host.ActiveScene.Name, host.ActiveScene.Name);
            else sceneUnderAd = null;
        }

        Assert.Equal("Level2", host.ActiveScene.Name);
        // The completion's interstitial came up and was got past.
        Assert.True(ads >= 1, "no ad came between the levels");
        Assert.NotNull(InGameManagerScript.instance);
    }
}
