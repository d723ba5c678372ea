/*
 * Steps a police bike's lights through a repeating cycle and keeps its siren in line with
 * activeLight. Update counts timer down and moves lightNum on at zero, then sets the lights for
 * that step; switched off, it darkens the lights and mutes the siren.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The flashing light bar and siren of a police bike: red, dark, red, dark, blue, dark, blue, dark, pause.</summary>
public sealed class PoliceLights : Behaviour
{
    public bool activeLight = true;
    public float time = 20f;
    public AudioSource? policeAudioSource;
    public AudioClip?[] policeAudioClips = [];
    public Light?[] RedLights = [];
    public Light?[] BlueLights = [];
    public float timer;
    public int lightNum;

    private const int Steps = 12;

    protected override void Awake()
    {
        if (policeAudioSource.Alive() && policeAudioClips.Length > 0)
        {
            policeAudioSource.clip = RandomClip();
            policeAudioSource.Play();
        }
    }

    /// <summary>
    /// Needs at least one clip, as an empty array would make the index throw; both callers check
    /// the length first.
    /// </summary>
    private AudioClip? RandomClip() => policeAudioClips[Random.Shared.Next(policeAudioClips.Length)];

    protected override void Update()
    {
        if (activeLight)
        {
            // At a time of 20 a step lasts 1/20 s, so the twelve steps take about 0.6 s. A frame
            // advances one step at most.
            timer = Mathf.MoveTowards(timer, 0f, Time.deltaTime * time);
            if (timer == 0f)
            {
                timer = 1f;
                lightNum = lightNum >= Steps ? 1 : lightNum + 1;
            }
            if (policeAudioSource.Alive())
            {
                policeAudioSource.mute = false;
                if (!policeAudioSource.isPlaying) policeAudioSource.Play();
            }
            switch (lightNum)
            {
                case 1 or 3: Switch(RedLights, true); Switch(BlueLights, false); break;
                case 5 or 7: Switch(BlueLights, true); Switch(RedLights, false); break;
                // Steps 9 to 12 match no case, so the lights stay dark from step 8: that is the
                // pause.
                case 2 or 4 or 6 or 8: Switch(RedLights, false); Switch(BlueLights, false); break;
            }
        }
        else
        {
            // The mute check lets this run once per switch-off, so a new clip is not drawn every
            // frame.
            if (policeAudioSource.Alive() && !policeAudioSource.mute)
            {
                if (policeAudioClips.Length > 0) policeAudioSource.clip = RandomClip();
                policeAudioSource.mute = true;
            }
            Switch(RedLights, false);
            Switch(BlueLights, false);
        }
    }

    private static void Switch(Light?[] lights, bool on)
    {
        foreach (var l in lights)
            if (l.Alive()) l.enabled = on;
    }
}
