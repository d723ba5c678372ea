/*
 * Runs bike selection around one number, currentIndex, which points into the Bikes array that
 * Awake gathers from BikeParent's children. The arrows move the index and redraw through ShowStep;
 * OnSelected and OnBought write the choice to the key-value store, and Start reads it back.
 * Rewarded videos are requested here and answered through OnRewardSuccess, which is subscribed
 * while the screen is enabled. A bike won elsewhere arrives through GameConstants.newBikeBought
 * and NEW_BIKE_INDEX, and Start presents it.
 */
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Bike selection: one bike at a time on the turntable with its number, bars, unlock text and state (owned,
/// for sale, locked); arrows browse, buy spends coins, videos give coins or the fourth bike; a bike won
/// elsewhere is presented with a small show.
/// </summary>
public sealed class SelectBicycle : Behaviour
{
    public const string OpenEvent = "UI_Navigation:Bike Selection:Open";
    public const string CloseEvent = "UI_Navigation:Bike Selection:Close";
    public const string FreeCoinsMessage = "Watch Video Ad to get 100 Coins";
    public const string UnlockBikeMessage = "Watch Video Ad to unlock this bike";
    /// <summary>
    /// Zero-based index of the bike a rewarded video can unlock, so Bikes must hold at least four
    /// for it to exist.
    /// </summary>
    public const int FourthBike = 3;
    /// <summary>
    /// First zero-based index that shows the vip object, which is the eleventh bike.
    /// </summary>
    public const int VipFrom = 10;

    public static SelectBicycle? Instance;

    public BikeSpecificationAsset? bikeSpecsAsset;
    public BikeTextureAsset? bikeTextureAsset;
    public GameObject? BikeParent;
    public BicycleProperties[] Bikes = [];
    public GameObject? gunsCategoryOpeningNextBtn;
    public GameObject? LockSprite;
    public Text? Description;
    public Text? price;
    /// <summary>
    /// Zero-based index of the bike on show. It is stored as it is, while the index text and the
    /// analytics events show it with one added.
    /// </summary>
    public int currentIndex;
    /// <summary>
    /// Its default of 0 marks no bike as new, because the badge also requires
    /// GameConstants.newBikeBought.
    /// </summary>
    public int newBikeIndex;
    public GameObject? newBikeLocationObject;
    public GameObject? newBikeCanvasObject;
    public GameObject? notEnoughCurrencyPopUp;
    public GameObject? buyButton, selected, playButton;
    public GameObject? levelSelection;
    public GameObject? rewardedVideoButton;
    public GameObject? forwardButton;
    public GameObject? vip;
    public Text? virtualCurrency;
    public Text? Index;
    public GameObject? newBike;
    /// <summary>The bike's name on the panel (the catalogue's name).</summary>
    public Text? bikeName;

    /// <summary>
    /// Result of the last subscription, so that OnDisable unsubscribes only when one was really
    /// made.
    /// </summary>
    private bool subscribed;

    protected override void Awake()
    {
        if (!Instance.Alive()) Instance = this;
        if (!BikeParent.Alive()) return;
        var list = new List<BicycleProperties>();
        // Child order becomes bike order. The same index picks the stored bike, the specification
        // bars and the textures, so reordering the children changes which bike a saved index
        // means.
        for (int i = 0; i < BikeParent.transform.childCount; i++)
            if (BikeParent.transform.GetChild(i).gameObject.GetComponent<BicycleProperties>() is { } p) list.Add(p);
        Bikes = [.. list];
    }

    protected override void OnEnable()
    {
        if (Bikes.Length == 0) return;
        ShowStatusOfBicycle();
        AnalyticsWrapper.LogDesignEvent(OpenEvent);
        subscribed = MenuServices.SubscribeRewardCompleted(OnRewardSuccess);
    }

    protected override void OnDisable()
    {
        if (Bikes.Length == 0) return;
        AnalyticsWrapper.LogDesignEvent(CloseEvent);
        if (subscribed) MenuServices.UnsubscribeRewardCompleted(OnRewardSuccess);
        subscribed = false;
    }

    protected override void Start()
    {
        if (Bikes.Length == 0) return;
        // a stored index outside the bikes on show is kept within them
        currentIndex = Math.Clamp(KeyValueStore.Current.GetInt(ProgressKeys.Bicycle, 0), 0, Bikes.Length - 1);
        ShowOnly(currentIndex);
        // The show can move currentIndex, so the index text, status, names and textures are
        // refreshed after it.
        if (GameConstants.newBikeBought)
        {
            newBikeIndex = GameConstants.NEW_BIKE_INDEX;
            ShowNewlyUnlockedBike();
        }
        SetIndexText();
        ShowStatusOfBicycle();
        // The wallet writes its balance into whichever text it holds, so it is given this screen's
        // text before it is asked to update.
        if (VirtualCurrency.instance.Alive())
        {
            VirtualCurrency.instance.virtualCurrencyText = virtualCurrency;
            VirtualCurrency.instance.UpdateVirtualCurrencyText();
        }
        SetBikeTexts();
        Dress();
    }

    public BicycleProperties Current => Bikes[currentIndex];

    /// <summary>
    /// Sets the buttons from ownership first, then lets the stored selection override them: the
    /// selected bike shows its mark and no buy button.
    /// </summary>
    public void ShowStatusOfBicycle()
    {
        if (Bikes.Length == 0) return;
        var b = Bikes[currentIndex];
        if (b.bought)
        {
            Set(buyButton, false);
            Set(LockSprite, false);
            Set(playButton, true);
            Set(gunsCategoryOpeningNextBtn, true);
        }
        else
        {
            Set(gunsCategoryOpeningNextBtn, false);
            Set(buyButton, true);
            Set(LockSprite, true);
            if (price.Alive()) price.text = b.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // An unowned bike with a price of 0 is not sold for coins, so it keeps its lock but
            // loses the buy button shown above.
            if (b.price == 0) Set(buyButton, false);
            Set(playButton, false);
        }
        BikeSpecificationBars.instance?.UpdateSpecs(currentIndex);
        Set(selected, false);
        // A missing key reads as 0, so the first bike counts as selected until another one is
        // stored.
        if (KeyValueStore.Current.GetInt(ProgressKeys.Bicycle, 0) == currentIndex)
        {
            Set(selected, true);
            Set(buyButton, false);
            Log.Info("MATH FOUND +");
        }
    }

    public void OnRightArrowClicked()
    {
        if (currentIndex >= Bikes.Length - 1) return;
        // The old model must be hidden before the index moves, since ShowStep only switches the
        // new one on.
        SetModel(currentIndex, false);
        currentIndex++;
        Set(rewardedVideoButton, false);
        ShowNewBadge();
        ShowStep();
    }

    public void OnLeftArrowClicked()
    {
        if (currentIndex < 1) return;
        SetModel(currentIndex, false);
        currentIndex--;
        Set(rewardedVideoButton, false);
        Set(playButton, true);
        ShowNewBadge();
        Set(forwardButton, true);
        ShowStep();
    }

    /// <summary>
    /// The badge shows only while newBikeBought is set. The play button set here is decided again
    /// by ShowStatusOfBicycle at the end of the same step.
    /// </summary>
    private void ShowNewBadge()
    {
        bool isNew = currentIndex == newBikeIndex && GameConstants.newBikeBought;
        Set(newBike, isNew);
        Set(playButton, !isNew);
    }

    /// <summary>
    /// Expects currentIndex to be moved already and the previous model hidden. The status comes
    /// last, so its button states win over those the arrow handlers set.
    /// </summary>
    private void ShowStep()
    {
        Dress();
        SetModel(currentIndex, true);
        SetIndexText();
        Set(vip, currentIndex >= VipFrom);
        SetBikeTexts();
        ShowStatusOfBicycle();
    }

    public void OnSelected()
    {
        if (Bikes.Length == 0) return;
        Set(selected, true);
        Set(buyButton, false);
        // Only an owned bike is written to the store; otherwise the earlier choice stays there.
        // SelectLevel relies on this when it calls OnSelected just before play.
        if (Bikes[currentIndex].bought)
        {
            Log.Info("Bike Selected Index = " + currentIndex);
            AnalyticsWrapper.LogDesignEvent("BikeSelection:Selected:" + (currentIndex + 1));
            KeyValueStore.Current.SetInt(ProgressKeys.Bicycle, currentIndex);
            KeyValueStore.Current.Save();
        }
        Dress();
        BikeSpecificationBars.instance?.UpdateSpecs(currentIndex);
    }

    /// <summary>The turntable's paint and rider kit become the bike on show's.</summary>
    private void Dress()
    {
        if (SelectBikeForLevel.instance.Alive()) SelectBikeForLevel.instance.UpdateTextures(currentIndex);
    }

    public void OnBought()
    {
        var b = Bikes[currentIndex];
        var wallet = VirtualCurrency.instance;
        // A balance equal to the price is enough: 500 coins buy a bike at 500 and leave 0. Without
        // a wallet or enough coins, only the pop-up opens and nothing is changed.
        if (!wallet.Alive() || wallet.GetCurrency() < b.price)
        {
            Set(notEnoughCurrencyPopUp, true);
            return;
        }
        GameConstants.newBikeBought = false;
        Set(selected, true);
        Set(buyButton, false);
        wallet.SpendCurrency(b.price);
        b.bought = true;
        b.discriptionForUnlock = "";
        var store = KeyValueStore.Current;
        // Ownership is a 1 under the bike's own id, the key Update also reads for the fourth bike.
        // It is saved together with the selection, so a bought bike is also the selected one.
        store.SetInt(b.id, 1);
        store.SetInt(ProgressKeys.Bicycle, currentIndex);
        store.Save();
        AnalyticsWrapper.LogDesignEvent("BikeSelection:Unlocked:" + (currentIndex + 1));
        Set(gunsCategoryOpeningNextBtn, true);
        Set(LockSprite, false);
        Set(playButton, true);
        SetBikeTexts();
    }

    /// <summary>
    /// Only asks for the video. No coins are added here, and OnRewardSuccess ignores this kind of
    /// reward.
    /// </summary>
    public void AddCurrency()
    {
        AnalyticsWrapper.LogDesignEvent("BikeSelection:FreeCoins:Clicked");
        AnalyticsWrapper.LogDesignEvent("BikeSelection:FreeCoins:Bike:" + (currentIndex + 1));
        MenuServices.RequestRewardedVideo(MenuServices.FreeCoinsReward, FreeCoinsMessage);
        if (notEnoughCurrencyPopUp.Alive() && notEnoughCurrencyPopUp.activeSelf) notEnoughCurrencyPopUp.SetActive(false);
    }

    public void UnlockFourthBike()
    {
        GameConstants.newBikeBought = false;
        MenuServices.RequestRewardedVideo(MenuServices.FourthBikeReward, UnlockBikeMessage);
    }

    /// <summary>The main menu calls it when the new-bike flow moves on; there is nothing to undo here.</summary>
    public void OnBackClicked() { }

    /// <summary>
    /// Runs when a requested video completes while the screen is enabled, so it first checks that
    /// the reward asked for was the fourth bike.
    /// </summary>
    public void OnRewardSuccess()
    {
        if (MenuServices.RequestedReward != MenuServices.FourthBikeReward) return;
        Set(LockSprite, false);
        Set(selected, true);
        Set(playButton, true);
        if (Bikes.Length > FourthBike)
        {
            Bikes[FourthBike].bought = true;
            Bikes[FourthBike].discriptionForUnlock = "";
        }
        if (Description.Alive()) Description.text = "";
    }

    protected override void Update()
    {
        // Reads the store each frame, so the video button goes away once the fourth bike's id
        // holds 1, whichever code wrote it. Until then it shows only while that bike is on the
        // turntable.
        if (Bikes.Length > FourthBike && KeyValueStore.Current.GetInt(Bikes[FourthBike].id, 0) == 1) Set(rewardedVideoButton, false);
        else if (Bikes.Length > FourthBike) Set(rewardedVideoButton, currentIndex == FourthBike);
    }

    public void ShowNewlyUnlockedBike()
    {
        Set(newBikeCanvasObject, true);
        for (int i = 0; i < Bikes.Length; i++) SetModel(i, false);
        // Stops one bike short so that the right arrow's normal step brings the new one in. With
        // 12 bikes, index 5 starts at 4 and steps to 5, index 20 starts at 10 and ends on the
        // last, and index 0 gives -1 and takes the branch below. At least one bike is needed,
        // which Start checks.
        currentIndex = Math.Clamp(newBikeIndex - 1, -1, Bikes.Length - 2);
        if (currentIndex < 0)
        {
            // the first bike has no bike before it to step from
            currentIndex = 0;
            ShowStep();
        }
        else OnRightArrowClicked();
        // Cleared only after the step, because ShowNewBadge reads it on the way.
        GameConstants.newBikeBought = false;
        OnSelected();
        if (newBikeLocationObject.Alive())
        {
            // The copy starts beside the location object, so position and local scale can be taken
            // over in the same parent space. It is then moved under the location with its world
            // placement kept; parented there directly, the location's scale would count twice.
            var copy = Instantiate(Bikes[currentIndex].gameObject, newBikeLocationObject.transform.parent);
            copy.name = "NewBikeShow";
            copy.transform.position = newBikeLocationObject.transform.position;
            copy.transform.localScale = newBikeLocationObject.transform.localScale;
            copy.transform.SetParent(newBikeLocationObject.transform, true);
            copy.SetActive(true);
            // The copy is for show only: physics must not move it and its controls must not
            // respond.
            if (copy.GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
            if (copy.GetComponent<BikeControl>() is { } control) control.enabled = false;
            newBikeLocationObject.GetComponent<AudioSource>()?.Play();
        }
        Set(rewardedVideoButton, false);
        Set(newBike, false);
    }

    private void SetIndexText()
    {
        if (Index.Alive()) Index.text = (currentIndex + 1) + "/" + Bikes.Length;
    }

    private void SetBikeTexts()
    {
        var b = Bikes[currentIndex];
        if (Description.Alive()) Description.text = b.discriptionForUnlock;
        // Falls back to the bike's id when it has no BikeModel or the model has no name.
        if (bikeName.Alive()) bikeName.text = b.GetComponent<BikeModel>()?.DisplayName ?? b.id;
    }

    private void ShowOnly(int index)
    {
        for (int i = 0; i < Bikes.Length; i++) SetModel(i, i == index);
    }

    /// <summary>
    /// Ignores an index outside the array and a bike that no longer exists, so callers need not
    /// check.
    /// </summary>
    private void SetModel(int index, bool on)
    {
        if (index >= 0 && index < Bikes.Length && Bikes[index].Alive()) Bikes[index].gameObject.SetActive(on);
    }

    /// <summary>
    /// Lets a scene leave out optional objects: one that is unassigned or destroyed is skipped.
    /// </summary>
    private static void Set(GameObject? go, bool on)
    {
        if (go.Alive()) go.SetActive(on);
    }
}
