/*
 * Builds the ad widgets as children of one canvas object and takes them down again. Instances come
 * from Create, which sets the service and root that the rest depends on. Each Update ticks the
 * service first, then refreshes an open card from the service's clock, then moves every icon tile
 * to its host. The close buttons do not remove widgets themselves but tell the service, while the
 * Hide methods here do the removal. Each Show method first clears what it replaces, so there is at
 * most one banner, one card, and one tile per pair of host and placement.
 */
using System.Globalization;
using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// What <see cref="LocalAdService"/> shows, drawn with the plain UI widgets on a canvas above every other: a
/// banner strip at the bottom, a full-screen card for interstitials and rewarded videos, small icon tiles.
/// Lives on a hidden object that survives scene loads and ticks the service on real time.
/// </summary>
public sealed class LocalAdOverlay : Behaviour
{
    public const string ObjectName = "[Ads]";
    /// <summary>Above the game's own canvases.</summary>
    public const int SortingOrder = 30000;

    private static readonly Color Paper = Color.Hex(0xF8F9FA);
    private static readonly Color Ink = Color.Hex(0x212529);
    private static readonly Color InkMuted = Color.Hex(0x6C757D);
    private static readonly Color Scrim = new(0f, 0f, 0f, 0.88f);

    /// <summary>
    /// Create sets this and root only after AddComponent has returned, so code that may run during
    /// AddComponent, such as Awake, cannot count on either.
    /// </summary>
    [NonSerialized] private LocalAdService service = null!;
    [NonSerialized] private RectTransform root = null!;
    [NonSerialized] private GameObject? banner, card;
    [NonSerialized] private Text? cardStatus;
    [NonSerialized] private Image? cardProgress;
    [NonSerialized] private Button? cardClose;
    [NonSerialized] private Text? cardCloseLabel;
    /// <summary>
    /// The whole second last written on the card, so that its texts are set only when the number
    /// changes; -1 means nothing has been written for this card yet.
    /// </summary>
    [NonSerialized] private int lastShownSecond = -1;
    /// <summary>
    /// One entry per pair of host and placement. The host belongs to the game and may be destroyed
    /// at any time; the tile belongs to this overlay.
    /// </summary>
    [NonSerialized] private readonly List<(GameObject host, int placement, Camera? camera, RectTransform tile)> tiles = new();

    public static LocalAdOverlay Create(LocalAdService service)
    {
        var go = new GameObject(ObjectName);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var overlay = go.AddComponent<LocalAdOverlay>();
        overlay.service = service;
        overlay.root = go.GetComponent<RectTransform>()!;
        return overlay;
    }

    // kept from Awake, not at creation: an object made while a scene is being built is started with that scene
    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Update()
    {
        // Ticked before anything is drawn, so the checks below see the state after this frame's
        // tick, including an ad that has just ended.
        service.Tick();
        if (card.Alive() && card.activeSelf && service.FullScreen is { } f) UpdateCard(f.kind);
        // Runs backwards because HideIcon removes entries from this list; a removal at or after i
        // does not shift the entries still to be visited.
        for (int i = tiles.Count - 1; i >= 0; i--)
        {
            var (host, placement, cam, tile) = tiles[i];
            // A tile whose host is gone has nothing to follow, so its removal goes through the
            // service, as with the close button, and not straight to HideIcon.
            if (!host.Alive()) service.DestroyIconAd(host, placement);
            else PlaceTile(tile, host, cam);
        }
    }

    // ---------------------------------------------------------------- banner

    public void ShowBanner(int placement)
    {
        if (banner.Alive()) Destroy(banner);
        var (name, line, color) = LocalAdService.ProductFor(placement);
        var strip = Box(root, "AdBanner", Paper, new Vector2(560, 60));
        strip.rectTransform.PinTo(new Vector2(0.5f, 0f), Vector2.Zero);
        strip.raycastTarget = false; // the game under the strip stays usable, as under a real banner
        var mark = Box(strip.transform, "Mark", color, new Vector2(60, 60));
        mark.rectTransform.PinTo(new Vector2(0f, 0.5f), Vector2.Zero);
        mark.raycastTarget = false;
        Label(mark.transform, Initials(name), 24, Color.white, true, "Initials").rectTransform.Stretch();
        var title = Label(strip.transform, name, 20, Ink, true, "Product", TextAnchor.MiddleLeft);
        // Upper half of the strip: 72 clears the 60 wide mark plus a gap of 12, and -40 leaves
        // room for the 28 wide close button with its margin of 4. The line below uses the same
        // insets in the lower half.
        title.rectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(72, 0), new Vector2(-40, -4));
        var sub = Label(strip.transform, line + "  ·  Ad, placement " + placement.ToString(CultureInfo.InvariantCulture), 14, InkMuted, false, "Line", TextAnchor.MiddleLeft);
        sub.rectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(72, 4), new Vector2(-40, 0));
        var close = CloseButton(strip.transform, "Close", new Vector2(28, 28), () => service.HideBanner());
        close.rectTransform.PinTo(new Vector2(1f, 1f), new Vector2(-4, -4));
        banner = strip.gameObject;
    }

    public void HideBanner()
    {
        if (banner.Alive()) Destroy(banner);
        banner = null;
    }

    // ---------------------------------------------------------------- full-screen card

    public void ShowFullScreen(AdKind kind, int placement)
    {
        // Takes down an earlier card first; otherwise it would stay on the canvas with no field
        // left pointing to it.
        HideFullScreen();
        var (name, line, color) = LocalAdService.ProductFor(placement);
        var scrim = Box(root, "AdFullScreen", Scrim, Vector2.Zero);
        scrim.rectTransform.Stretch(); // catches every click meant for the game
        var panel = Box(scrim.transform, "Card", Paper, new Vector2(760, 440));
        // Clicks on the card outside its button pass through to the scrim, which swallows them.
        panel.raycastTarget = false;
        var art = Box(panel.transform, "Art", color, new Vector2(300, 440));
        art.rectTransform.PinTo(new Vector2(0f, 0.5f), Vector2.Zero);
        art.raycastTarget = false;
        Label(art.transform, Initials(name), 96, Color.white, true, "Initials").rectTransform.Stretch();

        var kindText = kind == AdKind.RewardedVideo ? "REWARDED VIDEO" : "ADVERTISEMENT";
        // Adds one row of text to the right of the art. The distance top is measured down from the
        // panel's upper edge, while the offsets count upwards, hence the minus signs: top 28 and
        // height 24 give a row from -52 to -28. The left inset 328 is the art's 300 plus a margin
        // of 28.
        Text At(string text, int size, Color c, bool bold, string n, float top, float height)
        {
            var t = Label(panel.transform, text, size, c, bold, n, TextAnchor.MiddleLeft);
            t.rectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(328, -top - height), new Vector2(-28, -top));
            return t;
        }
        At(kindText + "  ·  placement " + placement.ToString(CultureInfo.InvariantCulture), 16, InkMuted, true, "Kind", 28, 24);
        At(name, 36, Ink, true, "Product", 64, 48);
        At(line, 22, InkMuted, false, "Line", 116, 32);
        At(service.UserConsent == false ? "Not personalised" : "Personalised for you", 16, InkMuted, false, "Consent", 152, 24);
        cardStatus = At("", 22, Ink, true, "Status", 250, 32);

        var track = Box(panel.transform, "Progress", Color.Hex(0xDEE2E6), Vector2.Zero);
        track.rectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(328, -302), new Vector2(-28, -290));
        track.raycastTarget = false;
        cardProgress = Box(track.transform, "Fill", color, Vector2.Zero);
        cardProgress.rectTransform.Stretch();
        cardProgress.type = ImageType.Filled;
        cardProgress.fillMethod = FillMethod.Horizontal;
        cardProgress.raycastTarget = false;
        cardProgress.gameObject.SetActive(kind == AdKind.RewardedVideo);
        track.gameObject.SetActive(kind == AdKind.RewardedVideo);

        cardClose = CloseButton(panel.transform, "Close", new Vector2(160, 52), () => service.Close());
        cardClose.rectTransform.PinTo(new Vector2(1f, 0f), new Vector2(-28, 28));
        cardCloseLabel = cardClose.GetComponentInChildren<Text>();
        card = scrim.gameObject;
        // Forgets the previous card's second, so that the call below fills in the texts even if
        // the new countdown starts at the same number. That call reads the service's age at once,
        // so the age should already be that of the new ad.
        lastShownSecond = -1;
        UpdateCard(kind);
    }

    /// <summary>
    /// Clearing the card field also stops Update from refreshing it. The other card fields keep
    /// their old references, which is harmless because they are used only while a card is alive,
    /// and ShowFullScreen sets them anew before that.
    /// </summary>
    public void HideFullScreen()
    {
        if (card.Alive()) Destroy(card);
        card = null;
    }

    private void UpdateCard(AdKind kind)
    {
        float age = service.FullScreenAge;
        if (kind == AdKind.RewardedVideo)
        {
            float left = Math.Max(0f, LocalAdService.VideoSeconds - age);
            // Set before the early return below, so the bar moves every frame while the texts
            // change once a second.
            if (cardProgress.Alive()) cardProgress.fillAmount = age / LocalAdService.VideoSeconds;
            // Rounded up so that 0 appears only when the time is over: 2.3 seconds left shows 3,
            // and 0.1 shows 1.
            int s = (int)MathF.Ceiling(left);
            if (s == lastShownSecond) return;
            lastShownSecond = s;
            cardStatus!.text = "Reward in " + s.ToString(CultureInfo.InvariantCulture) + " s: watch to the end";
            cardCloseLabel!.text = "Close";
            return;
        }
        float wait = LocalAdService.InterstitialCloseDelay - age;
        // Rounding up makes w positive exactly while there is time to wait, so the change from 1
        // to 0 falls in the first frame where wait is 0 or less. The early return therefore cannot
        // delay the moment the button becomes usable. With 0.4 left w is 1 and the button is
        // locked; at -0.2 it is 0 and the button opens.
        int w = (int)MathF.Ceiling(wait);
        if (w == lastShownSecond) return;
        lastShownSecond = w;
        cardStatus!.text = "You can carry on in a moment";
        cardClose!.interactable = wait <= 0f;
        cardCloseLabel!.text = wait > 0f ? "Close in " + w.ToString(CultureInfo.InvariantCulture) : "Close";
    }

    // ---------------------------------------------------------------- icon tiles

    public void ShowIcon(GameObject host, int placement, Camera? camera)
    {
        HideIcon(host, placement);
        var (name, _, color) = LocalAdService.ProductFor(placement);
        var tile = Box(root, "AdIcon" + placement.ToString(CultureInfo.InvariantCulture), color, new Vector2(96, 96));
        tile.raycastTarget = true;
        var button = tile.gameObject.AddComponent<Button>();
        button.targetGraphic = tile;
        button.onClick.AddListener(() => Log.Info($"ads: icon ad at placement {placement} clicked ({name})"));
        Label(tile.transform, Initials(name), 34, Color.white, true, "Initials").rectTransform.SetAnchors(new Vector2(0, 0.3f), Vector2.One, Vector2.Zero, Vector2.Zero);
        Label(tile.transform, "AD", 14, Color.white, true, "Tag").rectTransform.SetAnchors(Vector2.Zero, new Vector2(1, 0.3f), Vector2.Zero, Vector2.Zero);
        var close = CloseButton(tile.transform, "Close", new Vector2(26, 26), () => service.DismissIconAd(host, placement));
        close.rectTransform.PinTo(new Vector2(1f, 1f), new Vector2(6, 6));
        tiles.Add((host, placement, camera, tile.rectTransform));
        // Placed at once, so the tile does not wait for the next Update to reach its host.
        PlaceTile(tile.rectTransform, host, camera);
    }

    public void HideIcon(GameObject host, int placement)
    {
        // Host and placement must both match, so other placements on the same host keep their
        // tiles.
        for (int i = tiles.Count - 1; i >= 0; i--)
        {
            if (tiles[i].host != host || tiles[i].placement != placement) continue;
            if (tiles[i].tile.Alive()) Destroy(tiles[i].tile.gameObject);
            tiles.RemoveAt(i);
        }
    }

    /// <summary>Over the host when it is on screen (a UI node, or a scene object seen by the camera), else the top-left corner.</summary>
    private void PlaceTile(RectTransform tile, GameObject host, Camera? camera)
    {
        var canvas = GetComponent<Canvas>()!;
        var ui = UiSystem.Current;
        Vector2? screenPoint = null; // UI pixels, y up
        // A host with a RectTransform is placed by its rectangle's centre, and the camera is then
        // ignored.
        if (host.GetComponent<RectTransform>() is { } hostRect)
        {
            var r = hostRect.GetWorldRect();
            screenPoint = r.center;
        }
        else if ((camera.Alive() ? camera : Camera.main) is { } cam && ui is not null)
        {
            Vector3 p = cam.WorldToScreenPoint(host.transform.position);
            // Z is the depth in front of the camera; a point behind it would project to a
            // misleading position, so the tile goes to the corner instead. Only depth is tested
            // here, not the screen's edges.
            if (p.Z > 0f) screenPoint = new Vector2(p.X, p.Y);
        }
        if (screenPoint is { } sp && ui is not null)
        {
            // Turns pixels from the lower-left corner into canvas units from the centre. On a 1920
            // by 1080 screen with scale 1.5, a host at (1440, 810) is (480, 270) from the centre,
            // which gives (320, 180). The lower bound prevents a division by zero.
            tile.PinTo(new Vector2(0.5f, 0.5f), (sp - ui.screenSize * 0.5f) / Math.Max(0.0001f, canvas.scaleFactor));
            return;
        }
        tile.PinTo(new Vector2(0f, 1f), new Vector2(24, -24));
    }

    // ---------------------------------------------------------------- widgets

    private static Image Box(Transform parent, string name, Color color, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.sizeDelta = size;
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        return img;
    }

    private static Text Label(Transform parent, string text, int size, Color color, bool bold, string name, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var rt = RectTransform.Create(name, parent);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.bold = bold;
        t.color = color;
        t.alignment = anchor;
        // Text may run past its rectangle in both directions, so a long product name is not
        // wrapped or cut to fit.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        return t;
    }

    private static Button CloseButton(Transform parent, string name, Vector2 size, Action onClick)
    {
        var face = Box(parent, name, Ink, size);
        var b = face.gameObject.AddComponent<Button>();
        b.targetGraphic = face;
        b.onClick.AddListener(onClick);
        // The width picks the face: below 40 there is room only for an "x", as on banners and
        // tiles, while the card's 160 wide button gets the word, which UpdateCard later replaces
        // with the countdown.
        Label(face.transform, size.X < 40 ? "x" : "Close", size.X < 40 ? 18 : 22, Color.white, true, "Label").rectTransform.Stretch();
        return b;
    }

    /// <summary>
    /// Takes the first letters of the first two words with their case kept, so "Red Kite Tea" gives
    /// "RK". A single word gives its first two letters in capitals, "Kite" becoming "KI"; the
    /// Math.Min keeps a shorter or empty name from overrunning.
    /// </summary>
    private static string Initials(string name)
    {
        var parts = name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 ? $"{parts[0][0]}{parts[1][0]}" : name[..Math.Min(2, name.Length)].ToUpperInvariant();
    }
}
