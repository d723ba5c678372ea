namespace MotoPursuit.Platform;

/// <summary>Fades, disables and hides from the pointer everything below it.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    private bool blocksRaycastsValue = true;

    /// <summary>Whether the pointer can hit anything below it.</summary>
    public bool blocksRaycasts
    {
        get => blocksRaycastsValue;
        set
        {
            if (blocksRaycastsValue == value) return;
            blocksRaycastsValue = value;
            UiSystem.HitTestChanged();
        }
    }
    /// <summary>Stops the groups above from affecting this subtree.</summary>
    public bool ignoreParentGroups;

    /// <summary>Whether the groups around <paramref name="go"/> let controls be used.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (Transform? t = go.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponentNoAlloc<CanvasGroup>(false);
            if (g is null || !g.isActiveAndEnabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }
}
