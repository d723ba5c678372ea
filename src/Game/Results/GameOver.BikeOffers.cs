/*
 * Hands out or offers bikes around a won level and keeps ownership as integer flags in the store.
 * After an early win SuccessBranch starts a gift or the video offer; each activates a bike model
 * and waits for a button, and those buttons hide the panel and call ShowGameSuccessPanel, where
 * the level is paid. The coin offer comes later, from _NextButtonClick: CalculateWhichBikeToBuy
 * picks a bike and leaves its index in bikeNumber, and OnBuyButtonClicked reads that field, so the
 * search has to run before the purchase.
 */
using System.Globalization;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The results screen's bike gifts, the fourth bike for a video and the purchase offer.</summary>
public sealed partial class GameOver
{
    /// <summary>
    /// Both bounds are inclusive indices into BikeData.bikeData. The search also stops at the end
    /// of a shorter table, so 7 entries leave indices 4 to 6.
    /// </summary>
    public const int FirstBikeForCoins = 4;
    public const int LastBikeForCoins = 9;
    /// <summary>The purchase offer is made once this many levels of the region are open.</summary>
    public const int LevelsBeforePurchaseOffer = 4;

    public Transform? BikePosition_Left;
    public Transform? BikePosition_Center;
    public GameObject? watchRewardedVideoAdButton;
    public GameObject? unlockBikeParent;
    public GameObject? unlockBikeParentCenetered;
    public GameObject? bikeBuyParent;
    public Text? unlockPanelText;
    public Text? bikeBuyText;
    public GameObject? dialog1;
    public GameObject? nextButton;
    public GameObject? dialog2;
    public GameObject? laterButton;
    /// <summary>
    /// Index of the bike last offered for coins, set by CalculateWhichBikeToBuy once its model is
    /// shown. It stays 0 until then, and OnBuyButtonClicked turns away anything below 1.
    /// </summary>
    public int bikeNumber;

    /// <summary>Shows bike model <paramref name="index"/> of the holder in the holder's place; false when the holder has no such model.</summary>
    public bool ShowBikeWithCharacter(int index, Transform? positionObj)
    {
        if (!positionObj.Alive() || index < 0 || index >= positionObj.childCount) return false;
        var child = positionObj.GetChild(index);
        child.gameObject.SetActive(true);
        child.position = positionObj.position;
        // Entry i of bikerTextures dresses the rider of model i. A model without an entry is still
        // shown, with the materials left as they were.
        var dress = SelectBikeForLevel.instance;
        if (dress.Alive() && index < dress.bikerTextures.Length)
        {
            var rider = dress.bikerTextures[index];
            if (dress.helmetMaterial is not null) dress.helmetMaterial.mainTexture = rider.helmet;
            if (dress.bodyBikerMaterial is not null) dress.bodyBikerMaterial.mainTexture = rider.body;
        }
        return true;
    }

    /// <summary>
    /// The two dialogs work as a switch: SetDialog1Active(true) leaves the same five objects on and
    /// off as SetDialog2Active(false), and the other way round.
    /// </summary>
    public void SetDialog1Active(bool isActive)
    {
        SetActive(dialog1, isActive);
        SetActive(nextButton, isActive);
        SetActive(dialog2, !isActive);
        SetActive(watchRewardedVideoAdButton, !isActive);
        SetActive(laterButton, !isActive);
    }

    public void SetDialog2Active(bool isActive)
    {
        SetActive(dialog2, isActive);
        SetActive(watchRewardedVideoAdButton, isActive);
        SetActive(laterButton, isActive);
        SetActive(dialog1, !isActive);
        SetActive(nextButton, !isActive);
    }

    /// <summary>
    /// Bike keys count from 1 while models and the Bicycle value count from 0, so BikeKey(2) goes
    /// with index 1 here.
    /// </summary>
    private void GiveSecondBike()
    {
        SetText(unlockPanelText, "New bike unlocked.");
        // SuccessBranch tests this flag for 1, so winning level 1 again goes to the success panel
        // and not to a second gift.
        Store.SetInt(ProgressKeys.BikeKey(2), 1);
        Store.SetInt(ProgressKeys.Bicycle, 1);
        Store.Save();
        if (NewBikeUnlockedPanel.instance.Alive()) NewBikeUnlockedPanel.instance.SetActive(true);
        GameConstants.SetNewBikeUnlocked(1);
        CloseRateDialog();
        ShowBikeWithCharacter(1, BikePosition_Center);
        ShowFirstChild(unlockBikeParentCenetered);
        AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.SecondBikeGiven);
        // A gift needs no video, so this swaps the video and Later buttons for dialog 1 and its
        // Next.
        SetDialog2Active(false);
    }

    /// <summary>
    /// The same gift one step up, for a win of level 2 with two levels open: key 3 goes with index
    /// 2.
    /// </summary>
    private void GiveThirdBike()
    {
        SetText(unlockPanelText, "New bike unlocked");
        Store.SetInt(ProgressKeys.BikeKey(3), 1);
        Store.SetInt(ProgressKeys.Bicycle, 2);
        GameConstants.SetNewBikeUnlocked(2);
        Store.Save();
        if (NewBikeUnlockedPanel.instance.Alive()) NewBikeUnlockedPanel.instance.SetActive(true);
        ShowBikeWithCharacter(2, BikePosition_Center);
        ShowFirstChild(unlockBikeParentCenetered);
        CloseRateDialog();
        AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.ThirdBikeGiven);
        SetDialog2Active(false);
    }

    /// <summary>
    /// Stores nothing: this only puts the offer on screen. SuccessBranch calls it when bike 4 is
    /// not flagged as owned and a rewarded video is ready.
    /// </summary>
    private void OfferFourthBike()
    {
        AdsManager.HideBanner();
        SetText(unlockPanelText, "New bike available");
        if (NewBikeUnlockedPanel.instance.Alive()) NewBikeUnlockedPanel.instance.SetActive(true);
        ShowBikeWithCharacter(3, BikePosition_Left);
        ShowFirstChild(unlockBikeParent);
        CloseRateDialog();
        SetActive(watchRewardedVideoAdButton, true);
        SetDialog2Active(true);
    }

    /// <summary>The gift panel's Next and the video offer's Later: on to the success presentation.</summary>
    public void NewBikeUnlockedNext_BtnClick()
    {
        // The gift and video offer branches return without paying, so the level's coins and the
        // next unlock depend on the call below.
        if (NewBikeUnlockedPanel.instance.Alive()) NewBikeUnlockedPanel.instance.SetActive(false);
        ShowGameSuccessPanel();
    }

    /// <summary>Asks for the video that wins the fourth bike; the presentation goes on without waiting for it.</summary>
    public void WatchVideo()
    {
        // With no video ready the press changes nothing and the panel stays up, so Later still
        // leads on.
        if (!AdsManager.HasAdServiceInstance || !AdsManager.IsRewardedVideoAvailable(AdsManager.RewardedPlacement)) return;
        if (Video_Handler.Instance.Alive())
        {
            // The tag says what the video is for and is set before the request. Reward pays coins
            // only for the DoubleCoins tag, so a video watched for the bike passes through it
            // unpaid.
            Video_Handler.Instance.Rwd_Value = Video_Handler.FourthBike;
            Video_Handler.Instance.Check_Rewarded(Video_Handler.UnlockBikeMessage);
        }
        AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.FourthBikeVideo);
        SetActive(watchRewardedVideoAdButton, false);
        if (NewBikeUnlockedPanel.instance.Alive()) NewBikeUnlockedPanel.instance.SetActive(false);
        ShowGameSuccessPanel();
    }

    /// <summary>Offers the first affordable bike not yet owned among indices 4 … 9; true when the offer is on screen.</summary>
    public bool CalculateWhichBikeToBuy()
    {
        // With 3 or fewer levels open there is no search: the success banner and panel are put up,
        // and false sends _NextButtonClick on to MainPath.
        if (GameConstants.GetUnlockedLevels() < LevelsBeforePurchaseOffer)
        {
            ShowBanner(SuccessBanner);
            SetActive(panel, true);
            return false;
        }
        // Without bike data the list is empty, the loop does not run and the answer is false.
        var data = BikeData.instance.Alive() ? BikeData.instance.bikeData : [];
        for (int i = FirstBikeForCoins; i <= LastBikeForCoins && i < data.Length; i++)
        {
            var bike = data[i];
            // A bike is passed over when there is no wallet, too few coins or a non-zero flag
            // under its id. With 500 coins, bike 4 owned, bike 5 at 600 and bike 6 at 450, the
            // offer is 6. A price equal to the balance passes.
            if (!VirtualCurrency.instance.Alive() || VirtualCurrency.instance.GetCurrency() < bike.bikePrice || Store.GetInt(bike.bikeId, 0) != 0) continue;
            ShowFirstChild(bikeBuyParent);
            // A holder with no model for this index ends the whole search, before bikeNumber or
            // the banner changes.
            if (!ShowBikeWithCharacter(i, BikePosition_Left)) return false;
            AdsManager.HideBanner();
            bikeNumber = i;
            SetText(bikeBuyText, bike.bikePrice.ToString(CultureInfo.InvariantCulture));
            if (NewBikeAvailableBuyPanel.instance.Alive())
            {
                NewBikeAvailableBuyPanel.instance.SetActive(true);
                NewBikeAvailableBuyPanel.instance.ShowSideBikeObj(i);
            }
            CloseRateDialog();
            AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.BikeAvailable(i));
            ShowBanner(OfferBanner);
            SetActive(panel, true);
            return true;
        }
        return false;
    }

    public void OnBuyButtonClicked()
    {
        if (bikeNumber < 1 || !BikeData.instance.Alive() || bikeNumber >= BikeData.instance.bikeData.Length) return;
        var bike = BikeData.instance.bikeData[bikeNumber];
        if (VirtualCurrency.instance.Alive()) VirtualCurrency.instance.SpendCurrency(bike.bikePrice);
        // Ownership is stored under the bike's own id, the key the search tests, so a bought bike
        // is not offered again.
        Store.SetInt(bike.bikeId, 1);
        Store.SetInt(ProgressKeys.Bicycle, bikeNumber);
        Store.Save();
        GameConstants.SetNewBikeUnlocked(bikeNumber);
        AdsManager.HideBanner();
        if (NewBikeAvailableBuyPanel.instance.Alive())
        {
            var offer = NewBikeAvailableBuyPanel.instance;
            if (offer.panelUI2.Alive()) offer.panelUI2.SetActive(true);
            offer.SetActive(false);
            offer.ShowCenterBikeObj(bikeNumber);
        }
        AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.BikeBoughtOnResults(bikeNumber));
    }

    /// <summary>Closing the purchase offer runs the success presentation again, which pays the level once more.</summary>
    public void NewBikeAvailable_CrossBtnClick()
    {
        if (NewBikeAvailableBuyPanel.instance.Alive()) NewBikeAvailableBuyPanel.instance.SetActive(false);
        ShowGameSuccessPanel();
    }

    private static void ShowFirstChild(GameObject? parent)
    {
        if (parent.Alive() && parent.transform.childCount > 0) parent.transform.GetChild(0).gameObject.SetActive(true);
    }

    /// <summary>
    /// Only hides the dialog. A pending success presentation is left alone, so the review buttons
    /// follow this with RateDialogClosed.
    /// </summary>
    private static void CloseRateDialog()
    {
        if (RateusDialog.instance.Alive()) RateusDialog.instance.SetActive(false);
    }
}
