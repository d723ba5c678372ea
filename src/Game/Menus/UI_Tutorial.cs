/*
 * Walks the player through the tutorial by showing one object as the one before it is hidden,
 * saving the step and the finished state in the key-value store, so that Awake can hide a finished
 * tutorial again.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>A list of tutorial objects advanced by index; past the last one it is complete for good ("istutorialcompleted").</summary>
public sealed class UI_Tutorial : Behaviour
{
    public List<GameObject> tutorialObjects = new();
    public static UI_Tutorial? instance;
    public bool isTutorialCompleted;
    public SceneEvent? onComplete;
    public SceneEvent? onNext;

    protected override void Awake()
    {
        isTutorialCompleted = KeyValueStore.Current.GetInt(ProgressKeys.IsTutorialCompleted, 0) == 1;
        if (isTutorialCompleted)
        {
            // Raised at each load once the tutorial is done, as well as at the moment of
            // completion, so listeners must bear repeats.
            onComplete?.Invoke();
            HideAll();
        }
        if (!instance.Alive()) instance = this;
    }

    /// <summary>
    /// With three objects, Next(1) hides object 0 and shows object 1, while Next(3) lies outside
    /// the list, so HideAll clears object 2 and the tutorial is stored as done.
    /// </summary>
    public void Next(int index)
    {
        if (isTutorialCompleted) return;
        KeyValueStore.Current.SetInt(ProgressKeys.TutorialIndex, index);
        KeyValueStore.Current.Save();
        if (index > 0 && index < tutorialObjects.Count && tutorialObjects[index - 1].Alive()) tutorialObjects[index - 1].SetActive(false);
        if (index >= 0 && index < tutorialObjects.Count)
        {
            if (tutorialObjects[index].Alive()) tutorialObjects[index].SetActive(true);
            return;
        }
        SetTutorialComplete(true);
        isTutorialCompleted = KeyValueStore.Current.GetInt(ProgressKeys.IsTutorialCompleted, 0) == 1;
    }

    public void SetTutorialComplete(bool isComplete)
    {
        onComplete?.Invoke();
        HideAll();
        KeyValueStore.Current.SetInt(ProgressKeys.IsTutorialCompleted, 1);
        KeyValueStore.Current.Save();
    }

    private void HideAll()
    {
        foreach (var o in tutorialObjects) if (o.Alive()) o.SetActive(false);
    }
}
