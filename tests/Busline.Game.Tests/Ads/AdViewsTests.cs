using System.Numerics;
using Busline.Engine;
using Busline.Engine.Devices;
using Busline.Engine.Inputs;
using Busline.Engine.Sdk;
using Busline.Engine.Ui;

namespace Busline.Game.Tests.Ads;

/// <summary>The ads and the consent form on the screen: what is drawn, and that their buttons answer a tap and a replay's click.</summary>
public class AdViewsTests
{
    /// <summary>A finger on the screen, moved by the test between frames.</summary>
    sealed class Finger : IInputSource
    {
        public Vector2 At;
        public bool Down;

        public void Poll(InputFrame frame, long frameNumber)
        {
            frame.MousePosition = At;
            frame.SetMouse(MouseButton.Left, Down);
        }
    }

    static AdViews Views(AdsGame game) => game.Host.Sdk.Views!;

    /// <summary>Presses and lifts at the middle of the named button, as a tap would.</summary>
    static void Tap(AdsGame game, Finger finger, string button)
    {
        var rect = game.Host.Find(button)!.GetComponent<RectTransform>()!.ScreenRect;
        finger.At = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        game.Frames(1);
        finger.Down = true;
        game.Frames(1);
        finger.Down = false;
        game.Frames(1);
    }

    static List<string> Texts(SceneObject o)
    {
        var labels = new List<Label>();
        o.GetComponentsInChildren(labels);
        return labels.ConvertAll(l => l.Text);
    }

    [Fact]
    public void A_banner_is_drawn_only_while_shown_and_loaded_and_goes_with_its_view()
    {
        using var game = new AdsGame { Use2ndBannerBool = false };
        var m = game.StartReady();
        var top = game.BannerOf(AdSize.AnchoredAdaptive(AdSize.FullWidth))!;
        game.Frames(1);
        Assert.Null(Views(game).BannerWidget(top));

        m.ShowBanner();
        game.Frames(1);
        var widget = Views(game).BannerWidget(top)!;
        Assert.Contains(top.Creative!.Headline, Texts(widget));
        Assert.Contains(top.Creative.CallToAction, Texts(widget));
        // Full width along the top of the screen, as tall as the banner.
        game.Host.Ui.Layout();
        var rect = widget.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal((0f, 0f, 1280f, (float)top.Height), (rect.X, rect.Y, rect.Width, rect.Height));

        m.InitBanner();
        game.Frames(1);
        Assert.False(widget.ActiveInHierarchy);
        Assert.Null(Views(game).BannerWidget(top));

        // The next banner of the same unit, size and place is drawn on the same widgets, with its own ad's words, and
        // a click on it reaches the new view.
        var next = game.BannerOf(AdSize.AnchoredAdaptive(AdSize.FullWidth))!;
        Assert.NotSame(top, next);
        game.Seconds(1);
        m.ShowBanner();
        game.Frames(1);
        Assert.Same(widget, Views(game).BannerWidget(next));
        Assert.Contains(next.Creative!.Headline, Texts(widget));
        var clicks = 0;
        next.OnAdClicked += () => clicks++;
        widget.GetComponent<Button>()!.OnClick.Invoke();
        game.Frames(2);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(SystemLanguage.English, null, false)]
    [InlineData(SystemLanguage.Chinese, null, true)]
    [InlineData(SystemLanguage.English, 1, true)]    // the player chose Chinese in the game
    [InlineData(SystemLanguage.Chinese, 0, false)]
    public void Ads_speak_the_language_the_player_chose_in_the_game_else_the_devices(SystemLanguage device, int? stored, bool chinese)
    {
        using var game = new AdsGame { Use2ndBannerBool = false };
        game.Device.SystemLanguage = device;
        if (stored is { } v) game.Set("Language", v);
        game.Settings.ShownSeconds = null;
        var m = game.StartReady();
        var top = game.BannerOf(AdSize.AnchoredAdaptive(AdSize.FullWidth))!;
        m.ShowBanner();
        game.Frames(1);
        var banner = Texts(Views(game).BannerWidget(top)!);
        var words = top.Creative!.In(chinese);
        Assert.Contains(words.Headline, banner);
        Assert.Contains(words.CallToAction, banner);
        Assert.Contains(chinese ? "广告" : "Ad", banner);

        m.ShowInterStitialAd();
        game.Frames(2);
        var screen = Texts(Views(game).Screen!);
        Assert.Contains(chinese ? "广告" : "Ad", screen);
        Assert.Equal(chinese, screen.Exists(t => t.Any(c => c >= 0x4e00 && c <= 0x9fff)));
    }

    [Fact]
    public void A_tap_on_the_close_button_closes_the_interstitial_and_brings_the_game_back()
    {
        using var game = new AdsGame();
        game.Settings.ShownSeconds = null;
        var finger = new Finger();
        var m = game.StartReady();
        game.Host.Input.Source = finger;
        m.ShowInterStitialAd();
        game.Frames(2);
        Assert.True(game.Host.ApplicationPaused);
        var screen = Views(game).Screen!;
        Assert.Contains(game.Ads.Screen.Creative!.Headline, Texts(screen));

        // A tap on the picture is taken by the ad and goes nowhere else.
        finger.At = new Vector2(640, 200);
        game.Frames(1);
        var over = game.Host.Ui.PointerOver!.SceneObject;
        while (over != screen && over.Parent is { } up) over = up;
        Assert.Same(screen, over);

        Tap(game, finger, AdViews.CloseButton);
        Assert.Null(game.Ads.Screen.Current);
        game.Frames(2);
        Assert.False(game.Host.ApplicationPaused);
        Assert.Null(Views(game).Screen);
        Assert.Equal("Interstitial ad closed.", m.statusText);

        // The next interstitial is drawn on the same widgets, with its own words, and closes the same way.
        game.Seconds(1);
        m.ShowInterStitialAd();
        game.Frames(2);
        Assert.Same(screen, Views(game).Screen);
        Assert.Contains(game.Ads.Screen.Creative!.Headline, Texts(screen));
        Tap(game, finger, AdViews.CloseButton);
        Assert.Null(game.Ads.Screen.Current);
    }

    [Fact]
    public void The_rewarded_ad_counts_down_and_offers_its_close_button_only_once_the_reward_is_earned()
    {
        using var game = new AdsGame();
        game.Settings.ShownSeconds = null;
        game.Settings.RewardSeconds = 3;
        var m = game.StartReady();
        m.RewardedAdShowMultiple();
        game.Frames(2);
        var screen = Views(game).Screen!;
        Assert.Contains("Reward in 3 s", Texts(screen));
        Assert.False(game.Host.Find(AdViews.CloseButton) is { ActiveInHierarchy: true });
        // A replay's click cannot skip the countdown either.
        Assert.False(game.Host.Ui.Click(AdViews.CloseButton));

        game.Host.RunFrames(70);
        Assert.Contains("Reward in 2 s", Texts(screen));
        game.Host.RunFrames(120);
        Assert.Contains("Reward earned", Texts(screen));
        Assert.Equal(2, game.Get("GiveReward"));

        game.Host.Input.Source = new ClickOnce(AdViews.CloseButton);
        game.Frames(2);
        Assert.Null(game.Ads.Screen.Current);
        Assert.Null(Views(game).Screen);
    }

    [Theory]
    [InlineData(AdViews.AcceptButton, ConsentAnswer.Accept)]
    [InlineData(AdViews.DeclineButton, ConsentAnswer.Decline)]
    public void The_consent_form_waits_for_the_player_and_takes_the_answer_tapped(string button, ConsentAnswer answer)
    {
        using var game = new AdsGame();
        var finger = new Finger();
        Assert.True(game.Host.Start("Startup"));
        var consent = (LocalConsentService)game.Host.Sdk.Consent;
        consent.PlayerAnswers = true;
        game.Host.Input.Source = finger;
        Scenes.FindObjectOfType<Busline.Game.Ads.UmpManagerz>()!.GDPRCaller();
        game.Seconds(5);
        var form = Views(game).ConsentForm!;
        Assert.Contains("Your privacy in Busline", Texts(form));

        Tap(game, finger, button);
        Assert.Null(consent.Showing);
        Assert.Equal(answer, consent.RememberedAnswer);
        Assert.Equal(ConsentStatus.Obtained, consent.ConsentStatus);
        game.Seconds(1);
        Assert.Null(Views(game).ConsentForm);
        Assert.Equal(1, consent.FormsShown);
    }

    [Fact]
    public void The_consent_form_takes_its_answer_from_the_keys_and_escape_does_not_answer()
    {
        using var game = new AdsGame();
        var keys = new Cameras.HeldInput();
        Assert.True(game.Host.Start("Startup"));
        var consent = (LocalConsentService)game.Host.Sdk.Consent;
        consent.PlayerAnswers = true;
        game.Host.Input.Source = keys;
        Scenes.FindObjectOfType<Busline.Game.Ads.UmpManagerz>()!.GDPRCaller();
        game.Seconds(5);
        Assert.Equal(AdViews.AcceptButton, game.Host.Ui.Focused?.SceneObject.Name);
        keys.Tap(game.Host, Key.Escape);
        Assert.NotNull(consent.Showing);
        keys.Tap(game.Host, Key.Left);
        keys.Tap(game.Host, Key.Left);
        Assert.Equal(AdViews.DeclineButton, game.Host.Ui.Focused?.SceneObject.Name);
        keys.Tap(game.Host, Key.Enter);
        Assert.Null(consent.Showing);
        Assert.Equal(ConsentAnswer.Decline, consent.RememberedAnswer);
    }

    [Fact]
    public void The_consent_form_speaks_the_device_language()
    {
        using var game = new AdsGame();
        game.Device.SystemLanguage = Engine.Devices.SystemLanguage.ChineseSimplified;
        game.Settings.Consent.AnswerSeconds = null;
        Assert.True(game.Host.Start("Startup"));
        Scenes.FindObjectOfType<Busline.Game.Ads.UmpManagerz>()!.GDPRCaller();
        game.Seconds(5);
        var texts = Texts(Views(game).ConsentForm!);
        Assert.Contains("接受", texts);
        Assert.Contains("拒绝", texts);
    }

    sealed class ClickOnce(string name) : IInputSource
    {
        bool done;

        public void Poll(InputFrame frame, long frameNumber)
        {
            if (done) return;
            done = true;
            frame.Click(name);
        }
    }
}
