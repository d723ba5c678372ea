/*
 * Walks through tutorial placeholders one at a time and stores the position after each step. Awake
 * reads whether the tutorial is completed, and Start hides every placeholder, then, unless it is
 * completed, loads the stored position and lets _Next show the first one due.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Placeholders shown one after another, resumed from "ftue_index" on every start until "FTUE" holds 1.</summary>
public sealed class FTUEManager : Behaviour
{
    public GameObject[] tutorialPlaceHolders = [];
    public bool isTutorialCompleted = true;
    public static FTUEManager? instance;
    public int currentIndex;

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
        isTutorialCompleted = GameConstants.IsFTUECompleted();
    }

    protected override void Start()
    {
        foreach (var p in tutorialPlaceHolders) if (p.Alive()) p.SetActive(false);
        if (isTutorialCompleted) return;
        currentIndex = KeyValueStore.Current.GetInt(ProgressKeys.FtueIndex, 0);
        _Next(0);
    }

    public bool IsTutorialCompleted() => isTutorialCompleted;

    /// <summary>
    /// currentIndex is the placeholder to show next, so the one on show is currentIndex - 1. With 2
    /// stored, this hides placeholder 1, shows 2 and stores 3; a restart then resumes at 3.
    /// </summary>
    public void _Next(int index)
    {
        if (currentIndex > 0 && currentIndex - 1 < tutorialPlaceHolders.Length && tutorialPlaceHolders[currentIndex - 1].Alive())
            tutorialPlaceHolders[currentIndex - 1].SetActive(false);
        // past the last placeholder there is nothing more to show
        if (currentIndex >= tutorialPlaceHolders.Length) return;
        if (tutorialPlaceHolders[currentIndex].Alive()) tutorialPlaceHolders[currentIndex].SetActive(true);
        currentIndex++;
        KeyValueStore.Current.SetInt(ProgressKeys.FtueIndex, currentIndex);
        KeyValueStore.Current.Save();
    }
}
