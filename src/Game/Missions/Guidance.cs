/*
 * Keeps one index into the help pages; the two step methods wrap it at the ends, then set each
 * page and dot from it.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Pages through the help pictures; each page has a dot whose first child is its highlight.</summary>
public sealed class Guidance : Behaviour
{
    public Transform?[] helpImages = [];
    public Transform?[] navButtons = [];
    public int currentIndex;

    public void Right()
    {
        if (helpImages.Length == 0) return;
        // With 3 pages, index 2 steps to 0 and index 0 to 1.
        currentIndex = currentIndex + 1 >= helpImages.Length ? 0 : currentIndex + 1;
        Show();
    }

    public void Left()
    {
        if (helpImages.Length == 0) return;
        currentIndex = currentIndex - 1 < 0 ? helpImages.Length - 1 : currentIndex - 1;
        Show();
    }

    private void Show()
    {
        // Runs only after a step, so the first page must already be on.
        for (int k = 0; k < helpImages.Length; k++)
        {
            helpImages[k]?.gameObject.SetActive(k == currentIndex);
            if (k < navButtons.Length && navButtons[k] is { childCount: > 0 } dot) dot.GetChild(0).gameObject.SetActive(k == currentIndex);
        }
    }
}
