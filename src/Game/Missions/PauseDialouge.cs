/*
 * Moves the level between running and stopped through the static Time.timeScale and three panels:
 * guidance, pause and settings. Each frame Update works out what the pause control means from what
 * is open: the settings take it first, then an open guidance closes, then an open pause dialog
 * resumes, and otherwise the game pauses. While inSettings is set, the settings stand in for the
 * pause dialog, and SettingsClosed is the step that clears it and brings the dialog back. Restart
 * and main menu set the time scale back to 1 before they load a scene.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The in-level pause dialog, the first-time help and the start countdown. Pausing stops game time; the pause
/// control (Esc unless rebound) pauses and resumes. The settings open over the paused game and come back to
/// the pause dialog when closed.
/// </summary>
public sealed class PauseDialouge : Behaviour
{
    public GameObject? PauseDialogue;
    public GameObject? GuidanceDialog;
    public GameObject? Start_3_2_1_Object;
    public GameObject?[] controlObjects = [];
    /// <summary>The settings screen the pause dialog's SETTINGS button opens.</summary>
    public GameObject? SettingsDialog;

    [NonSerialized] private bool inSettings;

    /// <summary>Raised with true on pause and false on resume.</summary>
    public static event Action<bool>? OnPauseGameEvent;

    protected override void Start()
    {
        // The time scale is static, so it is set here rather than taken as the last scene left it.
        Time.timeScale = 1f;
        if (GuidanceDialog.Alive() && GuidanceDialog!.activeSelf)
        {
            Time.timeScale = 0f;
            SetStart_3_2_1_GO(false);
        }
        // A stored 1 means the help was closed before: the stop set above is undone and the
        // guidance hidden at once. The countdown is switched on here because HelpButtonAction does
        // so only on the first close.
        if (KeyValueStore.Current.GetInt(GameConstants.help, 0) == 1)
        {
            SetStart_3_2_1_GO(true);
            HelpButtonAction(GuidanceDialog);
        }
    }

    protected override void Update()
    {
        // Returning here keeps the press that closes the settings from also resuming the game in
        // the same frame.
        if (inSettings)
        {
            SettingsUpdate();
            return;
        }
        if (!PlayerControls.Down(InputBindings.Pause)) return;
        if (GuidanceDialog.Alive() && GuidanceDialog!.activeSelf) HelpButtonAction(GuidanceDialog);
        else if (PauseDialogue.Alive() && PauseDialogue!.activeSelf) resumeButtonAction();
        else Pause();
    }

    public void SetControlsActive(bool visible)
    {
        // Only the Image is switched, so the control objects stay active; missing entries and
        // those without an Image are skipped.
        foreach (var c in controlObjects)
        {
            if (!c.Alive()) continue;
            var img = c!.GetComponent<Image>();
            if (img.Alive()) img!.enabled = visible;
        }
    }

    public void SetStart_3_2_1_GO(bool visible)
    {
        if (Start_3_2_1_Object.Alive()) Start_3_2_1_Object!.SetActive(visible);
        SetControlsActive(visible);
    }

    public void HelpButtonAction(GameObject? obj)
    {
        // The flag is read before it is written below, so the first close starts the countdown and
        // later ones only bring the controls back.
        if (KeyValueStore.Current.GetInt(GameConstants.help, 0) == 1) SetControlsActive(true);
        else SetStart_3_2_1_GO(true);
        Time.timeScale = 1f;
        KeyValueStore.Current.SetInt(GameConstants.help, 1);
        KeyValueStore.Current.Save();
        if (obj.Alive()) obj!.SetActive(false);
        AnalyticsWrapper.LogDesignEvent("UI_Navigation:Help:Closed");
    }

    public void ShowHelp()
    {
        Time.timeScale = 0f;
        if (GuidanceDialog.Alive()) GuidanceDialog!.SetActive(true);
        SetControlsActive(false);
    }

    public void Pause()
    {
        AnalyticsWrapper.LogDesignEvent("PauseDialog:Opened");
        OnPauseGameEvent?.Invoke(true);
        Log.Info("Showing Pause Dialog");
        AdsManager.HideBanner();
        AdsManager.ShowBanner(3);
        Time.timeScale = 0f;
        if (PauseDialogue.Alive()) PauseDialogue!.SetActive(true);
    }

    public void settingsButtonAction()
    {
        if (!SettingsDialog.Alive()) return;
        AnalyticsWrapper.LogDesignEvent("PauseDialog:SettingsBtnClick");
        inSettings = true;
        if (PauseDialogue.Alive()) PauseDialogue!.SetActive(false);
        SettingsDialog!.SetActive(true);
    }

    // the settings close by their own button, by back, or by the pause control (unless a control is being listened for)
    private void SettingsUpdate()
    {
        // A key captured for a rebind must not close the settings too: with listening last seen at
        // frame 500, frame 501 is still blocked (difference 1) and frame 502 is not.
        bool listening = Time.frameCount - SettingsPanel.lastListeningFrame <= 1;
        if (SettingsDialog.Alive() && SettingsDialog!.activeSelf)
        {
            if (listening || !(PlayerControls.Down(InputBindings.Pause) || Input.GetKeyDown(KeyCode.Escape))) return;
            SettingsDialog.SetActive(false);
        }
        // Also reached when the panel is already hidden or gone, which is how a close by its own
        // button is noticed.
        SettingsClosed();
    }

    /// <summary>The settings are gone: the pause dialog is back, time still stopped.</summary>
    public void SettingsClosed()
    {
        // Without this guard, a call outside the settings would open the pause dialog over a
        // running game.
        if (!inSettings) return;
        inSettings = false;
        if (PauseDialogue.Alive()) PauseDialogue!.SetActive(true);
    }

    public void resumeButtonAction()
    {
        AnalyticsWrapper.LogDesignEvent("PauseDialog:ResumeBtnClick");
        AnalyticsWrapper.LogDesignEvent("PauseDialog:Closed");
        OnPauseGameEvent?.Invoke(false);
        Time.timeScale = 1f;
        if (AdsManager.HasAdServiceInstance)
        {
            Log.Info("Resume Clicked");
            AdsManager.HideBanner();
            AdsManager.ShowBanner(7);
        }
        if (PauseDialogue.Alive()) PauseDialogue!.SetActive(false);
        SetControlsActive(true);
    }

    public void restartButtonAction()
    {
        AnalyticsWrapper.LogDesignEvent("PauseDialog:RestartBtnClick");
        Time.timeScale = 1f;
        if (AdsManager.HasAdServiceInstance && AdsManager.Instance.Alive()) AdsManager.ShowInterstitial(3);
        MissionScenes.ReloadActive();
    }

    public void mainmeuButtonAction()
    {
        AnalyticsWrapper.LogDesignEvent("PauseDialog:MenuBtnClick");
        // These flags are static and would outlast the level, so they are cleared before the menu
        // loads.
        GameConstants.levelCompleted = false;
        BikeDynamicSettings.isStopBikeUpdate = false;
        Time.timeScale = 1f;
        if (AdsManager.HasAdServiceInstance && AdsManager.Instance.Alive())
        {
            AdsManager.ShowBanner(1);
            AdsManager.ShowInterstitial(3);
        }
        MissionScenes.Load(SceneNames.MainMenu);
    }

    public void PauseSounds() => SetSounds(false);
    public void ResumeSounds() => SetSounds(true);

    /// <summary>
    /// Deactivates the sound objects instead of muting them; a missing bike sound object does not
    /// keep the police audio from being switched.
    /// </summary>
    private static void SetSounds(bool on)
    {
        var bike = BikeControl.instance;
        if (!bike.Alive()) return;
        if (bike!.bikeSoundsObj.Alive()) bike.bikeSoundsObj!.SetActive(on);
        var lights = bike.GetComponent<PoliceLights>();
        if (lights.Alive() && lights!.policeAudioSource.Alive()) lights.policeAudioSource!.gameObject.SetActive(on);
    }
}
