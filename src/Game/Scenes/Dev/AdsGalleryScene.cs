/*
 * Builds the ad test screen in code: a column of request buttons on the left, the service's state
 * on the right, and a separate canvas on top for the revive offer. The buttons call
 * AdsGalleryDirector, except the one that hides the banner, which goes straight to AdsManager. The
 * director is created before the widgets so the buttons can bind to its methods, and its text,
 * icon and overlay references are filled in as each is made.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// A development scene for the outside services: every ad kind on request, the video-not-available panel,
/// the revive offer, and the service's state. With --autoplay it tours them on its own.
/// </summary>
public static class AdsGalleryScene
{
    public const string Name = "AdsGallery";
    public const int IconPlacement = 1;

    public static void Build(Scene scene)
    {
        _ = scene;
        // The director's panel reads its coin count from this object and prints "-" when there is
        // none.
        new GameObject("VirtualCurrency").AddComponent<VirtualCurrency>();
        ServiceObjects.Build();

        var canvas = UiKit.Canvas("AdsGallery");
        var root = canvas.transform;
        var backdrop = RectTransform.Create("Backdrop", root);
        backdrop.Stretch();
        var back = backdrop.gameObject.AddComponent<Image>();
        back.color = Color.Hex(0x0C1426);
        // The backdrop fills the canvas only for looks, so it is kept from catching clicks.
        back.raycastTarget = false;
        var title = UiKit.Label(root, "MOTO PURSUIT  ·  OUTSIDE SERVICES", UiKit.HeadingSize, bold: true, name: "Title");
        title.rectTransform.PinTo(new Vector2(0.5f, 1f), new Vector2(0, -40));

        var director = new GameObject("AdsGalleryDirector").AddComponent<AdsGalleryDirector>();
        director.tour = GameOptions.Current.Autoplay;

        var requests = UiKit.Panel(root, "Requests", new Vector2(420, 500));
        requests.rectTransform.anchoredPosition = new Vector2(-300, 0);
        var list = RectTransform.Create("List", requests.transform);
        list.Stretch();
        list.offsetMin = new Vector2(24, 20);
        list.offsetMax = new Vector2(-24, -24);
        // Six buttons of 58 with five gaps of 12 take 408 of the list's 456 height (500 less the
        // 20 and 24 insets), so a seventh, needing 70 more, would not fit.
        var column = list.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 12;
        column.childAlignment = TextAnchor.UpperCenter;
        // Buttons stack from the top in the order of these calls.
        void Add(string label, string icon, ButtonStyle style, Action onClick)
            => UiKit.Button(list.transform, label, icon, style, new Vector2(360, 58), label).onClick.AddListener(onClick);
        Add("BANNER", "play", ButtonStyle.Primary, director.NextBanner);
        Add("HIDE BANNER", "cross", ButtonStyle.Neutral, AdsManager.HideBanner);
        Add("INTERSTITIAL", "play", ButtonStyle.Secondary, director.Interstitial);
        Add("FREE COINS VIDEO", "video", ButtonStyle.Gold, director.FreeCoinsVideo);
        Add("ICON AD", "star", ButtonStyle.Secondary, director.ToggleIcon);
        Add("REVIVE OFFER", "restart", ButtonStyle.Success, director.OpenRevive);

        var status = UiKit.Panel(root, "Service", new Vector2(520, 500));
        status.rectTransform.anchoredPosition = new Vector2(200, 0);
        var heading = UiKit.Label(status.transform, "SERVICE", UiKit.BodySize, color: UiKit.TextMuted, bold: true, name: "Heading");
        heading.rectTransform.PinTo(new Vector2(0.5f, 1f), new Vector2(0, -22));
        var text = UiKit.Label(status.transform, "", UiKit.SmallSize + 2, TextAnchor.UpperLeft, name: "State");
        // The 150 bottom inset keeps the state lines above the icon slot and its label in the
        // panel's lower part.
        text.rectTransform.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(28, 150), new Vector2(-28, -64));
        director.stateText = text;

        // the icon ad appears over this slot
        var slot = UiKit.Panel(status.transform, "IconSlot", new Vector2(120, 120), PanelStyle.Card);
        slot.rectTransform.PinTo(new Vector2(1f, 0f), new Vector2(-28, 24));
        slot.raycastTarget = false;
        var slotLabel = UiKit.Label(status.transform, "icon ad slot", UiKit.SmallSize, color: UiKit.TextMuted, name: "SlotLabel");
        slotLabel.rectTransform.PinTo(new Vector2(1f, 0f), new Vector2(-160, 70));
        var presenter = slot.gameObject.AddComponent<IconAdPresenter>();
        presenter.sceneIndex = IconPlacement;
        // Starts off because ToggleIcon flips this flag: the first press, or the tour's one call,
        // turns the icon ad on.
        presenter.enabled = false;
        director.icon = presenter;

        // A higher sorting order draws the revive dialog over the gallery's own panels.
        var overlay = UiKit.Canvas("GalleryOverlay", sortingOrder: 20);
        director.overlay = overlay.transform;
    }
}
