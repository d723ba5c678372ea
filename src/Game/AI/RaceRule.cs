using System.Collections;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// A race level's finish: the player must be first across the line. An AI bike over it first loses the race
/// there and then — the screen names the winner and the results follow a second later, as when a chased
/// opponent escapes — and is stored as a plain failure, since no suspect got away.
/// </summary>
public sealed class RaceRule : Behaviour
{
    public RaceFinish? finish;
    /// <summary>The level's hint line, where the winner is named.</summary>
    public Text? line;
    public float resultsDelay = 1f;
    /// <summary>The AI bike that won, once one has.</summary>
    public BikeControlAI? winner;

    protected override void OnTriggerEnter(Collider other)
    {
        if (GameConstants.levelCompleted || GameConstants.isLevelFailed || winner.Alive()) return;
        var ai = other.GetComponentInParent<BikeControlAI>();
        if (!ai.Alive() || !ai!.isAIBike) return;
        winner = ai;
        GameConstants.isLevelFailed = true;
        KeyValueStore.Current.SetString(ProgressKeys.LevelState, ProgressKeys.StateFail);
        KeyValueStore.Current.Save();
        Log.Info($"race: {ai.gameObject.name} crossed the line first; the race is lost");
        if (ReviveDialog.instance.Alive()) ReviveDialog.instance!.SetActive(false);
        if (line.Alive())
        {
            line!.text = LostText;
            line.gameObject.SetActive(true);
        }
        StartCoroutine(Results());
    }

    public const string LostText = "A RIVAL CROSSED THE LINE FIRST - RACE LOST";

    private IEnumerator Results()
    {
        if (MobileControls.instance.Alive()) MobileControls.instance!.gameObject.SetActive(false);
        yield return new WaitForSeconds(resultsDelay);
        MissionScenes.Load(SceneNames.GameOver);
    }
}
