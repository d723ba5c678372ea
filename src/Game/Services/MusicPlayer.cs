using MotoPursuit.Game.Content.Levels;
using MotoPursuit.Game.Content.Sounds;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The run's music, one player kept across scene loads: the menu theme on the title, menu and shop, the
/// riding track of the region in a level, the results theme after a ride (its fanfare only for a won one). A new scene's track cross-fades in
/// over the old one; while the game's time stands still (the pause dialog, a full-screen ad) the music sinks
/// to a murmur. It plays on the mixer's music bus, so the player's music volume sets its level.
/// Tracks are rendered on a worker thread when first wanted (the old track plays on meanwhile), or ahead while
/// the one before plays (the chosen region's ride under the menu, the results under a ride); the last few are
/// kept. Nothing is rendered while no sound device hears the game.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    public static MusicPlayer? instance;

    /// <summary>The music's own level under the engine and effects, before the player's music volume.</summary>
    public float volume = 0.7f;
    public float crossFadeSeconds = 1.5f;
    /// <summary>The results theme opens on a fanfare after a won ride: it comes in fast.</summary>
    public float resultsFadeSeconds = 0.3f;
    /// <summary>Share of the volume left while the game's time stands still.</summary>
    public float heldVolume = 0.35f;
    public float holdFadeSeconds = 0.4f;
    /// <summary>Render and play even when no sound device hears the mixer (tools and tests).</summary>
    public bool playUnheard;
    /// <summary>Above 0: only this many bars of each loop are rendered (a quick version).</summary>
    public int loopBars;
    /// <summary>Rendered tracks kept besides the one playing, for coming back to them without a wait.</summary>
    public int keptTracks = 2;

    [NonSerialized] private readonly List<AudioClip> rendered = new();   // most recently used last
    [NonSerialized] private readonly HashSet<string> failed = new(StringComparer.Ordinal);
    [NonSerialized] private Task<AudioClip>? job;
    [NonSerialized] private string? jobTrack;
    [NonSerialized] private CancellationTokenSource? jobCancel;
    [NonSerialized] private int voice;
    [NonSerialized] private float appliedVolume;
    [NonSerialized] private AudioSystem? audio;
    [NonSerialized] private string? lastScene;

    /// <summary>The track the active scene asks for (null before the first scene that has one).</summary>
    public string? wantedTrack { get; private set; }
    /// <summary>The track being heard (or fading in).</summary>
    public string? playingTrack { get; private set; }
    /// <summary>The mixer voice of the playing track (0: none).</summary>
    public int playingVoice => voice;

    /// <summary>The run's player, made the first time (by the first scene).</summary>
    public static MusicPlayer Build()
    {
        if (instance.Alive()) return instance!;
        return new GameObject("MusicPlayer").AddComponent<MusicPlayer>();
    }

    /// <summary>The track a scene plays; null for scenes without music of their own (development scenes keep what plays).</summary>
    public static string? TrackFor(string scene)
    {
        if (scene is SceneNames.Splash or SceneNames.MainMenu or SceneNames.ShopScene) return GameMusic.Menu;
        if (scene == SceneNames.GameOver) return GameMusic.Results;
        if (scene == SceneNames.GamePlayTraining) return GameMusic.Ride(LevelThemes.ForRegion(GameConstants.RegionEnum.TRAINING));
        if (scene.StartsWith(SceneNames.GamePlayPrefix, StringComparison.Ordinal)
            && Enum.TryParse(scene[SceneNames.GamePlayPrefix.Length..], false, out GameConstants.RegionEnum region)
            && Enum.IsDefined(region) && scene == SceneNames.GamePlay(region))
            return GameMusic.Ride(LevelThemes.ForRegion(region));
        return null;
    }

    protected override void Awake()
    {
        if (instance.Alive() && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        audio = Runtime.Current?.GetSystem<AudioSystem>();
    }

    private AudioMixer Mixer => audio?.Mixer ?? AudioMixer.Current;

    protected override void Update()
    {
        if (instance != this) return;
        string scene = SceneManager.GetActiveScene().name;
        if (!ReferenceEquals(scene, lastScene))
        {
            lastScene = scene;
            if (TrackFor(scene) is { } track) wantedTrack = track;
        }
        if (!playUnheard && audio is not { IsHeard: true }) return;

        Collect();
        if (wantedTrack != null && wantedTrack != playingTrack && !failed.Contains(wantedTrack))
        {
            if (Rendered(wantedTrack) is { } clip) Play(clip);
            else if (jobTrack != wantedTrack) Begin(wantedTrack);
        }
        else if (job == null && NextLikely() is { } next && Rendered(next) == null && !failed.Contains(next))
            Begin(next);   // made while this one plays, so the next scene starts with its own music
        Hold();
    }

    // The menu leads to the chosen region's ride, a ride to the results, the results to the next ride.
    private string? NextLikely()
    {
        if (playingTrack == null) return null;
        string ride = GameMusic.Ride(LevelThemes.ForRegion(GameConstants.selectedRegion));
        return playingTrack == GameMusic.Results || playingTrack == GameMusic.Menu ? ride : GameMusic.Results;
    }

    private AudioClip? Rendered(string track)
    {
        foreach (var clip in rendered) if (clip.name == track) return clip;   // no closure: this runs every frame
        return null;
    }

    /// <summary>The track is rendered and kept, ready to play at once.</summary>
    public bool IsReady(string track) => Rendered(track) != null;

    private void Begin(string track)
    {
        jobCancel?.Cancel();
        jobCancel = new CancellationTokenSource();
        var token = jobCancel.Token;
        int bars = loopBars;
        jobTrack = track;
        job = Task.Run(() => GameMusic.Render(track, bars, token), token);
    }

    // Takes in a finished render; a failed one is given up (one log line) rather than tried every frame.
    private void Collect()
    {
        if (job is not { IsCompleted: true } done) return;
        string track = jobTrack!;
        job = null;
        jobTrack = null;
        if (done.IsCompletedSuccessfully) Keep(done.Result);
        else if (!done.IsCanceled)
        {
            failed.Add(track);
            Log.Warning($"Music: the track {track} could not be made ({done.Exception?.GetBaseException().Message}); playing on without it");
        }
    }

    private void Keep(AudioClip clip)
    {
        rendered.RemoveAll(c => c.name == clip.name);
        rendered.Add(clip);
        while (rendered.Count > keptTracks + 1)
        {
            int oldest = rendered.FindIndex(c => c.name != playingTrack && c.name != wantedTrack);
            if (oldest < 0) break;
            rendered.RemoveAt(oldest);
        }
    }

    private void Play(AudioClip clip)
    {
        // a won ride gets the fanfare; after a lost one the calm loop comes in on its own
        bool fanfare = clip.name == GameMusic.Results && KeyValueStore.Current.GetString(ProgressKeys.LevelState, "") == ProgressKeys.StateComplete;
        float seconds = fanfare ? resultsFadeSeconds : crossFadeSeconds;
        appliedVolume = TargetVolume();
        voice = Mixer.CrossFade(voice, clip, seconds, appliedVolume, loop: true, bus: AudioBus.Music, owner: this);
        if (clip.name == GameMusic.Results && !fanfare) Mixer.SetTime(voice, clip.loopStart / (float)clip.sampleRate);
        playingTrack = clip.name;
        Keep(clip);   // now the most recently used
    }

    private float TargetVolume() => volume * (Time.timeScale == 0f ? heldVolume : 1f);

    // Sinks while the game's time stands still and comes back with it; a cross-fade in progress keeps its course.
    private void Hold()
    {
        float target = TargetVolume();
        if (voice == 0 || target == appliedVolume) return;
        var mixer = Mixer;
        if (!mixer.Exists(voice)) { voice = 0; playingTrack = null; return; }
        appliedVolume = target;
        mixer.Fade(voice, target, holdFadeSeconds);
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        jobCancel?.Cancel();
        Mixer.Stop(voice);
        voice = 0;
    }
}
