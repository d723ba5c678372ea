using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The rate dialog's buttons on the results screen.</summary>
public sealed partial class GameOver
{
    /// <summary>Stored under "rateUs" once the player accepted; no prompt follows.</summary>
    public const string RatedValue = "rated";

    public void reviewyes()
    {
        AGameUtils.rateUsLink();
        Store.SetString(ProgressKeys.RateUs, RatedValue);
        Store.Save();
        CloseRateDialog();
        RateDialogClosed();
    }

    /// <summary>Opens the store page without counting as rated: the prompt comes back.</summary>
    public void reviewfeedback()
    {
        CloseRateDialog();
        AGameUtils.rateUsLink();
        RateDialogClosed();
    }

    public void noThanks()
    {
        CloseRateDialog();
        RateDialogClosed();
    }

    public void reviewno()
    {
        CloseRateDialog();
        RateDialogClosed();
    }

    /// <summary>
    /// When the rate prompt stood in for the success presentation, closing the dialog runs it, so the
    /// level's coins and unlock are never lost to the prompt.
    /// </summary>
    public void RateDialogClosed()
    {
        if (!rateDialogLeadsToSuccess) return;
        rateDialogLeadsToSuccess = false;
        SetActive(panel, true);
        ShowGameSuccessPanel();
    }
}
