/*
 * Start sets the game-wide time scale to 1 and, if onAwake is set, begins a coroutine that pairs
 * audioClips[i] with durations[i]; each call to StartSounds runs its own separate sequence.
 */
using System.Collections;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Plays a list of clips, each after its own wait (waits add up); clips may overlap.</summary>
public sealed class SoundPlayer : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip?[] audioClips = [];
    public float[] durations = [];
    public bool onAwake = true;

    protected override void Start()
    {
        Time.timeScale = 1f;
        if (onAwake) StartSounds();
    }

    public void StartSounds() => StartCoroutine(PlaySounds());

    private IEnumerator PlaySounds()
    {
        if (durations.Length < audioClips.Length)
            Log.Warning($"SoundPlayer on '{gameObject.name}': {audioClips.Length} clips but {durations.Length} waits; the clips without a wait are not played");
        int count = Math.Min(audioClips.Length, durations.Length);
        for (int i = 0; i < count; i++)
        {
            // The wait comes before its clip, so waits of 1 and 2 play the first clip after about
            // 1 second and the second after about 3.
            yield return new WaitForSeconds(durations[i]);
            if (audioSource.Alive()) audioSource.PlayOneShot(audioClips[i]);
        }
    }
}
