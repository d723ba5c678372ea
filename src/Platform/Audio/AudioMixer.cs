namespace MotoPursuit.Platform;

/// <summary>The level a voice answers to besides its own volume and the master volume.</summary>
public enum AudioBus : byte { Effects, Music }

/// <summary>
/// Software mixer: a fixed pool of voices summed into interleaved stereo float blocks. Everything runs on the
/// main thread (the device is fed by polling), so there are no locks. With a device the output pulls blocks with
/// <see cref="Mix"/>; without one the host calls <see cref="Advance"/> with the frame time, so voices end, loop
/// and start after their delay at the same moments either way. Steady-state mixing allocates nothing.
/// Voices are named by int ids that carry a generation, so a stale id never touches a reused voice; 0 is never
/// a valid id.
/// </summary>
public sealed partial class AudioMixer
{
    public const int DefaultSampleRate = 44100;
    public const int DefaultVoiceCount = 64;
    public const float MaxPitch = 16f;
    /// <summary>Largest volume or gain a voice accepts (above 1 boosts a quiet clip).</summary>
    public const float MaxLevel = 16f;

    private const int SlotBits = 10;
    private const int SlotMask = (1 << SlotBits) - 1;
    private const int GenerationMask = (1 << (31 - SlotBits)) - 1;
    // Volume, gain and pan changes glide over this many frames instead of stepping (no zipper noise), and a
    // stopped voice fades out over it instead of cutting off with a click.
    private const int RampFrames = 256;

    /// <summary>The mixer the runtime's audio components use. A fresh mixer nobody listens to until a host sets one.</summary>
    public static AudioMixer Current { get; internal set; } = new();

    private enum VoiceState : byte { Free, Playing, Releasing }

    private struct Voice
    {
        public VoiceState State;
        public AudioBus Bus;
        public AudioClip? Clip;
        public object? Owner;
        public int Generation;
        public long Sequence;
        public bool Loop, Paused, OneShot, Started;
        public float Volume, Pitch, Pan, Gain;
        public double Position;      // in clip frames
        public long DelayFrames;     // output frames still to wait before the first sample
        public int ReleaseLeft;      // output frames of fade-out left while releasing
        public int PauseFadeLeft;    // output frames of fade-out left after a pause
        public double FadePosition;  // where that fade reads: the held position stays put
        public float AppliedLeft, AppliedRight;
        public long FadeTotal;       // output frames of a volume fade, 0 when none runs
        public long FadeDone;
        public float FadeFrom, FadeTo;
        public bool FadeStops;       // the voice ends when the fade reaches silence
    }

    private readonly Voice[] voices;
    private long sequence;
    private int nextGeneration = 1;
    private double advanceRemainder;
    private float master = 1f;
    private readonly float[] buses = [1f, 1f];

    public AudioMixer(int voiceCount = DefaultVoiceCount, int sampleRate = DefaultSampleRate)
    {
        if (voiceCount < 1 || voiceCount > SlotMask + 1) throw new ArgumentOutOfRangeException(nameof(voiceCount));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        voices = new Voice[voiceCount];
        this.sampleRate = sampleRate;
    }

    public int sampleRate { get; }
    public int voiceCount => voices.Length;

    /// <summary>Scales everything the mixer outputs, 0 … 1.</summary>
    public float masterVolume { get => master; set => master = Mathf.Clamp01(value); }

    /// <summary>The level of one bus, 0 … 1 (both start at 1); changes glide like a voice's volume.</summary>
    public float GetBusVolume(AudioBus bus) => buses[(int)bus];

    public void SetBusVolume(AudioBus bus, float volume) => buses[(int)bus] = Mathf.Clamp01(float.IsNaN(volume) ? 0f : volume);

    /// <summary>Voices that are playing, paused, waiting for their delay or fading out.</summary>
    public int busyVoices
    {
        get
        {
            int n = 0;
            foreach (ref readonly Voice v in voices.AsSpan()) if (v.State != VoiceState.Free) n++;
            return n;
        }
    }

    // ---- starting voices ----

    /// <summary>Starts a voice at the beginning of the clip. Returns its id, or 0 for a null or empty clip.</summary>
    public int Play(AudioClip? clip, float volume = 1f, float pitch = 1f, bool loop = false, float pan = 0f, float gain = 1f, object? owner = null, AudioBus bus = AudioBus.Effects)
        => Start(clip, volume, pitch, loop, pan, gain, 0, false, owner, bus);

    /// <summary>As <see cref="Play"/>, with the first sample heard after <paramref name="delaySeconds"/> of audio time.</summary>
    public int PlayDelayed(AudioClip? clip, double delaySeconds, float volume = 1f, float pitch = 1f, bool loop = false, float pan = 0f, float gain = 1f, object? owner = null, AudioBus bus = AudioBus.Effects)
    {
        long delay = Frames(delaySeconds);
        return Start(clip, volume, pitch, loop, pan, gain, delay, false, owner, bus);
    }

    /// <summary>Fire-and-forget playback that overlaps whatever else plays; the first to be stolen when the pool is full.</summary>
    public int PlayOneShot(AudioClip? clip, float volume = 1f, float pitch = 1f, float pan = 0f, float gain = 1f, object? owner = null)
        => Start(clip, volume, pitch, false, pan, gain, 0, true, owner, AudioBus.Effects);

    /// <summary>
    /// Starts <paramref name="clip"/> from silence and fades it up to <paramref name="volume"/> while the voice
    /// <paramref name="from"/> (if it exists) fades out and ends, both over <paramref name="seconds"/> with
    /// equal-power curves, so the level holds through the change. Returns the new voice's id.
    /// </summary>
    public int CrossFade(int from, AudioClip? clip, double seconds, float volume = 1f, bool loop = true, AudioBus bus = AudioBus.Music, object? owner = null)
    {
        FadeOut(from, seconds);
        int id = Start(clip, 0f, 1f, loop, 0f, 1f, 0, false, owner, bus);
        Fade(id, volume, seconds);
        return id;
    }

    private long Frames(double seconds) => seconds > 0 ? (long)Math.Round(seconds * sampleRate) : 0;

    private int Start(AudioClip? clip, float volume, float pitch, bool loop, float pan, float gain, long delayFrames, bool oneShot, object? owner, AudioBus bus)
    {
        if (clip == null || clip.samples == 0) return 0;
        int slot = FindFreeSlot();
        if (slot < 0) slot = ChooseVictim();
        ref Voice v = ref voices[slot];
        int generation = nextGeneration;
        nextGeneration = nextGeneration == GenerationMask ? 1 : nextGeneration + 1;
        v = new Voice
        {
            State = VoiceState.Playing,
            Bus = bus,
            Clip = clip,
            Owner = owner,
            Generation = generation,
            Sequence = ++sequence,
            Loop = loop,
            OneShot = oneShot,
            Volume = Level(volume),
            Pitch = PitchOf(pitch),
            Pan = PanOf(pan),
            Gain = Level(gain),
            DelayFrames = delayFrames,
        };
        return (generation << SlotBits) | slot;
    }

    private int FindFreeSlot()
    {
        for (int i = 0; i < voices.Length; i++) if (voices[i].State == VoiceState.Free) return i;
        return -1;
    }

    // Fading voices go first, then the quietest (oldest on a tie) of the one-shots and other non-looping
    // voices, then a loop, so the long-running loops keep going under a burst of effects; music goes last.
    private int ChooseVictim()
    {
        int best = -1;
        int bestRank = int.MaxValue;
        float bestLoudness = float.MaxValue;
        long bestSequence = long.MaxValue;
        for (int i = 0; i < voices.Length; i++)
        {
            ref Voice v = ref voices[i];
            int rank = v.State == VoiceState.Releasing ? 0 : v.Bus == AudioBus.Music ? 4 : v.OneShot ? 1 : !v.Loop ? 2 : 3;
            float loudness = v.Volume * v.Gain;
            bool better = rank < bestRank
                || (rank == bestRank && (loudness < bestLoudness - 1e-6f
                    || (MathF.Abs(loudness - bestLoudness) <= 1e-6f && v.Sequence < bestSequence)));
            if (!better) continue;
            best = i;
            bestRank = rank;
            bestLoudness = loudness;
            bestSequence = v.Sequence;
        }
        return best;
    }

    // ---- controlling voices ----

    private int Find(int id)
    {
        if (id <= 0) return -1;
        int slot = id & SlotMask;
        if (slot >= voices.Length) return -1;
        ref Voice v = ref voices[slot];
        return v.State == VoiceState.Playing && v.Generation == id >> SlotBits ? slot : -1;
    }

    /// <summary>The voice exists: playing, waiting for its delay or paused (not stopped, not finished).</summary>
    public bool Exists(int id) => Find(id) >= 0;

    /// <summary>The voice exists and is not paused (a voice waiting for its delay counts as playing).</summary>
    public bool IsPlaying(int id)
    {
        int s = Find(id);
        return s >= 0 && !voices[s].Paused;
    }

    public bool IsPaused(int id)
    {
        int s = Find(id);
        return s >= 0 && voices[s].Paused;
    }

    /// <summary>Ends the voice; its id is dead at once. A voice being heard fades out over a few milliseconds.</summary>
    public void Stop(int id)
    {
        int s = Find(id);
        if (s >= 0) Release(ref voices[s]);
    }

    private static void Release(ref Voice v)
    {
        if (v.Paused)
        {
            if (v.PauseFadeLeft == 0) { Free(ref v); return; }
            // Still fading after a pause: let that fade finish as the release.
            v.Position = v.FadePosition;
            v.ReleaseLeft = v.PauseFadeLeft;
            v.PauseFadeLeft = 0;
            v.Paused = false;
            v.State = VoiceState.Releasing;
            return;
        }
        if (v.DelayFrames > 0 || !v.Started) { Free(ref v); return; }
        v.State = VoiceState.Releasing;
        v.ReleaseLeft = RampFrames;
    }

    // A voice being heard fades out when paused and fades back in from its held position, so neither clicks.
    private static void Pause(ref Voice v, bool paused)
    {
        if (v.Paused == paused) return;
        v.Paused = paused;
        if (paused && v.Started && v.DelayFrames == 0)
        {
            v.PauseFadeLeft = RampFrames;
            v.FadePosition = v.Position;
        }
        else v.PauseFadeLeft = 0;
    }

    private static void Free(ref Voice v)
    {
        v.State = VoiceState.Free;
        v.Clip = null;
        v.Owner = null;
    }

    public void StopAll()
    {
        for (int i = 0; i < voices.Length; i++) if (voices[i].State == VoiceState.Playing) Release(ref voices[i]);
    }

    /// <summary>Sets the voice's volume (gliding over a few milliseconds); ends a fade in progress.</summary>
    public void SetVolume(int id, float volume)
    {
        int s = Find(id);
        if (s < 0) return;
        voices[s].Volume = Level(volume);
        voices[s].FadeTotal = 0;
        voices[s].FadeStops = false;
    }

    public float GetVolume(int id) { int s = Find(id); return s >= 0 ? voices[s].Volume : 0f; }

    /// <summary>
    /// Moves the voice's volume to <paramref name="volume"/> over <paramref name="seconds"/> of audio time (an
    /// equal-power curve: rising fast first, falling slowly first). A paused voice's fade waits with it.
    /// </summary>
    public void Fade(int id, float volume, double seconds) => BeginFade(id, volume, seconds, false);

    /// <summary>Fades the voice to silence over <paramref name="seconds"/>, then ends it. Its id stays valid until then.</summary>
    public void FadeOut(int id, double seconds) => BeginFade(id, 0f, seconds, true);

    /// <summary>True while a fade of the voice runs.</summary>
    public bool IsFading(int id) { int s = Find(id); return s >= 0 && voices[s].FadeTotal > 0; }

    private void BeginFade(int id, float volume, double seconds, bool stop)
    {
        int s = Find(id);
        if (s < 0) return;
        ref Voice v = ref voices[s];
        long frames = Frames(seconds);
        if (frames == 0)
        {
            v.FadeTotal = 0;
            v.FadeStops = false;
            if (stop) Release(ref v);
            else v.Volume = Level(volume);
            return;
        }
        v.FadeFrom = v.Volume;
        v.FadeTo = Level(volume);
        v.FadeTotal = frames;
        v.FadeDone = 0;
        v.FadeStops = stop;
    }

    public AudioBus GetBus(int id) { int s = Find(id); return s >= 0 ? voices[s].Bus : AudioBus.Effects; }
    public void SetBus(int id, AudioBus bus) { int s = Find(id); if (s >= 0) voices[s].Bus = bus; }
    public void SetPitch(int id, float pitch) { int s = Find(id); if (s >= 0) voices[s].Pitch = PitchOf(pitch); }
    public void SetLoop(int id, bool loop) { int s = Find(id); if (s >= 0) voices[s].Loop = loop; }
    public void SetPaused(int id, bool paused) { int s = Find(id); if (s >= 0) Pause(ref voices[s], paused); }

    /// <summary>Per-frame spatial terms: distance gain (see <see cref="Attenuation"/>) and stereo pan −1 … 1.</summary>
    public void SetSpatial(int id, float gain, float pan)
    {
        int s = Find(id);
        if (s < 0) return;
        voices[s].Gain = Level(gain);
        voices[s].Pan = PanOf(pan);
    }

    /// <summary>Playback position in seconds within the clip (0 while waiting for a delayed start).</summary>
    public float GetTime(int id)
    {
        int s = Find(id);
        return s < 0 ? 0f : (float)(voices[s].Position / voices[s].Clip!.sampleRate);
    }

    /// <summary>Moves the playback position; clamped to the clip (wrapped for a loop).</summary>
    public void SetTime(int id, float seconds)
    {
        int s = Find(id);
        if (s < 0) return;
        ref Voice v = ref voices[s];
        int n = v.Clip!.samples;
        double frames = float.IsFinite(seconds) ? Math.Max(0, seconds * (double)v.Clip.sampleRate) : 0;
        v.Position = v.Loop ? Wrap(frames, v.Clip.loopStart, n) : Math.Min(frames, n);
    }

    // Owner-wide operations let a sound source drive its main voice and its one-shots together.

    public void StopOwner(object owner)
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].State == VoiceState.Playing && ReferenceEquals(voices[i].Owner, owner)) Release(ref voices[i]);
    }

    public void SetOwnerPaused(object owner, bool paused)
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].State == VoiceState.Playing && ReferenceEquals(voices[i].Owner, owner)) Pause(ref voices[i], paused);
    }

    public void SetOwnerSpatial(object owner, float gain, float pan)
    {
        gain = Level(gain);
        pan = PanOf(pan);
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].State != VoiceState.Playing || !ReferenceEquals(voices[i].Owner, owner)) continue;
            voices[i].Gain = gain;
            voices[i].Pan = pan;
        }
    }

    // Game formulas can produce NaN or infinity (a division by a zero speed); none of it may reach the device.
    private static float Level(float x) => x > 0f ? MathF.Min(x, MaxLevel) : 0f;
    private static float PitchOf(float x) => float.IsNaN(x) ? 1f : Mathf.Clamp(x, 0f, MaxPitch);
    private static float PanOf(float x) => float.IsNaN(x) ? 0f : Mathf.Clamp(x, -1f, 1f);

    // A position past the end of a loop comes back into its repeating part, start … n.
    private static double Wrap(double frames, int start, int n)
    {
        if (frames < n) return frames;
        int span = n - start;
        double w = start + (frames - start - Math.Floor((frames - start) / span) * span);
        return w < start || w >= n ? start : w;
    }
}
