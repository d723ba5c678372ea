using System.Collections;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Switches lists of objects when its own object is switched, optionally after a delay.</summary>
public sealed class EnableDisableOnEnableDisable : Behaviour
{
    public bool levellaod;
    public GameObject?[] objectsToEnable = [];
    public GameObject?[] objectsToDisable = [];
    public float delay = 1f;
    public bool EnableWithDelay;
    public GameObject?[] objectsToDisableOnDisable = [];
    public GameObject?[] objectsToDisableOnEnable = [];

    protected override void OnEnable()
    {
        if (EnableWithDelay) StartCoroutine(ActivateAfterDelay());
        else ActivateObjects();
        if (levellaod) StartCoroutine(LoadMenuAfterDelay());
    }

    protected override void OnDisable()
    {
        foreach (var go in objectsToDisableOnDisable)
            if (go.Alive()) go.SetActive(false);
        foreach (var go in objectsToDisableOnEnable)
            if (go.Alive()) go.SetActive(true);
    }

    public void ActivateObjects()
    {
        // the lists must hold no empty entries; a missing one is skipped rather than crash the scene
        foreach (var go in objectsToEnable)
            if (go.Alive()) go.SetActive(true);
        foreach (var go in objectsToDisable)
            if (go.Alive()) go.SetActive(false);
    }

    private IEnumerator ActivateAfterDelay()
    {
        yield return new WaitForSeconds(delay);
        ActivateObjects();
    }

    private IEnumerator LoadMenuAfterDelay()
    {
        yield return new WaitForSeconds(delay);
        SceneManager.LoadScene(SceneNames.MainMenu);
    }
}
