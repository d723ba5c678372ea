/*
 * Opens the results scene for a test with a chosen stored outcome and gives access to the screen,
 * the store and what the scene reported. The constructor starts a game, replaces the static ad,
 * analytics and link services, sets the region and level time, runs the caller's key writer on the
 * store, and then loads "GameOver". That order matters, because the scene has to find the services
 * and keys in place when it starts. These services are process-wide statics, so a fixture must be
 * disposed before the next one is opened.
 */
using MotoPursuit.Platform;
using Region = MotoPursuit.Game.GameConstants.RegionEnum;

namespace MotoPursuit.Game.Tests.Results;

/// <summary>
/// The results scene reached the way a level reaches it: keys stored, then "GameOver" loaded. The scenes it
/// leaves for are stand-ins when the real ones are not in the build yet.
/// </summary>
public sealed class ResultsFixture : IDisposable
{
    public TestGame Game { get; }
    public FakeAdService? Ads { get; }
    public LocalAnalytics Events { get; } = new();
    public List<string> Opened { get; } = new();

    private ResultsFixture(Action<KeyValueStore> keys, Region region, bool ads, bool videoReady, float levelTime)
    {
        Game = TestGame.StartWith(_ => { }, extra: r =>
        {
            // Registers an empty scene for a gameplay or menu name only where the registry has
            // none, so a real scene keeps its place and leaving the results screen still has
            // somewhere to go.
            foreach (var name in SceneNames.BuildList.Where(n => n.StartsWith(SceneNames.GamePlayPrefix, StringComparison.Ordinal)).Append(SceneNames.MainMenu))
                if (!r.Contains(name)) r.Register(name, _ => { });
        });
        // With ads false, Ads stays null and the current ad service is not replaced here.
        if (ads) AdService.Current = Ads = new FakeAdService { RewardedReady = videoReady };
        Analytics.Current = Events;
        Analytics.EventLog = Events;
        UrlOpener.Current = new RecordingOpener(Opened);
        GameConstants.selectedRegion = region;
        GameConstants.levelTime = levelTime;
        keys(Game.Store);
        SceneManager.LoadScene(SceneNames.GameOver);
        // Two frames let the load take effect, so that the search below can find the screen.
        Game.Step(2);
        Screen = EngineObject.FindObjectOfType<GameOver>()!;
        Assert.NotNull(Screen);
    }

    public static ResultsFixture Open(Action<KeyValueStore> keys, Region region = Region.REGION1, bool ads = true, bool videoReady = true, float levelTime = 75f)
        => new(keys, region, ads, videoReady, levelTime);

    /// <summary>A won level: "Level", the region's unlocked count, coins, and the first bikes already given.</summary>
    public static Action<KeyValueStore> Won(int level, int unlocked, int coins = 0, Region region = Region.REGION1, string rateUs = GameOver.RatedValue) => s =>
    {
        s.SetString(ProgressKeys.LevelState, ProgressKeys.StateComplete);
        s.SetInt(ProgressKeys.Level, level);
        s.SetInt(GameConstants.RegionKey(region), unlocked);
        s.SetInt(ProgressKeys.Currency, coins);
        s.SetInt(ProgressKeys.BikeKey(2), 1);
        s.SetInt(ProgressKeys.BikeKey(3), 1);
        s.SetInt(ProgressKeys.BikeKey(4), 1);
        s.SetString(ProgressKeys.RateUs, rateUs);
    };

    public GameOver Screen { get; }
    public KeyValueStore Store => Game.Store;
    public int Coins => Store.GetInt(ProgressKeys.Currency, 0);
    public string Scene => SceneManager.GetActiveScene().name;
    public IEnumerable<string> Design => Events.Events.Where(e => e.Kind == "design").Select(e => e.Name);

    /// <summary>
    /// Levels count from 1 and the cash tables from 0, so level 1 adds the two entries at index 0.
    /// </summary>
    public static int Award(int level) => GameOverScene.LevelSuccessCash[level - 1] + GameOverScene.LevelSuccessTimeCash[level - 1];

    public static bool Shown(GameObject? go) => go.Alive() && go.activeInHierarchy;

    /// <summary>Presses a Next-type button and lets the scene load happen.</summary>
    public void Next(int status)
    {
        Screen._NextButtonClick(status);
        Game.Step(2);
    }

    private sealed class RecordingOpener(List<string> opened) : IUrlOpener
    {
        public bool Open(string url)
        {
            opened.Add(url);
            return true;
        }
    }

    public void Dispose()
    {
        Analytics.Current = null;
        Analytics.EventLog = null;
        UrlOpener.Current = null;
        Game.Dispose();
        AdService.Current = null;
    }
}
