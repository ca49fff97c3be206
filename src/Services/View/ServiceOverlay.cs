using System.Numerics;
using Platform;
using Platform.Backend;
using Services.Ads;
using Services.Consent;

namespace Services.View;

/// <summary>
/// The stand-in services' presence in the window: a canvas over everything, kept across scenes, that
/// pumps the services' event queue every frame (real time, so a paused game still gets its ad events)
/// and draws what they show: the banner strip, a full-window interstitial or rewarded ad with its
/// close control, native overlays and the consent form. While an ad or a form covers the window it
/// takes every press. It makes itself when a service is first used on a running host.
/// </summary>
public sealed class ServiceOverlay : Component
{
    public const int SORTING_ORDER = 30000;
    public const string OBJECT_NAME = "StandInServices";

    // One overlay per running game.
    private static readonly HostLocal<ServiceOverlay> live = new();

    private const int FIRST_FRAME_ROUNDS = 4;

    /// <summary>
    /// The runtime that timeOffset was worked out for; when the current one differs, Update
    /// computes the offset afresh and hooks up the wake call again.
    /// </summary>
    private ServiceRuntime? pumped;
    private ServiceScreen? shownScreen;
    private int shownVersion = -1;
    /// <summary>
    /// Seconds added to the host's real time to get the loop's time, and subtracted to get back.
    /// </summary>
    private double timeOffset;
    private InputBlocker? blocker;
    private GameObject? bannerView;
    /// <summary>
    /// A boxed tuple of banner, ad and place, or null when no banner is visible.
    /// </summary>
    private object? bannerKey;
    private GameObject? fullScreenView;
    private FullScreenAd? fullScreenKey;
    private GameObject? consentView;
    private ConsentFormRequest? consentKey;
    private readonly List<GameObject> nativeViews = new();
    /// <summary>
    /// Hash code and position of each showing overlay, joined in order; empty when none shows,
    /// which matches the start state with no views.
    /// </summary>
    private string nativeKey = "";

    /// <summary>The overlay of the running host, made when there is none.</summary>
    internal static void Ensure()
    {
        var host = Host.Current;
        if (host == null || host.IsDisposed || host.HasQuit) return;
        // An overlay is reused only while it is alive and belongs to the current host; one left
        // from another host does not count, and a new one takes its place in live.
        if (live.Value is { IsDestroyed: false } shown && shown.GameObject.Host == host) return;
        var go = new GameObject(OBJECT_NAME);
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<Canvas>().SortingOrder = SORTING_ORDER;
        live.Value = go.AddComponent<ServiceOverlay>();
    }

    // Drawn and hit in this order whatever shows first: a banner that comes while an interstitial
    // covers the window stays under it, and the consent form is over everything.
    private Transform strips = null!;
    private Transform covers = null!;
    private Transform forms = null!;

    protected override void Awake()
    {
        // The order of these three calls is the stacking order, so swapping them would let a
        // banner lie over the consent form.
        strips = Layer("Strips");
        covers = Layer("Covers");
        forms = Layer("Forms");
        blocker = GameObject.AddComponent<InputBlocker>();
        blocker.Enabled = false;
        // Paired with the removal in OnDestroy. The handler is static, so without that removal it
        // would go on recording after the overlay is gone, and a second overlay would record each
        // exception twice.
        GameObject.Host.ExceptionReported += RecordCaught;
    }

    /// <summary>An exception the host caught in game code is an uncaught one for the game: a non-fatal crash report.</summary>
    private static void RecordCaught(Exception exception, string where) =>
        ServiceRuntime.Current.Crash.RecordIfCapturing(exception, false, where);

    protected override void Update()
    {
        var runtime = ServiceRuntime.Current;
        double now = Time.RealtimeSinceStartup;
        if (runtime != pumped)
        {
            // A runtime keeps its own time line; carry it on from where it stands.
            pumped = runtime;
            timeOffset = runtime.Loop.Now - now;
            runtime.Loop.Posted = GameObject.Host.Wake;
        }
        try
        {
            runtime.Loop.Pump(now + timeOffset);
            // The game's first frame takes in turn the results its start chains at once (the consent,
            // then the ads' start), so the first panel is in that frame rather than two frames later.
            for (int round = 0; Time.FrameCount <= 1 && round < FIRST_FRAME_ROUNDS && runtime.Loop.NextDue <= now + timeOffset; round++)
                runtime.Loop.Pump(now + timeOffset);
        }
        finally
        {
            // A still screen sleeps: the next result due is a reason to wake.
            if (runtime.Loop.NextDue is { } due) GameObject.Host.WakeAt(due - timeOffset);
        }
    }

    protected override void LateUpdate()
    {
        var screen = ServiceRuntime.Current.Screen;
        // The version alone is not enough: another runtime's screen may have reached the same
        // number, so the screen object is compared too.
        if (screen == shownScreen && screen.Version == shownVersion) return;   // nothing changed: nothing to do
        shownScreen = screen;
        // Stored before the views are built, so if the version moves on during the sync, the next
        // frame sees a difference and syncs again.
        shownVersion = screen.Version;
        SyncBanner(screen.VisibleBanner);
        // Made a list because SyncNatives goes through it twice, once for the key and once to
        // build.
        SyncNatives(screen.NativeOverlays.Where(n => n.IsShowing).ToList());
        SyncFullScreen(screen.FullScreen);
        SyncConsent(screen.ConsentForm);
        if (blocker != null) blocker.Enabled = screen.IsModal;
    }

    protected override void OnDestroy()
    {
        GameObject.Host.ExceptionReported -= RecordCaught;
        // Cleared only if this overlay is still the registered one, so that a late destroy does
        // not wipe out its successor.
        if (live.Value == this) live.Value = null;
    }

    // ---- Banner ----

    private void SyncBanner(BannerView? banner)
    {
        // The ad is part of the key, so a refreshed banner is rebuilt although the banner object
        // is the same. Equals compares the tuples by their parts; == on two boxed objects would
        // differ on every call.
        object? key = banner == null ? null : (banner, banner.Ad, banner.Place);
        if (Equals(key, bannerKey)) return;
        bannerKey = key;
        Remove(ref bannerView);
        // A visible banner that has no ad yet gets no view, and any earlier view is already gone
        // by now.
        if (banner?.Ad is { } ad) bannerView = BuildBanner(banner, ad);
    }

    /// <summary>
    /// Lays out the strip from its height, which is known only once the rect has been placed by
    /// FillPlace or AtEdge.
    /// </summary>
    private GameObject BuildBanner(BannerView banner, HouseAd ad)
    {
        var go = OverlayKit.Node("AdBanner", strips, out var rect);
        float height = banner.Place is { } place ? FillPlace(rect, place) : AtEdge(rect, banner);
        OverlayKit.Fill(go, OverlayKit.Paper);
        go.AddComponent<Button>().OnClick += banner.Click;

        // Leaves 18 above and below the icon: a height of 150 gives an icon of 114.
        float icon = height - 36f;
        var iconGo = OverlayKit.Node("AdBannerIcon", go.Transform, out var iconRect);
        OverlayKit.Place(iconRect, new Vector2(0f, 0.5f), new Vector2(24f + icon / 2f, 0f), new Vector2(icon, icon));
        OverlayKit.Fill(iconGo, Color.White, OverlayKit.Rounded("AdBannerIconShape", new Vector2(icon, icon), 18f, Accent(ad)), raycast: false);
        OverlayKit.Text(iconGo.Transform, "AdBannerGlyph", "\u265E", icon * 0.7f, Color.White);

        // The icon's width plus a margin of 24 on each side; with an icon of 114 the text starts
        // at 162.
        float textLeft = 48f + icon;
        var headline = OverlayKit.Node("AdBannerHeadline", go.Transform, out var hRect);
        hRect.AnchorMin = new Vector2(0f, 0.5f);
        hRect.AnchorMax = new Vector2(1f, 1f);
        hRect.OffsetMin = new Vector2(textLeft, 0f);
        // Keeps the text clear of the action button, which is 256 wide and centred 150 from the
        // right edge, so it reaches 278 in and leaves a gap of 22.
        hRect.OffsetMax = new Vector2(-300f, -12f);
        AddLabel(headline, ad.Headline, 42f, OverlayKit.Ink, FontFace.SansBold, TextAlign.Left);
        var body = OverlayKit.Node("AdBannerBody", go.Transform, out var bRect);
        bRect.AnchorMin = new Vector2(0f, 0f);
        bRect.AnchorMax = new Vector2(1f, 0.5f);
        bRect.OffsetMin = new Vector2(textLeft, 12f);
        bRect.OffsetMax = new Vector2(-300f, 0f);
        AddLabel(body, ad.Body, 30f, OverlayKit.Muted, FontFace.Sans, TextAlign.Left);

        OverlayKit.Button(go.Transform, "AdBannerAction", ad.CallToAction, new Vector2(1f, 0.5f), new Vector2(-150f, 0f),
            new Vector2(256f, Math.Min(84f, height - 40f)), Accent(ad), Color.White, banner.Click, 30f);
        OverlayKit.AdBadge(go.Transform, new Vector2(0f, 1f), new Vector2(30f, -20f), 30f);
        return go;
    }

    // Across the top or bottom edge of the canvas; returns the banner's height in canvas pixels.
    private static float AtEdge(RectTransform rect, BannerView banner)
    {
        // From dp to canvas pixels: with a FULL_WIDTH of 360 the scale is 3, so 50 dp become 150.
        float height = banner.Size.Height * DpScale;
        bool top = banner.Position != AdPosition.Bottom;
        // An adaptive banner is anchored to both sides, so its width delta of 0 means the full
        // parent width. A fixed one is anchored at the centre, where the delta is the width
        // itself.
        rect.AnchorMin = new Vector2(banner.Size.Adaptive ? 0f : 0.5f, top ? 1f : 0f);
        rect.AnchorMax = new Vector2(banner.Size.Adaptive ? 1f : 0.5f, top ? 1f : 0f);
        rect.Pivot = new Vector2(0.5f, top ? 1f : 0f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(banner.Size.Adaptive ? 0f : banner.Size.Width * DpScale, height);
        return height;
    }

    // Over the window rectangle the app placed it in (which may reach past the letterboxed canvas).
    private float FillPlace(RectTransform rect, RectF place)
    {
        var canvas = GameObject.GetComponent<Canvas>()!;
        float k = canvas.Scale;
        // Window y grows downwards, so YMax is the lower edge; the canvas measures upwards, hence
        // the zero anchors and pivot below.
        var bottomLeft = canvas.ScreenToCanvas(new Vector2(place.X, place.YMax));
        rect.SetAnchors(Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = bottomLeft;
        // Scale is window pixels per canvas unit: at 0.5, a place 540 pixels wide becomes 1080
        // units.
        rect.SizeDelta = new Vector2(place.Width / k, place.Height / k);
        return place.Height / k;
    }

    // ---- Native overlays ----

    private void SyncNatives(List<NativeOverlay> showing)
    {
        // One string stands for the whole set, so a change in any overlay, its position or the
        // order rebuilds them all.
        string key = string.Join(",", showing.Select(n => $"{n.GetHashCode()}:{n.Position}"));
        if (key == nativeKey) return;
        nativeKey = key;
        foreach (var view in nativeViews) GameObject.Destroy(view);
        nativeViews.Clear();
        foreach (var overlay in showing) nativeViews.Add(BuildNative(overlay));
    }

    private GameObject BuildNative(NativeOverlay overlay)
    {
        var size = new Vector2(760f, 240f);
        // Offsets go to the view's centre, so half its size is added to the margin. Top gives -120
        // - 170 = -290, which puts the upper edge 170 below the canvas top; Bottom gives 160, a
        // margin of 40. Positions not listed are centred.
        var (anchor, offset) = overlay.Position switch
        {
            AdPosition.Top => (new Vector2(0.5f, 1f), new Vector2(0, -size.Y / 2 - 170)),
            AdPosition.Bottom => (new Vector2(0.5f, 0f), new Vector2(0, size.Y / 2 + 40)),
            AdPosition.TopLeft => (new Vector2(0f, 1f), new Vector2(size.X / 2 + 30, -size.Y / 2 - 170)),
            AdPosition.TopRight => (new Vector2(1f, 1f), new Vector2(-size.X / 2 - 30, -size.Y / 2 - 170)),
            AdPosition.BottomLeft => (new Vector2(0f, 0f), new Vector2(size.X / 2 + 30, size.Y / 2 + 40)),
            AdPosition.BottomRight => (new Vector2(1f, 0f), new Vector2(-size.X / 2 - 30, size.Y / 2 + 40)),
            _ => (new Vector2(0.5f, 0.5f), Vector2.Zero),
        };
        var go = OverlayKit.Node("AdNativeOverlay", strips, out var rect);
        OverlayKit.Place(rect, anchor, offset, size);
        OverlayKit.Fill(go, Color.White, OverlayKit.Rounded("AdNativeShape", size, 24f, OverlayKit.Paper, 2f, OverlayKit.PanelEdge));
        go.AddComponent<Button>().OnClick += overlay.Click;
        var headline = OverlayKit.Node("AdNativeHeadline", go.Transform, out var hRect);
        OverlayKit.Place(hRect, new Vector2(0.5f, 1f), new Vector2(0, -70f), new Vector2(size.X - 60, 60));
        AddLabel(headline, overlay.Ad.Headline, 42f, OverlayKit.Ink, FontFace.SansBold, TextAlign.Center);
        var body = OverlayKit.Node("AdNativeBody", go.Transform, out var bRect);
        OverlayKit.Place(bRect, new Vector2(0.5f, 0.5f), new Vector2(0, -10f), new Vector2(size.X - 60, 50));
        AddLabel(body, overlay.Ad.Body, 30f, OverlayKit.Muted, FontFace.Sans, TextAlign.Center);
        OverlayKit.Button(go.Transform, "AdNativeAction", overlay.Ad.CallToAction, new Vector2(0.5f, 0f), new Vector2(0, 50f),
            new Vector2(300f, 70f), Accent(overlay.Ad), Color.White, overlay.Click, 30f);
        OverlayKit.AdBadge(go.Transform, new Vector2(1f, 1f), new Vector2(-50f, -30f), 32f);
        return go;
    }

    // ---- Full-screen ads ----

    private void SyncFullScreen(FullScreenAd? ad)
    {
        // The view stays as long as the screen reports the same ad, and is replaced or removed
        // when that changes.
        if (ad == fullScreenKey) return;
        fullScreenKey = ad;
        Remove(ref fullScreenView);
        if (ad != null) fullScreenView = BuildFullScreen(ad);
    }

    /// <summary>
    /// Positions on the card are measured from its top edge down, except the action button's, which
    /// is measured from the bottom.
    /// </summary>
    private GameObject BuildFullScreen(FullScreenAd ad)
    {
        var go = Cover("AdFullScreen", covers, Color.FromHex("#141312"));

        var cardSize = new Vector2(920f, 1380f);
        var card = OverlayKit.Node("AdCard", go.Transform, out var cardRect);
        OverlayKit.Place(cardRect, new Vector2(0.5f, 0.5f), new Vector2(0, -20f), cardSize);
        OverlayKit.Fill(card, Color.White, OverlayKit.Rounded("AdCardShape", cardSize, 36f, OverlayKit.Paper));
        card.AddComponent<Button>().OnClick += ad.Click;

        var iconGo = OverlayKit.Node("AdIcon", card.Transform, out var iconRect);
        OverlayKit.Place(iconRect, new Vector2(0.5f, 1f), new Vector2(0, -300f), new Vector2(320f, 320f));
        OverlayKit.Fill(iconGo, Color.White,
            OverlayKit.Disc("AdIconShape", 320, Accent(ad.Ad)),
            raycast: false);
        OverlayKit.Text(iconGo.Transform, "AdIconGlyph", "\u265E", 220f, Color.White);

        var headline = OverlayKit.Node("AdHeadline", card.Transform, out var hRect);
        OverlayKit.Place(hRect, new Vector2(0.5f, 1f), new Vector2(0, -580f), new Vector2(cardSize.X - 80, 100));
        AddLabel(headline, ad.Ad.Headline, 72f, OverlayKit.Ink, FontFace.SansBold, TextAlign.Center);
        // The body starts 30 below the headline, which ends at 630. Lines are 44 * 1.35 = 59.4
        // high, so three of them (178.2) fit before the reward text at 860.
        OverlayKit.Paragraph(card.Transform, "AdBody", ad.Ad.Body, 660f, cardSize.X - 140, 44f, OverlayKit.Muted);
        if (ad.Format == AdFormat.Rewarded)
            OverlayKit.Paragraph(card.Transform, "AdReward",
                $"Close the ad to earn {Rewarded.HouseReward.Amount} {Rewarded.HouseReward.Type}.", 860f, cardSize.X - 140, 40f, OverlayKit.Ink);

        OverlayKit.Button(card.Transform, "AdAction", ad.Ad.CallToAction, new Vector2(0.5f, 0f), new Vector2(0, 250f),
            new Vector2(640f, 140f), Accent(ad.Ad), Color.White, ad.Click, 52f);
        OverlayKit.Paragraph(card.Transform, "AdNote", "House ad", cardSize.Y - 130f, cardSize.X - 140, 32f, OverlayKit.Muted);
        OverlayKit.AdBadge(card.Transform, new Vector2(0f, 1f), new Vector2(80f, -60f), 52f);

        // The close control sits at the window's top-right corner, above the card.
        var close = OverlayKit.Node("AdCloseButton", go.Transform, out var closeRect);
        var closeSize = new Vector2(128f, 128f);
        // Centred 100 in from both edges, so a disc of 128 leaves a margin of 36.
        OverlayKit.Place(closeRect, new Vector2(1f, 1f), new Vector2(-100f, -100f), closeSize);
        OverlayKit.Fill(close, Color.White,
            OverlayKit.Disc("AdCloseShape", 128, Color.FromHex("#3A3835")));
        OverlayKit.Text(close.Transform, "AdCloseGlyph", "\u2715", 60f, Color.White, FontFace.SansBold);
        // The press does not remove the view itself; SyncFullScreen does so once the screen
        // reports another ad or none.
        close.AddComponent<Button>().OnClick += ad.Close;
        return go;
    }

    // ---- Consent form ----

    private void SyncConsent(ConsentFormRequest? form)
    {
        if (form == consentKey) return;
        consentKey = form;
        Remove(ref consentView);
        if (form != null) consentView = BuildConsent(form);
    }

    /// <summary>
    /// Serves both the first question and the privacy options; the kind changes the title and
    /// allows the line with the present answer.
    /// </summary>
    private GameObject BuildConsent(ConsentFormRequest form)
    {
        var go = Cover("ConsentForm", forms, Color.Black.WithAlpha(0.55f));
        var size = new Vector2(960f, 1040f);
        var panel = OverlayKit.Node("ConsentPanel", go.Transform, out var rect);
        OverlayKit.Place(rect, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        OverlayKit.Fill(panel, Color.White, OverlayKit.Rounded("ConsentPanelShape", size, 24f, OverlayKit.PanelFill, 1f, OverlayKit.PanelEdge));

        bool privacy = form.Kind == ConsentFormKind.PrivacyOptions;
        var title = OverlayKit.Node("ConsentTitle", panel.Transform, out var tRect);
        OverlayKit.Place(tRect, new Vector2(0.5f, 1f), new Vector2(0, -110f), new Vector2(size.X - 80, 90));
        AddLabel(title, privacy ? "Privacy options" : "Your privacy", 64f, OverlayKit.TextColor, FontFace.SansBold, TextAlign.Center);
        string body = "This game is free because it shows ads. May the ad service use data from this computer " +
                      "to choose the ads you see? Either way you get ads; \"Do not consent\" makes them less personal.";
        // The line break starts a new paragraph, since OverlayKit.Wrap splits on it; with no
        // earlier choice the line is left out.
        if (privacy && form.CurrentChoice is { } current)
            body += "\nYour answer now: " + (current == ConsentChoice.Consent ? "Consent." : "Do not consent.");
        OverlayKit.Paragraph(panel.Transform, "ConsentBody", body, 200f, size.X - 120, 40f, OverlayKit.TextColor);

        // These two buttons are the form's only controls, and each passes its choice to
        // form.Answer. Their centres are 160 apart and they are 130 high, which leaves a gap of
        // 30.
        OverlayKit.Button(panel.Transform, "ConsentAccept", "Consent", new Vector2(0.5f, 0f), new Vector2(0, 330f),
            new Vector2(800f, 130f), OverlayKit.Accent, Color.White, () => form.Answer(ConsentChoice.Consent), 48f);
        OverlayKit.Button(panel.Transform, "ConsentDecline", "Do not consent", new Vector2(0.5f, 0f), new Vector2(0, 170f),
            new Vector2(800f, 130f), OverlayKit.PanelEdge, OverlayKit.TextColor, () => form.Answer(ConsentChoice.DoNotConsent), 48f);
        // Starts 960 from the top of the panel, 25 below the lower button's edge at 935.
        OverlayKit.Paragraph(panel.Transform, "ConsentNote", "Your answer is kept on this computer.",
            size.Y - 80f, size.X - 120, 30f, OverlayKit.TextMuted);
        return go;
    }

    // ---- Helpers ----

    /// <summary>Reference pixels per dp: the reference canvas is 1080 wide, a phone screen 360 dp.</summary>
    private const float DpScale = 1080f / AdSize.FULL_WIDTH;

    /// <summary>A layer over the whole canvas, its backdrop reaching past it over the window's letterbox bars too.</summary>
    private Transform Layer(string name)
    {
        var go = OverlayKit.Node(name, Transform, out var rect);
        // Filling the canvas makes the children's anchors refer to the canvas edges.
        rect.Stretch();
        return go.Transform;
    }

    private static GameObject Cover(string name, Transform layer, Color color)
    {
        var go = OverlayKit.Node(name, layer, out var rect);
        rect.Stretch();
        var backdrop = OverlayKit.Node(name + "Backdrop", go.Transform, out var backRect);
        // Negative insets push each side 4000 outwards. The backdrop is a child of its own so that
        // content placed in the cover still anchors to the canvas and not to this larger area.
        backRect.Stretch(-4000f, -4000f, -4000f, -4000f);
        OverlayKit.Fill(backdrop, color);
        return go;
    }

    // A text longer than its place (a headline or body beside a banner's button) draws smaller inside it.
    private static void AddLabel(GameObject go, string text, float size, Color color, FontFace font, TextAlign align)
    {
        // Goes on a node whose rect the caller has already set, unlike OverlayKit.Text, which
        // makes its own stretched node.
        var label = go.AddComponent<Label>();
        label.ShrinkToFit = true;
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Font = font;
        label.Align = align;
    }

    /// <summary>
    /// Unpacks red, green and blue from the low 24 bits and ignores higher ones: 0x7FA650 gives
    /// 127, 166 and 80, or about 0.50, 0.65 and 0.31.
    /// </summary>
    private static Color Accent(HouseAd ad) =>
        new(((ad.AccentRgb >> 16) & 0xFF) / 255f, ((ad.AccentRgb >> 8) & 0xFF) / 255f, (ad.AccentRgb & 0xFF) / 255f);

    // A closed ad or form gives its textures back: a long session shows many, each drawn anew.
    private static void Remove(ref GameObject? view)
    {
        if (view != null)
        {
            // Must come before Destroy, because it walks the view's images and reaches the backend
            // through the view's host.
            OverlayKit.ReleasePictures(view);
            GameObject.Destroy(view);
        }
        // Clears the caller's field through the ref, so a second call does nothing.
        view = null;
    }
}
