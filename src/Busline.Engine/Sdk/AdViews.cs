using System.Globalization;
using System.Numerics;
using Busline.Engine.Devices;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;

namespace Busline.Engine.Sdk;

/// <summary>
/// Our services' ads and consent form on the screen, as widgets over the game: the banners that are shown, the
/// full-screen ad with its close button (a rewarded one after its countdown), and the consent form with its two
/// answers. They are ordinary buttons, so a mouse, a touch and a replay's click by name all reach them, headless
/// too. Made when first needed, kept across scene loads, brought up to date at the start of every frame.
/// </summary>
public sealed class AdViews
{
    public const string CloseButton = "AdCloseButton";
    public const string CallToActionButton = "AdCallToAction";
    public const string AcceptButton = "ConsentAcceptButton";
    public const string DeclineButton = "ConsentDeclineButton";

    const int BannerOrder = 900;
    const int ScreenOrder = 1000;

    static readonly Color Ink = new(0.08f, 0.1f, 0.16f);
    static readonly Color Shade = new(0, 0, 0, 0.55f);

    readonly GameHost host;
    readonly LocalAdsService ads;
    readonly LocalConsentService consent;
    readonly Dictionary<LocalBannerView, BannerParts> banners = new(ReferenceEqualityComparer.Instance);
    readonly List<LocalBannerView> gone = new();
    readonly List<BannerParts> spare = new();
    SceneObject? root;
    Canvas? bannerCanvas;
    SceneObject? screenCanvas;
    SceneObject? screen;
    LocalFullScreenAd? screenAd;
    readonly ScreenParts?[] screens = new ScreenParts?[Enum.GetValues<AdFormat>().Length];
    SceneObject? close;
    Label? countdownText;
    Image? countdownBar;
    int countdownShown = -1;
    SceneObject? form;
    LocalConsentForm? formShown;

    internal AdViews(GameHost host, LocalAdsService ads, LocalConsentService consent)
    {
        this.host = host;
        this.ads = ads;
        this.consent = consent;
    }

    /// <summary>The widget of a banner while it is drawn, for tests and the window.</summary>
    public SceneObject? BannerWidget(LocalBannerView banner) =>
        banners.TryGetValue(banner, out var w) && w.Root.ActiveInHierarchy ? w.Root : null;

    /// <summary>The full-screen ad's widgets while one is up.</summary>
    public SceneObject? Screen => screen is { ActiveInHierarchy: true } ? screen : null;

    /// <summary>The consent form's widgets while it is up.</summary>
    public SceneObject? ConsentForm => form is { ActiveInHierarchy: true } ? form : null;

    /// <summary>Whether the ads speak Chinese: the game's own language choice where it has told us how to read it, else the device's.</summary>
    public Func<bool>? ChineseText { get; set; }

    bool Chinese => ChineseText?.Invoke() ??
        host.DeviceProfile.SystemLanguage is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;

    internal void Sync()
    {
        if (screens[(int)AdFormat.Interstitial] is null) PrepareScreens();
        SyncBanners();
        SyncScreen();
        SyncConsent();
    }

    SceneObject Root()
    {
        if (root is { IsDestroyed: false }) return root;
        root = host.KeptScene.CreateObject("Ad Views");
        var b = host.KeptScene.CreateObject("Ad Banners", root);
        bannerCanvas = b.AddComponent<Canvas>();
        bannerCanvas.SortOrder = BannerOrder;
        screenCanvas = host.KeptScene.CreateObject("Ad Screen", root);
        screenCanvas.AddComponent<Canvas>().SortOrder = ScreenOrder;
        return root;
    }

    // ---- banners ------------------------------------------------------------------------------------------------

    void SyncBanners()
    {
        var list = ads.Banners;
        if (list.Count == 0 && banners.Count == 0) return;
        Root();
        // Banners are sized in pixels, as a phone's are, whatever the window's size.
        var size = host.Ui.ScreenSize;
        bannerCanvas!.ReferenceWidth = size.X;
        bannerCanvas.ReferenceHeight = size.Y;
        foreach (var (banner, widget) in banners)
        {
            if (!banner.IsDestroyed) continue;
            // Kept for the next banner of the same unit, size and place: the game makes a new one for every request.
            widget.Root.SetActive(false);
            spare.Add(widget);
            gone.Add(banner);
        }
        for (var i = 0; i < gone.Count; i++) banners.Remove(gone[i]);
        gone.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            var banner = list[i];
            if (!banners.TryGetValue(banner, out var widget))
            {
                // Made as soon as the banner is, while its ad is still on the way.
                widget = TakeSpare(banner) ?? BuildBanner(banner);
                widget.Banner = banner;
                widget.Filled = false;
                banners.Add(banner, widget);
            }
            if (!widget.Filled)
            {
                // Nothing is drawn until the banner has an ad to show.
                if (!banner.IsLoaded || banner.Creative is null)
                {
                    widget.Root.SetActive(false);
                    continue;
                }
                widget.Show(banner.Creative, Chinese);
            }
            widget.Root.SetActive(banner.IsVisible);
        }
    }

    BannerParts? TakeSpare(LocalBannerView banner)
    {
        for (var i = 0; i < spare.Count; i++)
        {
            var w = spare[i];
            if (w.Root.IsDestroyed)
            {
                spare.RemoveAt(i--);
                continue;
            }
            var b = w.Banner;
            if (b.AdUnitId != banner.AdUnitId || b.Size != banner.Size || b.Position != banner.Position || b.Width != banner.Width
                || b.Height != banner.Height)
                continue;
            spare.RemoveAt(i);
            return w;
        }
        return null;
    }

    /// <summary>A banner's widgets, with what changes from one ad to the next.</summary>
    sealed class BannerParts(SceneObject root)
    {
        public readonly SceneObject Root = root;
        public LocalBannerView Banner = null!;
        public Image Face = null!;
        public AdArt Art = null!;
        public Label Headline = null!;
        public Label? Line;
        public Image Action = null!;
        public Label ActionText = null!;
        public bool Filled;

        public void Click() => Banner.Click();

        public void Show(AdCreative ad, bool chinese)
        {
            Filled = true;
            Face.Color = ad.Background;
            Art.Motif = ad.Motif;
            Art.Background = ad.Background;
            Art.Accent = ad.Accent;
            Headline.Text = chinese ? ad.ChineseHeadline ?? ad.Headline : ad.Headline;
            if (Line is not null) Line.Text = chinese ? ad.ChineseLine ?? ad.Line : ad.Line;
            Action.Color = ad.Accent;
            ActionText.Text = chinese ? ad.ChineseCallToAction ?? ad.CallToAction : ad.CallToAction;
        }
    }

    BannerParts BuildBanner(LocalBannerView banner)
    {
        var o = host.KeptScene.CreateObject("Banner Ad " + banner.AdUnitId, bannerCanvas!.SceneObject);
        var widget = new BannerParts(o) { Banner = banner };
        var rt = o.AddComponent<RectTransform>();
        var w = banner.Width;
        var h = banner.Height;
        if (banner.Size.Adaptive && banner.Size.Width == AdSize.FullWidth)
        {
            var y = banner.Position is AdPosition.Bottom or AdPosition.BottomLeft or AdPosition.BottomRight ? 1f : 0f;
            rt.AnchorMin = new Vector2(0, y);
            rt.AnchorMax = new Vector2(1, y);
            rt.Pivot = new Vector2(0.5f, y);
            rt.SizeDelta = new Vector2(0, h);
        }
        else rt.Place(Anchor(banner.Position), Vector2.Zero, new Vector2(w, h));
        widget.Face = o.AddComponent<Image>();
        o.AddComponent<Button>().OnClick.AddListener(widget.Click);

        Image action;
        if (h >= 150)
        {
            // The medium rectangle: the picture above, the words and the button below.
            (widget.Art = Art(o, AdArtStyle.Scene)).Rect!.Inset(0, 0, 0, 100);
            (widget.Headline = Text(o, "Headline", "", 19, Color.White, TextAnchor.UpperLeft)).Rect!.Inset(12, 156, 12, 64);
            (widget.Line = Text(o, "Line", "", 12, new Color(0.92f, 0.94f, 0.98f), TextAnchor.UpperLeft)).Rect!.Inset(12, 182, 12, 40);
            action = PillImage(o, CallToActionButton + " " + banner.AdUnitId, "", default, new Vector2(0.5f, 1), new Vector2(0, -8),
                new Vector2(w - 24, 30), 15, null);
        }
        else
        {
            var icon = MathF.Round(h * 1.5f);
            (widget.Art = Art(o, AdArtStyle.Icon)).Rect!.Place(new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(icon - 8, h - 8));
            var actionWidth = MathF.Min(MathF.Round(w * 0.28f), 170);
            var wide = w >= 600;
            (widget.Headline = Text(o, "Headline", "", MathF.Round(h * (wide ? 0.32f : 0.34f)), Color.White, wide ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft))
                .Rect!.Inset(icon + 4, wide ? h * 0.12f : 0, actionWidth + 16, wide ? h * 0.45f : 0);
            if (wide)
                (widget.Line = Text(o, "Line", "", MathF.Round(h * 0.2f), new Color(0.92f, 0.94f, 0.98f), TextAnchor.UpperLeft))
                    .Rect!.Inset(icon + 4, h * 0.56f, actionWidth + 16, 2);
            action = PillImage(o, CallToActionButton + " " + banner.AdUnitId, "", default, new Vector2(1, 0.5f), new Vector2(-8, 0),
                new Vector2(actionWidth, MathF.Round(h * 0.62f)), MathF.Round(h * 0.26f), null);
        }
        action.SceneObject.GetComponent<Button>()!.OnClick.AddListener(widget.Click);
        widget.Action = action;
        widget.ActionText = action.SceneObject.FindChild("Text")!.GetComponent<Label>()!;
        Badge(o, new Vector2(0, 0), new Vector2(2, 2), 1);
        return widget;
    }

    static Vector2 Anchor(AdPosition p) => p switch
    {
        AdPosition.Top => new Vector2(0.5f, 0),
        AdPosition.Bottom => new Vector2(0.5f, 1),
        AdPosition.TopLeft => new Vector2(0, 0),
        AdPosition.TopRight => new Vector2(1, 0),
        AdPosition.BottomLeft => new Vector2(0, 1),
        AdPosition.BottomRight => new Vector2(1, 1),
        _ => new Vector2(0.5f, 0.5f),
    };

    // ---- full-screen ads ----------------------------------------------------------------------------------------

    void SyncScreen()
    {
        var current = ads.Screen.Current;
        if (current != screenAd)
        {
            // Put away for the next ad of its kind rather than destroyed: a level shows one at every end.
            screen?.SetActive(false);
            screen = null;
            screenAd = current;
            countdownShown = -1;
            if (current is not null)
            {
                var f = (int)current.Format;
                if (screens[f] is not { Root.IsDestroyed: false } parts) screens[f] = parts = BuildScreen(current.Format);
                parts.Show(current.Creative, Chinese);
                screen = parts.Root;
                screen.SetActive(true);
                close = parts.Close;
                countdownText = parts.CountdownText;
                countdownBar = parts.CountdownBar;
            }
        }
        if (current is null) return;
        var rewarded = current.Format == AdFormat.RewardedInterstitial;
        var left = ads.Screen.RewardSecondsLeft;
        // A rewarded ad is closed once its countdown has earned the reward, or after a bounded wait without it; the
        // others at any time.
        close!.SetActive(ads.Screen.CanClose);
        if (!rewarded) return;
        var seconds = left is { } l ? (int)Math.Ceiling(l - 1e-6) : 0;
        if (seconds != countdownShown)
        {
            countdownShown = seconds;
            countdownText!.Text = left is null
                ? (Chinese ? "奖励已获得" : "Reward earned")
                : string.Format(CultureInfo.InvariantCulture, Chinese ? "{0} 秒后获得奖励" : "Reward in {0} s", seconds);
        }
        var total = ads.Settings.RewardSeconds;
        countdownBar!.FillAmount = left is { } s && total > 0 ? (float)(1 - s / total) : 1;
    }

    /// <summary>The full-screen ads' widgets, made hidden at the start rather than in the frame an ad first goes up.</summary>
    void PrepareScreens()
    {
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            if (format == AdFormat.Banner) continue;
            var parts = screens[(int)format] = BuildScreen(format);
            parts.Root.SetActive(false);
        }
    }

    /// <summary>A full-screen ad's widgets, with what changes from one ad to the next.</summary>
    sealed class ScreenParts(SceneObject root)
    {
        public readonly SceneObject Root = root;
        public Image Backdrop = null!;
        public AdArt Art = null!;
        public Image Band = null!;
        public Label Headline = null!;
        public Label Line = null!;
        public Image Action = null!;
        public Label ActionText = null!;
        public Label? Welcome;
        public SceneObject Close = null!;
        public Label? CountdownText;
        public Image? CountdownBar;

        public void Show(AdCreative ad, bool chinese)
        {
            Backdrop.Color = Darker(ad.Background, 0.45f);
            Art.Motif = ad.Motif;
            Art.Background = ad.Background;
            Art.Accent = ad.Accent;
            Band.Color = Darker(ad.Background, 0.3f);
            Headline.Text = chinese ? ad.ChineseHeadline ?? ad.Headline : ad.Headline;
            Line.Text = chinese ? ad.ChineseLine ?? ad.Line : ad.Line;
            Action.Color = ad.Accent;
            ActionText.Text = chinese ? ad.ChineseCallToAction ?? ad.CallToAction : ad.CallToAction;
            if (Welcome is not null) Welcome.Text = chinese ? "欢迎回到 Busline" : "Welcome back to Busline";
            if (CountdownBar is not null) CountdownBar.Color = ad.Accent;
        }
    }

    ScreenParts BuildScreen(AdFormat format)
    {
        Root();
        var o = host.KeptScene.CreateObject("Full Screen Ad", screenCanvas);
        var parts = new ScreenParts(o);
        o.AddComponent<RectTransform>().Stretch();
        // The backdrop takes every touch, so nothing of the game underneath can be pressed.
        parts.Backdrop = o.AddComponent<Image>();
        (parts.Art = Art(o, AdArtStyle.Scene)).Rect!.Inset(0, 0, 0, 250);
        var band = parts.Band = Panel(o, "Band", default);
        band.Rect!.Inset(0, 470, 0, 0);
        band.RaycastTarget = false;
        (parts.Headline = Text(o, "Headline", "", 50, Color.White, TextAnchor.UpperLeft)).Rect!.Inset(64, 494, 420, 160);
        (parts.Line = Text(o, "Line", "", 24, new Color(0.88f, 0.9f, 0.95f), TextAnchor.UpperLeft)).Rect!.Inset(64, 566, 420, 40);
        var action = parts.Action = PillImage(o, CallToActionButton, "", default, new Vector2(1, 1), new Vector2(-64, -84), new Vector2(300, 76), 30, null);
        action.SceneObject.GetComponent<Button>()!.OnClick.AddListener(ads.Screen.Click);
        parts.ActionText = action.SceneObject.FindChild("Text")!.GetComponent<Label>()!;
        Badge(o, new Vector2(0, 0), new Vector2(24, 24), 2);
        if (format == AdFormat.AppOpen)
        {
            // On a shaded plate, so the words read over the clouds too.
            var plate = Panel(o, "Welcome", Shade);
            plate.Rect!.Place(new Vector2(0, 0), new Vector2(92, 22), new Vector2(320, 44));
            plate.CornerRadius = 22;
            plate.RaycastTarget = false;
            (parts.Welcome = Text(plate.SceneObject, "Text", "", 22, Color.White)).Rect!.Stretch();
        }

        var close = parts.Close = host.KeptScene.CreateObject(CloseButton, o);
        close.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(56, 56));
        var disc = close.AddComponent<Image>();
        disc.Color = Shade;
        disc.CornerRadius = 28;
        var closing = close.AddComponent<Button>();
        closing.OnClick.AddListener(ads.Screen.Close);
        Text(close, "Cross", "×", 44, Color.White).Rect!.Stretch();
        // Keys and pads: the focus starts on the close button, and Escape or B close the ad once it can be closed.
        FocusScope.On(o, closing, closing);

        if (format == AdFormat.RewardedInterstitial)
        {
            var countdown = host.KeptScene.CreateObject("Ad Reward Countdown", o);
            countdown.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-96, 24), new Vector2(280, 56));
            var pill = countdown.AddComponent<Image>();
            pill.Color = Shade;
            pill.CornerRadius = 28;
            pill.RaycastTarget = false;
            parts.CountdownText = Text(countdown, "Text", "", 24, Color.White);
            parts.CountdownText.Rect!.Inset(0, 0, 0, 10);
            var bar = parts.CountdownBar = Panel(countdown, "Progress", default);
            bar.Rect!.Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(220, 6));
            bar.FillMethod = FillMethod.Horizontal;
            bar.RaycastTarget = false;
        }
        return parts;
    }

    // ---- consent form -------------------------------------------------------------------------------------------

    void SyncConsent()
    {
        var showing = consent.Showing;
        if (showing == formShown) return;
        formShown = showing;
        form?.Destroy();
        form = null;
        if (showing is not null) form = BuildForm(showing);
    }

    SceneObject BuildForm(LocalConsentForm shown)
    {
        Root();
        var zh = Chinese;
        var o = host.KeptScene.CreateObject("Consent Form", screenCanvas);
        o.AddComponent<RectTransform>().Stretch();
        o.AddComponent<Image>().Color = new Color(0.03f, 0.05f, 0.08f, 0.8f);
        var card = Panel(o, "Card", Color.White);
        card.CornerRadius = 22;
        card.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 420));
        Text(card.SceneObject, "Title", zh ? "您在 Busline 中的隐私" : "Your privacy in Busline", 36, Ink, TextAnchor.UpperLeft)
            .Rect!.Inset(48, 44, 48, 320);
        Text(card.SceneObject, "Body", zh
                ? "Busline 会展示自己的模式和巴士的广告，并统计哪些关卡被玩过，以便把游戏做得更好。我们可以使用您在本设备上的游戏数据来挑选您看到的广告吗？如果您拒绝，您仍会看到广告，但它们不会为您挑选。"
                : "Busline shows ads for its own modes and buses, and counts which levels are played to make the game better. May we use how you play on this device to choose the ads you see? If you decline, you still see ads, but they are not chosen for you.",
                22, new Color(0.25f, 0.28f, 0.34f), TextAnchor.UpperLeft)
            .Rect!.Inset(48, 112, 48, 124);
        Pill(card.SceneObject, DeclineButton, zh ? "拒绝" : "Decline", new Color(0.9f, 0.91f, 0.94f), new Vector2(0, 1), new Vector2(48, -44),
            new Vector2(316, 68), 26).AddListener(shown.Decline);
        Pill(card.SceneObject, AcceptButton, zh ? "接受" : "Accept", new Color(0.1f, 0.45f, 0.9f), new Vector2(1, 1), new Vector2(-48, -44),
            new Vector2(316, 68), 26, Color.White).AddListener(shown.Accept);
        // Answered by keys or a pad as well; Escape does not answer for the player.
        FocusScope.On(o, card.SceneObject.FindChild(AcceptButton)?.GetComponent<Button>(), null);
        return o;
    }

    // ---- widgets ------------------------------------------------------------------------------------------------

    AdArt Art(SceneObject parent, AdArtStyle style)
    {
        var o = host.KeptScene.CreateObject("Art", parent);
        o.AddComponent<RectTransform>();
        var art = o.AddComponent<AdArt>();
        art.Style = style;
        return art;
    }

    Image Panel(SceneObject parent, string name, Color color)
    {
        var o = host.KeptScene.CreateObject(name, parent);
        o.AddComponent<RectTransform>();
        var image = o.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    Label Text(SceneObject parent, string name, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var o = host.KeptScene.CreateObject(name, parent);
        o.AddComponent<RectTransform>();
        var label = o.AddComponent<Label>();
        label.Text = text;
        // The words come with the ads; the window makes room for any of them when it first sees the label.
        label.ExpectedLength = Math.Max(text.Length, HouseAds.LongestText);
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with its words on it, dark unless told; returns its click event.</summary>
    UiEvent Pill(SceneObject parent, string name, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color? words = null) =>
        PillImage(parent, name, caption, color, anchor, position, size, fontSize, words).SceneObject.GetComponent<Button>()!.OnClick;

    Image PillImage(SceneObject parent, string name, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color? words)
    {
        var image = Panel(parent, name, color);
        image.Rect!.Place(anchor, position, size);
        image.CornerRadius = size.Y / 2;
        image.SceneObject.AddComponent<Button>();
        Text(image.SceneObject, "Text", caption, fontSize, words ?? Ink).Rect!.Stretch(4);
        return image;
    }

    /// <summary>The small "Ad" mark every ad carries.</summary>
    void Badge(SceneObject parent, Vector2 anchor, Vector2 position, float scale)
    {
        var badge = Panel(parent, "Ad Badge", new Color(1f, 0.84f, 0.2f));
        badge.Rect!.Place(anchor, position, new Vector2(26, 16) * scale);
        badge.CornerRadius = 4 * scale;
        badge.RaycastTarget = false;
        Text(badge.SceneObject, "Text", Chinese ? "广告" : "Ad", 11 * scale, Ink).Rect!.Stretch();
    }

    static Color Darker(Color c, float by) => new(c.R * (1 - by), c.G * (1 - by), c.B * (1 - by), c.A);
}
