/*
 * Sorts what enters the volume and ends the level or shows a hint. OnTriggerEnter filters the
 * collider, shows the text, then sends a finish to Won or LostChase and a player's failure to
 * Failed. Won and LostChase store the result and start CallAfterDelay, which waits, stages the end
 * scene only for a stored win and loads the GameOver scene. The static flags in GameConstants are
 * shared by all volumes, so a finish reached in one silences the others.
 */
using System.Collections;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// A mission volume, told apart by its object's name or tag: the finish ("LevelComplete"), a failure
/// ("GameOver") or a hint that shows its text. The level ends through the first finish or failure.
/// </summary>
public sealed class Hint : Behaviour
{
    public const string FinishName = "LevelComplete";
    public const string FailureName = "GameOver";

    public float levelCompleteDelay = 3f;
    public Text? _text;
    public string _textString = "";
    public GameObject? blocker;
    public int counter;
    public FinishStage? finishPoint;
    public MeshRenderer? thisRenderer;
    /// <summary>Seconds the end scene holds before the results scene.</summary>
    public float endSceneSeconds = 5.5f;
    /// <summary>What the end scene chose: the player's "Dance" or "Aim", the opponent's "Defeat" (0 when not set).</summary>
    public int danceChoice, aimChoice, defeatChoice;
    public bool endSceneStaged;

    protected override void Awake() => finishPoint = GetComponentInChildren<FinishStage>(true);

    /// <summary>
    /// The flag is static and outlives a scene, so it is cleared here or a win in one level would
    /// block the volumes of the next.
    /// </summary>
    protected override void Start() => GameConstants.levelCompleted = false;

    private bool IsFinish => gameObject.tag == FinishName || gameObject.name == FinishName;
    private bool IsFailure => gameObject.name == FailureName || gameObject.tag == FailureName;

    protected override void OnTriggerEnter(Collider other)
    {
        // A bike with BikeControlAI is ignored altogether, while a vehicle with only a
        // WaypointDriver passes and can win the chase below.
        if (other.gameObject.name == BikeDynamicSettings.DetectorName || other.GetComponentInParent<BikeControlAI>() is not null) return;
        if (GameConstants.levelCompleted || GameConstants.isLevelFailed) return;
        // The text comes before any check of who entered, and finish and failure volumes show
        // theirs too.
        if (_text.Alive() && _textString.Length > 0)
        {
            _text!.text = _textString;
            _text.gameObject.SetActive(true);
        }
        var bike = other.GetComponentInParent<BikeControl>();
        // Having a BikeControl is not enough: it must be the current instance, so another such
        // bike neither wins nor fails the level.
        bool player = bike.Alive() && bike == BikeControl.instance;
        var driver = other.GetComponentInParent<WaypointDriver>();
        // Whoever enters a finish, the method stops here, so the hint sound below does not play
        // for it.
        if (IsFinish)
        {
            if (player) Won();
            else if (driver.Alive()) LostChase();
            return;
        }
        if (IsFailure && player && !GameConstants.levelCompleted)
        {
            Failed(bike!);
            return;
        }
        if (SoundManager.instance.Alive()) SoundManager.instance!.PlaySound(SoundManager.instance.positiveSound1);
    }

    private void Won()
    {
        Log.Info("Player Bike Won ");
        // Lets this volume win once. The counter belongs to the volume and stays raised, whereas
        // levelCompleted is shared and is cleared by the Start of any Hint.
        if (counter != 0) return;
        if (thisRenderer.Alive()) thisRenderer!.enabled = false;
        if (finishPoint.Alive()) finishPoint!.Play();
        GameConstants.levelCompleted = true;
        // the achievement of this many opened levels in the region; a scene without the list skips it
        if (LocalAchievements.instance.Alive())
            LocalAchievements.instance!.UnlockAchievement(GameConstants.GetUnlockedLevels().ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (blocker.Alive()) blocker!.SetActive(false);
        // Stored before the coroutine starts, because CallAfterDelay reads this state back to
        // decide whether to stage the end scene.
        Store(ProgressKeys.StateComplete);
        var cam = BikeCamera.instance;
        if (cam.Alive() && cam!.endAnimationSound.Alive()) cam.endAnimationSound!.Play();
        StartCoroutine(CallAfterDelay(levelCompleteDelay));
        counter++;
    }

    /// <summary>
    /// The stored state differs from StateComplete, so the coroutine skips the end scene and the
    /// results load after 1 second.
    /// </summary>
    private void LostChase()
    {
        GameConstants.isLevelFailed = true;
        Log.Info("AI Bike Won ");
        Store(ProgressKeys.StateFailChase);
        if (ReviveDialog.instance.Alive()) ReviveDialog.instance!.SetActive(false);
        StartCoroutine(CallAfterDelay(1f));
    }

    private void Failed(BikeControl bike)
    {
        Log.Info($"failure volume '{gameObject.name}' entered at {bike.transform.position}");
        // A revive is offered only if none was used and a rewarded video is ready; otherwise the
        // failure is stored and the results load at once, with no delay. The offer leaves the
        // level undecided: no state is stored and no flag is set.
        if (GameConstants.alreadyRevived || !AdsManager.IsRewardedVideoAvailable(AdsManager.RewardedPlacement))
        {
            Store(ProgressKeys.StateFail);
            if (ReviveDialog.instance.Alive()) ReviveDialog.instance!.SetActive(false);
            MissionScenes.Load(SceneNames.GameOver);
            Destroy(gameObject);
            return;
        }
        if (ReviveDialog.instance.Alive()) ReviveDialog.instance!.SetActive(true);
        // Kinematic, so that forces and gravity do not move the bike on while the offer is open.
        if (bike.myBody is { } body) body.isKinematic = true;
    }

    private static void Store(string state)
    {
        KeyValueStore.Current.SetString(ProgressKeys.LevelState, state);
        KeyValueStore.Current.Save();
    }

    /// <summary>
    /// With the default times a win takes 3 + 5.5 = 8.5 seconds to reach the results, or 3 if the
    /// level has no end camera.
    /// </summary>
    public IEnumerator CallAfterDelay(float delay)
    {
        if (MobileControls.instance.Alive()) MobileControls.instance!.gameObject.SetActive(false);
        yield return new WaitForSeconds(delay);
        var level = Level.Instance;
        if (level.Alive() && level!.endCamera.Alive() && KeyValueStore.Current.GetString(ProgressKeys.LevelState) == ProgressKeys.StateComplete)
        {
            StageEndScene(level);
            yield return new WaitForSeconds(endSceneSeconds);
        }
        MissionScenes.Load(SceneNames.GameOver);
    }

    /// <summary>The end scene: both vehicles frozen on their end poses, the riders off them, the end camera on.</summary>
    private void StageEndScene(Level level)
    {
        endSceneStaged = true;
        var levelRoot = level.transform;
        var bike = BikeControl.instance;
        var opponent = ChaseOpponent.instance;
        // Decides between two endings: with an opponent the player takes the "Aim" pose with the
        // gun out, without one the player dances.
        bool withOpponent = opponent.Alive() && opponent!.driver.Alive();
        var dance = DanceAnimHandler.Instance;
        if (bike.Alive())
        {
            bike!.transform.SetParent(levelRoot, true);
            // Physics is switched off before the bike is placed, or it could push the bike off its
            // end pose.
            if (bike.myBody is { } body) body.isKinematic = true;
            if (level.BikeEndPos.Alive())
            {
                bike.transform.SetPositionAndRotation(level.BikeEndPos!.position, level.BikeEndPos.rotation);
                if (bike.bikeSetting.MainBody.Alive()) bike.bikeSetting.MainBody!.localRotation = System.Numerics.Quaternion.Identity;
            }
            var rider = bike.GetComponentInChildren<BikeAnimation>();
            if (rider.Alive())
            {
                rider!.ikActive = false;
                if (rider.Gun.Alive()) rider.Gun!.SetActive(withOpponent);
                // The rider leaves the bike after the bike has been placed and keeps its world
                // pose, so without a PlayerEndPos it stays where the bike carried it.
                rider.transform.SetParent(levelRoot, true);
                // The controller is swapped before "Aim" or "Dance" is set further down, so the
                // number goes to the new controller.
                if (rider.animator.Alive() && dance.Alive() && dance!.policeAnimator is not null) rider.animator!.runtimeAnimatorController = dance.policeAnimator;
                if (level.PlayerEndPos.Alive()) rider.transform.SetPositionAndRotation(level.PlayerEndPos!.position, level.PlayerEndPos.rotation);
            }
            // Both of the opponent's end poses are needed; if either is missing, the player dances
            // even though there is an opponent.
            if (withOpponent && level.EnemyEndPos.Alive() && level.EnemyBikeEndPos.Alive())
            {
                var driver = opponent!.driver!;
                if (driver.body is { } ob) ob.isKinematic = true;
                driver.enabled = false;
                opponent.transform.SetParent(levelRoot, true);
                opponent.transform.SetPositionAndRotation(level.EnemyBikeEndPos!.position, level.EnemyBikeEndPos.rotation);
                // The rider and its animator come from BikeAnimationAI when there is one,
                // otherwise from the opponent's own rider.
                var enemyRider = BikeAnimationAI.instance.Alive() ? BikeAnimationAI.instance!.transform : opponent.rider;
                Animator? enemyAnimator = BikeAnimationAI.instance.Alive() ? BikeAnimationAI.instance!.animator : opponent.rider.Alive() ? opponent.rider!.GetComponentInChildren<Animator>() : null;
                if (enemyRider.Alive())
                {
                    enemyRider!.SetParent(levelRoot, true);
                    enemyRider.SetPositionAndRotation(level.EnemyEndPos!.position, level.EnemyEndPos.rotation);
                }
                if (enemyAnimator.Alive() && dance.Alive() && dance!.enemyAnimator is not null) enemyAnimator!.runtimeAnimatorController = dance.enemyAnimator;
                aimChoice = 1;
                // The upper bound is exclusive, so this gives 1, 2 or 3 and leaves 0 to mean not
                // set.
                defeatChoice = System.Random.Shared.Next(1, 4);
                if (rider.Alive() && rider!.animator.Alive()) rider.animator!.SetInteger("Aim", aimChoice);
                if (enemyAnimator.Alive()) enemyAnimator!.SetInteger("Defeat", defeatChoice);
            }
            else
            {
                danceChoice = System.Random.Shared.Next(1, 4);
                if (rider.Alive() && rider!.animator.Alive()) rider.animator!.SetInteger("Dance", danceChoice);
            }
        }
        if (dance.Alive() && dance!.FadingScreen.Alive()) dance.FadingScreen!.SetActive(true);
        // Needs no check, since CallAfterDelay stages the scene only when the end camera is alive.
        level.endCamera!.gameObject.SetActive(true);
        level.endCamera.farClipPlane = 9000000f;
    }
}
