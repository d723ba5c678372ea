namespace MotoPursuit.Platform;

/// <summary>Whether the local ad service has an ad to give.</summary>
public enum AdFill { Ready, NoFill }

public enum AdKind { Banner, Interstitial, RewardedVideo, IconAd }

/// <summary>
/// An ad service of our own that behaves like a mediation network: it must be initialised, ads take
/// a moment to load (<see cref="LoadSeconds"/> unless told otherwise; one of each kind per placement is loading from initialisation on and
/// again after each show), and what it shows is drawn by <see cref="LocalAdOverlay"/> over the game. A
/// full-screen ad covers the game as an ad activity covers an app on a phone: the game's time is held
/// (time scale 0) until it closes, while the ad's own countdown runs on real time.
/// Advertisers are made-up names; placements are plain numbers.
/// </summary>
public sealed class LocalAdService : IAdService
{
    public const float LoadSeconds = 1f;
    public const float VideoSeconds = 5f;
    public const float InterstitialCloseDelay = 2f;

    /// <summary>Made-up advertisers, picked by placement.</summary>
    public static readonly (string name, string line, Color color)[] Products =
    [
        ("Glowberry Soda", "Sparkling, with real berries", Color.Hex(0xD6336C)),
        ("Northwind Umbrellas", "Storm-tested since last Tuesday", Color.Hex(0x1C7ED6)),
        ("Pocket Planetarium", "The night sky, folded flat", Color.Hex(0x5F3DC4)),
        ("Crispy Cloud Cereal", "Breakfast that floats", Color.Hex(0xF08C00)),
        ("Lumen Desk Lamps", "Light exactly where you read", Color.Hex(0x2B8A3E)),
        ("Harbor Tea Company", "Steeped by the sea", Color.Hex(0x0B7285)),
        ("Pixel Puzzle Quest", "A calm puzzle for every day", Color.Hex(0xC2255C)),
        ("Maple Lane Candles", "Smells like a Sunday", Color.Hex(0xA0522D)),
    ];

    public static (string name, string line, Color color) ProductFor(int placement) => Products[(int)((uint)placement % Products.Length)];

    private readonly Dictionary<int, AdFill> fillByPlacement = new();
    // (kind, placement) → when the loaded ad is (or was) ready; absent: loading since initialisation
    private readonly Dictionary<(AdKind, int), double> readyAt = new();
    private readonly List<(AdKind kind, int placement)> history = new();
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private double initializedAt;
    private LocalAdOverlay? overlay;
    private float heldTimeScale = 1f;
    private readonly float loadTime;
    private readonly List<(GameObject host, int placement)> icons = new();
    private double fullScreenSince;

    /// <param name="loadSeconds">How long an ad takes to load (tools and window tests may want none).</param>
    public LocalAdService(AdFill fill = AdFill.Ready, float loadSeconds = LoadSeconds)
    {
        Fill = fill;
        loadTime = Math.Max(0f, loadSeconds);
    }

    /// <summary>Fill of placements without one of their own.</summary>
    public AdFill Fill { get; set; }

    public bool IsInitialized { get; private set; }
    public bool? UserConsent { get; private set; }
    public string? TestDevice { get; private set; }

    /// <summary>The placement of the banner on screen, if any.</summary>
    public int? Banner { get; private set; }
    /// <summary>The full-screen ad on screen (interstitial or rewarded video), if any.</summary>
    public (AdKind kind, int placement)? FullScreen { get; private set; }
    /// <summary>Real time (s) the full-screen ad has been up.</summary>
    public float FullScreenAge => FullScreen is null ? 0f : (float)(Now - fullScreenSince);
    public IReadOnlyCollection<(GameObject host, int placement)> IconAds => icons;
    /// <summary>Every ad shown, oldest first (the last 256).</summary>
    public IReadOnlyList<(AdKind kind, int placement)> History => history;

    public event Action<int>? RewardedVideoCompleted;
    public event Action<int>? RewardedVideoClosed;
    public event Action<int>? IconAdShown;
    public event Action<int>? IconAdClosed;
    public event Action<int>? IconAdFailedToShow;

    private static double Now => Time.unscaledTime;

    public void SetFill(int placement, AdFill fill) => fillByPlacement[placement] = fill;

    public AdFill FillAt(int placement) => fillByPlacement.TryGetValue(placement, out var f) ? f : Fill;

    public void Initialize(bool userConsent)
    {
        UserConsent = userConsent;
        if (IsInitialized) return;
        IsInitialized = true;
        initializedAt = Now;
        Log.Info($"ads: initialised ({(userConsent ? "personalised" : "non-personalised")} ads)");
    }

    public void RegisterTestDevice(string deviceId)
    {
        TestDevice = deviceId;
        Log.Info("ads: test device registered");
    }

    // ---------------------------------------------------------------- banners

    public void ShowBanner(int placement)
    {
        if (!Usable(AdKind.Banner, placement)) return;
        Banner = placement;
        Record(AdKind.Banner, placement);
        Overlay()?.ShowBanner(placement);
    }

    public void HideBanner()
    {
        if (Banner is null) return;
        Banner = null;
        overlay?.HideBanner();
    }

    /// <summary>Hides the banner and the icon ads; a full-screen ad is the player's to close, as with a real network.</summary>
    public void HideAll()
    {
        HideBanner();
        foreach (var (host, placement) in icons.ToArray()) DestroyIconAd(host, placement);
    }

    // ---------------------------------------------------------------- full-screen ads

    public bool IsInterstitialReady(int placement) => IsReady(AdKind.Interstitial, placement);

    public bool IsRewardedVideoReady(int placement) => IsReady(AdKind.RewardedVideo, placement);

    public void LoadRewardedVideo(int placement)
    {
        if (!IsInitialized || FillAt(placement) == AdFill.NoFill)
        {
            WarnOnce($"load:{placement}", IsInitialized
                ? $"ads: no rewarded video to load at placement {placement} (no fill)"
                : "ads: a load was requested before initialisation and is ignored");
            return;
        }
        // a slot loaded or loading (never used, or reloading after a show) keeps its time; a used one starts now
        var key = (AdKind.RewardedVideo, placement);
        if (readyAt.TryGetValue(key, out double t) && double.IsPositiveInfinity(t)) readyAt[key] = Now + loadTime;
    }

    public void ShowInterstitial(int placement) => ShowFullScreen(AdKind.Interstitial, placement);

    public void ShowRewardedVideo(int placement) => ShowFullScreen(AdKind.RewardedVideo, placement);

    private void ShowFullScreen(AdKind kind, int placement)
    {
        if (!IsReady(kind, placement))
        {
            Log.Info($"ads: no {Describe(kind)} ready at placement {placement}; nothing shown");
            return;
        }
        readyAt[(kind, placement)] = double.PositiveInfinity; // used: the next one loads after this closes
        FullScreen = (kind, placement);
        fullScreenSince = Now;
        heldTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        Record(kind, placement);
        Overlay()?.ShowFullScreen(kind, placement);
    }

    /// <summary>The player closes the full-screen ad (the card's button). An interstitial can be closed after <see cref="InterstitialCloseDelay"/>.</summary>
    public bool Close()
    {
        if (FullScreen is not { } f) return false;
        if (f.kind == AdKind.Interstitial && FullScreenAge < InterstitialCloseDelay) return false;
        CloseFullScreen(completed: false);
        return true;
    }

    /// <summary>Advances the full-screen ad: a video watched for <see cref="VideoSeconds"/> completes and closes.</summary>
    public void Tick()
    {
        if (FullScreen is { kind: AdKind.RewardedVideo } && FullScreenAge >= VideoSeconds) CloseFullScreen(completed: true);
    }

    private void CloseFullScreen(bool completed)
    {
        if (FullScreen is not { } f) return;
        FullScreen = null;
        overlay?.HideFullScreen();
        // the game gets its time back unless it set a time scale of its own meanwhile
        if (Time.timeScale == 0f) Time.timeScale = heldTimeScale;
        readyAt[(f.kind, f.placement)] = Now + loadTime;
        if (f.kind != AdKind.RewardedVideo) return;
        Log.Info($"ads: rewarded video at placement {f.placement} {(completed ? "watched to the end" : "closed early")}");
        if (completed) RewardedVideoCompleted?.Invoke(f.placement);
        RewardedVideoClosed?.Invoke(f.placement);
    }

    // ---------------------------------------------------------------- icon ads

    public void ShowIconAd(GameObject host, int placement, Camera? camera)
    {
        if (!IsInitialized || FillAt(placement) == AdFill.NoFill || !host.Alive())
        {
            ServiceDispatcher.Post(0f, () => IconAdFailedToShow?.Invoke(placement));
            return;
        }
        if (!icons.Contains((host, placement))) icons.Add((host, placement));
        Record(AdKind.IconAd, placement);
        Overlay()?.ShowIcon(host, placement, camera);
        ServiceDispatcher.Post(0f, () => IconAdShown?.Invoke(placement));
    }

    public void DestroyIconAd(GameObject host, int placement)
    {
        if (!icons.Remove((host, placement))) return;
        overlay?.HideIcon(host, placement);
        ServiceDispatcher.Post(0f, () => IconAdClosed?.Invoke(placement));
    }

    /// <summary>The player dismisses an icon ad (its small close button).</summary>
    public void DismissIconAd(GameObject host, int placement) => DestroyIconAd(host, placement);

    // ---------------------------------------------------------------- helpers

    private bool IsReady(AdKind kind, int placement)
    {
        if (!IsInitialized || FullScreen is not null || FillAt(placement) == AdFill.NoFill) return false;
        double t = readyAt.TryGetValue((kind, placement), out double at) ? at : initializedAt + loadTime;
        return t <= Now;
    }

    private bool Usable(AdKind kind, int placement)
    {
        if (!IsInitialized)
        {
            WarnOnce("init:" + kind, $"ads: {Describe(kind)} requested before initialisation; ignored");
            return false;
        }
        if (FillAt(placement) != AdFill.NoFill) return true;
        Log.Info($"ads: no {Describe(kind)} at placement {placement} (no fill)");
        return false;
    }

    private void Record(AdKind kind, int placement)
    {
        if (history.Count == 256) history.RemoveAt(0);
        history.Add((kind, placement));
        Log.Info($"ads: showing {Describe(kind)} at placement {placement} ({ProductFor(placement).name})");
    }

    private void WarnOnce(string key, string message)
    {
        if (warned.Add(key)) Log.Info(message);
    }

    public static string Describe(AdKind kind) => kind switch
    {
        AdKind.Banner => "banner",
        AdKind.Interstitial => "interstitial",
        AdKind.RewardedVideo => "rewarded video",
        _ => "icon ad",
    };

    /// <summary>The overlay of the running runtime, made on first use (none without a runtime: nothing to draw on).</summary>
    private LocalAdOverlay? Overlay()
    {
        if (overlay.Alive()) return overlay;
        if (Runtime.Current is null) return null;
        overlay = LocalAdOverlay.Create(this);
        return overlay;
    }
}
