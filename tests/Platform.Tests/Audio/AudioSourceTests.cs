/*
 * Drives AudioSource components inside a small headless game instead of calling the mixer
 * directly. Start builds a one-scene host with a single speaker; a test then sets the source's
 * properties, lets the host run in steps of 1/60 s, and reads isPlaying and time. The last test
 * also mixes AudioMixer.Current itself, because loudness can only be judged from samples. Each
 * test disposes its host when it ends.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Platform.Tests.Audio;

public sealed class AudioSourceTests
{
    private static AudioClip Tone(float seconds) =>
        AudioClip.Create("tone", Enumerable.Range(0, (int)(44100 * seconds)).Select(i => MathF.Sin(i * 0.05f) * 0.5f).ToArray(), 44100, 1);

    /// <summary>
    /// The source comes into being while the scene is built, so it is null until host.Start has
    /// run. The setup callback runs inside the builder, after playOnAwake is switched off, so it
    /// can switch it on again before the scene starts.
    /// </summary>
    private static (HeadlessHost host, AudioSource source) Start(Action<GameObject, AudioSource>? setup = null)
    {
        var registry = new SceneRegistry();
        AudioSource source = null!;
        registry.Register(0, "Audio", _ =>
        {
            var go = new GameObject("Speaker");
            source = go.AddComponent<AudioSource>();
            source.playOnAwake = false;
            setup?.Invoke(go, source);
        });
        var host = new HeadlessHost(registry, 1f / 60f);
        host.Runtime.RethrowExceptions = true;
        host.Start();
        return (host, source);
    }

    /// <summary>
    /// The half-second clip lasts 0.5 / pitch seconds, checked 0.05 s before and after its end: at
    /// pitch 2 it still plays at 0.2 s and is over by 0.3 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void Main_voice_plays_for_the_clip_length_over_pitch_in_real_time(float pitch, float seconds)
    {
        var (host, source) = Start();
        using var _ = host;
        source.clip = Tone(0.5f);
        source.pitch = pitch;
        Time.timeScale = 0f; // a paused game still plays its sounds out
        source.Play();
        host.RunFor(seconds - 0.05f);
        Assert.True(source.isPlaying);
        host.RunFor(0.1f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Changing_the_clip_while_playing_stops_it_and_the_next_play_uses_the_new_clip()
    {
        var (host, source) = Start();
        using var _ = host;
        source.clip = Tone(2f);
        source.loop = true;
        source.Play();
        host.RunFor(0.2f);
        source.clip = source.clip; // the same clip changes nothing
        Assert.True(source.isPlaying);
        var shorter = Tone(0.3f);
        source.clip = shorter;
        Assert.False(source.isPlaying);
        // Left looping, the short clip would still be playing at the last check.
        source.loop = false;
        source.Play();
        host.RunFor(0.25f);
        Assert.True(source.isPlaying);
        host.RunFor(0.15f);
        Assert.False(source.isPlaying); // it was the 0.3 s clip that played
    }

    /// <summary>
    /// The first check comes at 0.45 s, just before the delay ends, the next at 0.65 s. By 1.65 s
    /// the 0.2 s clip has been looping for over a second. Play and Stop at the end take effect
    /// without a host step between them.
    /// </summary>
    [Fact]
    public void Delayed_start_loop_stop_and_disable()
    {
        var (host, source) = Start();
        using var _ = host;
        source.clip = Tone(0.2f);
        source.loop = true;
        source.PlayDelayed(0.5f);
        host.RunFor(0.45f);
        Assert.Equal(0f, source.time);
        host.RunFor(0.2f);
        Assert.True(source.time > 0f);
        host.RunFor(1f);
        Assert.True(source.isPlaying); // looping past its length
        source.enabled = false;
        Assert.False(source.isPlaying);
        source.enabled = true;
        source.Play();
        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled()
    {
        var (host, source) = Start((go, s) => { s.clip = Tone(1f); s.playOnAwake = true; });
        using var _ = host;
        Assert.True(source.isPlaying);
    }

    /// <summary>
    /// The near source and the listener share the origin, inside minDistance, so it is heard at
    /// full level. The far one is 400 away: inverse distance leaves about 2 / 400 of the level,
    /// well under the fifth allowed.
    /// </summary>
    [Fact]
    public void Positional_sound_fades_with_distance_and_mute_silences()
    {
        AudioSource near = null!, far = null!;
        var (host, _) = Start((go, s) =>
        {
            new GameObject("Ears").AddComponent<AudioListener>();
            near = s;
            far = new GameObject("Far").AddComponent<AudioSource>();
            far.transform.position = new Vector3(0, 0, 400);
            foreach (var src in new[] { near, far })
            {
                src.playOnAwake = false;
                src.spatialBlend = 1f;
                src.minDistance = 2f;
                src.maxDistance = 500f;
                src.clip = Tone(1f);
            }
        });
        using var h = host;
        var mixer = AudioMixer.Current;
        var buffer = new float[2 * 1024];

        float Level(AudioSource only)
        {
            (only == near ? far : near).mute = true;
            only.mute = false;
            only.Play();
            host.Step();
            mixer.Mix(buffer);
            // The second block overwrites the first, so the peak is taken after the start, when
            // gains have had time to settle.
            mixer.Mix(buffer);
            only.Stop();
            return buffer.Max(MathF.Abs);
        }

        float loud = Level(near), quiet = Level(far);
        Assert.True(loud > 0.1f, $"near level {loud}");
        Assert.True(quiet < loud * 0.2f, $"far {quiet} vs near {loud}");
        near.mute = true;
        near.Play();
        host.Step();
        mixer.Mix(buffer);
        mixer.Mix(buffer);
        Assert.True(buffer.Max(MathF.Abs) < 1e-4f);
    }
}
