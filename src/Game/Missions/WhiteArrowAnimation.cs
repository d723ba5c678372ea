/*
 * Each beat switches picture i off and the next one on, in a coroutine started on enable; a list
 * shorter than five ends it at once.
 */
using System.Collections;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Flashes a row of five arrow pictures one after another, 0.175 s each.</summary>
public sealed class WhiteArrowAnimation : Behaviour
{
    public GameObject?[] arrowSprite = [];
    public int i;

    private static readonly WaitForSeconds Beat = new(0.175f);

    protected override void OnEnable() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        while (arrowSprite.Length >= 5)
        {
            // After the fifth picture i is 5, so the row restarts with picture 0 lit before the
            // next wait.
            if (i > 4)
            {
                i = 0;
                arrowSprite[0]?.SetActive(true);
            }
            yield return Beat;
            arrowSprite[i]?.SetActive(false);
            if (i <= 3) arrowSprite[i + 1]?.SetActive(true);
            i++;
        }
    }
}
