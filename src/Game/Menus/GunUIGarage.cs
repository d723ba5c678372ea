/*
 * Runs the gun view inside bike selection, from browsing to buying and choosing.
 * OnClickGunCategory swaps the bike controls for the gun controls and ExitGunViews swaps them
 * back, with GameConstants.ViewingGunsInGarage marking the time between. The arrow handlers only
 * move currentWeaponIndex; a refresh repeated every second draws that slot through ShowGun and
 * reloads the bought flags from the key-value store. Purchases are written to that store, while
 * the chosen slot goes to GameConstants.SelectedWeapon.
 */
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The weapon garage, a mode of bike selection: browse the gun slots of the bike on show (slot 0 is free,
/// slot w ≥ 1 is weapon record w − 1), buy with coins, choose. The choice lives in memory only.
/// </summary>
public sealed class GunUIGarage : Behaviour
{
    public GunsSpecificationsData? GunsConfig;
    public Button? GunLeftBtn, GunRightBtn, BackBtn, ExitGunViewBtn, RaceBtn, SelectGunBtn, BuyGunBtn, OpenGunsCategoryNextBtn;
    public GameObject? BikeLeftBtn, BikeRightBtn;
    public ScrollRect? GunsScrollRect;
    public GameObject? BuyPrompt;
    public Text? PriceText;
    public GameObject? NotEnoughCoinsPanel;
    public int currentWeaponIndex;
    /// <summary>
    /// Scroll target for the card list, moved by offset for each arrow step and followed by Update.
    /// </summary>
    public float vari;
    public float offset = 3f;
    /// <summary>Further parts of bike selection that make way for the gun view (scene layout).</summary>
    public GameObject[] hiddenInGunView = [];
    /// <summary>The weapon's name on the panel.</summary>
    public Text? gunName;

    protected override void Awake() => UpdateWeaponState();

    protected override void Start()
    {
        currentWeaponIndex = 0;
        GameConstants.SelectedWeapon = 0;
        // The first call comes without delay, then one each second, so an arrow press can take up
        // to a second to show.
        InvokeRepeating(UpdateGunSelectionUI, 0f, 1f);
    }

    /// <summary>
    /// Leaves no gun model or buy prompt behind and puts browsing back at slot 0 for the next
    /// visit.
    /// </summary>
    protected override void OnDisable()
    {
        currentWeaponIndex = 0;
        Show(OpenGunsCategoryNextBtn, true);
        HideAllWeapons();
    }

    /// <summary>The gun models of the bike on show (slot 0 first), or none when it has no gun set.</summary>
    private GameObject[]? Guns()
    {
        var sel = SelectBicycle.Instance;
        if (!sel.Alive() || sel.Bikes.Length == 0) return null;
        var model = sel.Bikes[sel.currentIndex].GetComponent<BikeModel>();
        return model.Alive() ? model.Weapons : null;
    }

    public void UpdateWeaponState()
    {
        if (GunsConfig is null) return;
        for (int i = 0; i < GunsConfig.GunsSpecs.Length; i++)
            GunsConfig.GunsSpecs[i].Bought = KeyValueStore.Current.GetInt(ProgressKeys.WeaponKey(i), 0) == 1;
    }

    public void UpdateGunSelectionUI()
    {
        if (GameConstants.ViewingGunsInGarage) ShowGun(currentWeaponIndex);
        UpdateWeaponState();
        if (GunsConfig is null) return;
        // Record i belongs to card i + 1, because card 0 is the free slot. Child 2 of a card shows
        // while its weapon is not bought; cards with fewer than three children are skipped.
        for (int i = 0; i < GunsConfig.GunsSpecs.Length; i++)
            if (Card(i + 1) is { childCount: > 2 } card) card.GetChild(2).gameObject.SetActive(!GunsConfig.GunsSpecs[i].Bought);
    }

    /// <summary>
    /// Gives null for a missing list or an index outside it, which the callers' child-count
    /// patterns also reject.
    /// </summary>
    private Transform? Card(int k)
    {
        var content = GunsScrollRect.Alive() ? GunsScrollRect.content : null;
        return content.Alive() && k >= 0 && k < content.transform.childCount ? content.transform.GetChild(k) : null;
    }

    /// <summary>
    /// Child 1 of a card is its cover: on for every slot except the one on show.
    /// </summary>
    private void SetCover(int k, bool on)
    {
        if (Card(k) is { childCount: > 1 } card) card.GetChild(1).gameObject.SetActive(on);
    }

    public void ShowGun(int id)
    {
        var guns = Guns();
        if (guns is null || id < 0 || id >= guns.Length) return;
        currentWeaponIndex = id;
        // Must come before the slot is set up, since it hides every model, covers every card and
        // closes the buy prompt.
        HideAllWeapons();
        if (guns[id].Alive()) guns[id].SetActive(true);
        SetCover(id, false);
        if (gunName.Alive()) gunName.text = id == 0 ? "No gun" : GunsConfig is not null && id - 1 < GunsConfig.GunsSpecs.Length ? WeaponName(id - 1) : "";
        // Slot 2 reads record 1. An unbought weapon swaps the next button for the buy button and
        // price; slot 0, a bought weapon or a slot without a record takes the other branch.
        if (id > 0 && GunsConfig is not null && id - 1 < GunsConfig.GunsSpecs.Length && !GunsConfig.GunsSpecs[id - 1].Bought)
        {
            Show(OpenGunsCategoryNextBtn, false);
            Show(BuyGunBtn, true);
            Show(BuyPrompt, true);
            if (PriceText.Alive()) PriceText.text = GunsConfig.GunsSpecs[id - 1].price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            Show(BuyPrompt, false);
            if (PriceText.Alive()) PriceText.text = "";
            Show(OpenGunsCategoryNextBtn, true);
            Show(BuyGunBtn, false);
        }
    }

    private string WeaponName(int record) => GunsConfig!.GunsSpecs[record].name;

    public void HideAllWeapons()
    {
        var guns = Guns();
        if (guns is null) return;
        for (int k = 0; k < guns.Length; k++)
        {
            if (guns[k].Alive()) guns[k].SetActive(false);
            SetCover(k, true);
        }
        Show(BuyPrompt, false);
        if (PriceText.Alive()) PriceText.text = "";
        Show(BuyGunBtn, false);
    }

    public void OnClickGunCategory()
    {
        HideAllWeapons();
        Show(BackBtn, false);
        Show(BikeLeftBtn, false);
        Show(BikeRightBtn, false);
        Show(RaceBtn, false);
        Show(OpenGunsCategoryNextBtn, false);
        Show(GunsScrollRect, true);
        Show(SelectGunBtn, true);
        Show(ExitGunViewBtn, true);
        Show(GunLeftBtn, true);
        Show(GunRightBtn, true);
        foreach (var go in hiddenInGunView) Show(go, false);
        // From here on the repeating refresh draws the current slot.
        GameConstants.ViewingGunsInGarage = true;
    }

    public void OnClickLeftWeapon()
    {
        if (Guns() is null || currentWeaponIndex <= 0) return;
        currentWeaponIndex--;
        vari -= offset;
    }

    public void OnClickRightWeapon()
    {
        // Stops at the last slot: with four guns, index 3 goes no further.
        if (Guns() is not { } guns || currentWeaponIndex >= guns.Length - 1) return;
        currentWeaponIndex++;
        vari += offset;
    }

    protected override void Update()
    {
        if (!GunsScrollRect.Alive()) return;
        float target = vari >= 0.8f ? vari : 0f;
        // Covers a tenth of the remaining gap each frame, so the list eases in: from 1 towards 0
        // it goes to 0.9, then 0.81.
        GunsScrollRect.horizontalNormalizedPosition = Mathf.Lerp(GunsScrollRect.horizontalNormalizedPosition, target, 0.1f);
    }

    public void SelectWeapon()
    {
        // Slot 0 can be chosen without a purchase; a weapon slot needs a record marked as bought,
        // otherwise the press does nothing.
        if (currentWeaponIndex > 0 && (GunsConfig is null || currentWeaponIndex - 1 >= GunsConfig.GunsSpecs.Length || !GunsConfig.GunsSpecs[currentWeaponIndex - 1].Bought)) return;
        // Set before ExitGunViews, which reads it to decide whether the model stays visible and
        // then resets currentWeaponIndex.
        GameConstants.SelectedWeapon = currentWeaponIndex;
        AnalyticsWrapper.LogDesignEvent("WeaponSelection:Selected:" + currentWeaponIndex);
        ExitGunViews(true);
    }

    public void BuyWeapon()
    {
        int w = currentWeaponIndex;
        if (w <= 0 || GunsConfig is null || w - 1 >= GunsConfig.GunsSpecs.Length) return;
        var record = GunsConfig.GunsSpecs[w - 1];
        var wallet = VirtualCurrency.instance;
        // A balance equal to the price is enough. Short of it, only the notice opens and nothing
        // is spent.
        if (!wallet.Alive() || wallet.GetCurrency() < record.price)
        {
            Show(NotEnoughCoinsPanel, true);
            return;
        }
        Show(NotEnoughCoinsPanel, false);
        wallet.SpendCurrency(record.price);
        Show(BuyGunBtn, false);
        Show(OpenGunsCategoryNextBtn, true);
        record.Bought = true;
        Show(BuyPrompt, false);
        if (PriceText.Alive()) PriceText.text = "";
        AnalyticsWrapper.LogDesignEvent("WeaponSelection:Unlocked:" + w);
        // The refresh overwrites Bought from this key, so without the write the purchase would be
        // undone within a second.
        KeyValueStore.Current.SetInt(ProgressKeys.WeaponKey(w - 1), 1);
        KeyValueStore.Current.Save();
    }

    /// <summary>
    /// With selected true the chosen gun's model stays on the bike and the next button is hidden;
    /// with false the models are hidden and the next button returns.
    /// </summary>
    public void ExitGunViews(bool selected)
    {
        Show(GunLeftBtn, false);
        Show(GunRightBtn, false);
        Show(ExitGunViewBtn, false);
        Show(SelectGunBtn, false);
        Show(GunsScrollRect, false);
        if (gunName.Alive()) gunName.text = "";
        if (selected) Show(OpenGunsCategoryNextBtn, false);
        else
        {
            Show(OpenGunsCategoryNextBtn, true);
            HideAllWeapons();
        }
        Show(RaceBtn, true);
        Show(BackBtn, true);
        Show(BikeLeftBtn, true);
        Show(BikeRightBtn, true);
        foreach (var go in hiddenInGunView) Show(go, true);
        // Choosing slot 0 means riding without a gun, so its model is hidden even after a
        // selection.
        if (GameConstants.SelectedWeapon <= 0) HideAllWeapons();
        currentWeaponIndex = 0;
        GameConstants.ViewingGunsInGarage = false;
    }

    /// <summary>
    /// Switches the whole game object of the component, and skips references that are not alive so
    /// a scene may leave controls unset.
    /// </summary>
    private static void Show(Component? c, bool on)
    {
        if (c.Alive()) c.gameObject.SetActive(on);
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go.Alive()) go.SetActive(on);
    }
}
