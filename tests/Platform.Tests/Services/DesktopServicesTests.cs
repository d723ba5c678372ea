/*
 * Checks the desktop URL opener, the desktop notifications and the local game services without
 * launching a program. Record stands in for the process launcher: the services call it with a
 * program path and arguments, and the tests read these back from started. xUnit builds a new
 * instance for each test case, so started begins empty, but the log is static, and tests that
 * inspect it clear it first.
 */
namespace MotoPursuit.Platform.Tests.Services;

public sealed class DesktopServicesTests
{
    private readonly List<(string program, string[] args)> started = new();

    public DesktopServicesTests() => Log.ToConsole = false;

    /// <summary>
    /// Returning true reports a successful start. The arguments are copied, so the record can't
    /// change with the caller's list.
    /// </summary>
    private bool Record(string program, IReadOnlyList<string> args)
    {
        started.Add((program, args.ToArray()));
        return true;
    }

    /// <summary>
    /// The rows cover other schemes, shell characters, quotes, user info, white space, a missing
    /// scheme and empty text. An &amp; is refused even in a query, while the ? and = in the next
    /// theory pass.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/game")]
    [InlineData("https://example.com/a;rm -rf ~")]
    [InlineData("https://example.com/$(reboot)")]
    [InlineData("https://example.com/`id`")]
    [InlineData("https://example.com/?a=1&b=2")]
    [InlineData("https://example.com/x|nc")]
    [InlineData("https://example.com/\"quoted\"")]
    [InlineData("https://user@example.com/")]
    [InlineData("https://example.com/ space")]
    [InlineData("https://example.com/\nsecond")]
    [InlineData("example.com/page")]
    [InlineData("")]
    public void The_opener_refuses_anything_but_a_plain_web_address_with_a_log_line(string url)
    {
        var opener = new DesktopUrlOpener(Record, "/usr/bin/xdg-open");
        Log.ClearRecent();
        Assert.False(opener.Open(url));
        Assert.Empty(started);
        Assert.Single(Log.Recent(), l => l.Contains("browser: refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second row shows that the normalised form is passed on: scheme and host in lower case,
    /// with the root slash added.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.example.game", "https://play.example.com/store/apps/details?id=com.example.game")]
    [InlineData("HTTP://Example.com", "http://example.com/")]
    public void A_web_address_goes_to_the_opener_as_its_one_argument(string url, string passed)
    {
        var opener = new DesktopUrlOpener(Record, "/usr/bin/xdg-open");
        Assert.True(opener.Open(url));
        var (program, args) = Assert.Single(started);
        Assert.Equal("/usr/bin/xdg-open", program);
        Assert.Equal([passed], args);
    }

    [Fact]
    public void Without_an_opener_program_nothing_is_started()
    {
        Assert.False(new DesktopUrlOpener(Record, null).Open("https://example.com/"));
        Assert.Empty(started);
    }

    [Fact]
    public void A_due_notification_goes_to_notify_send_with_its_texts_after_the_options()
    {
        using var scenes = new TestScenes();
        scenes.Start(_ => { });
        var notes = new DesktopNotifications("Test App", Record, "/usr/bin/notify-send");
        notes.Schedule(new LocalNotification("--help", "Click; $(id)", Color.blue, "bell"), TimeSpan.FromSeconds(0.5));
        notes.Schedule(new LocalNotification("Later", "cancelled", Color.blue, "bell"), TimeSpan.FromSeconds(0.6));
        // Delays run on the scene loop, so the test sets the clock: nothing is due at 0.3 s, the
        // first note goes out by 0.55 s, and CancelAll then removes the second before its 0.6 s.
        scenes.RunFor(0.3f);
        Assert.Empty(started);
        Assert.Equal(2, notes.Pending.Count);
        scenes.RunFor(0.25f);
        notes.CancelAll();
        scenes.RunFor(0.5f);
        var (program, args) = Assert.Single(started);
        Assert.Equal("/usr/bin/notify-send", program);
        // The "--" ends the options, so a title such as "--help" is taken as text. Each text stays
        // one argument, with its shell characters unchanged.
        Assert.Equal(["--app-name=Test App", "--", "--help", "Click; $(id)"], args);
        Assert.Empty(notes.Pending);
    }

    [Fact]
    public void Without_notify_send_a_notification_is_a_log_line()
    {
        var notes = new DesktopNotifications("Test App", Record, null);
        Log.ClearRecent();
        // Deliver is called directly, so this test needs no scene loop or delay.
        notes.Deliver(new LocalNotification("Reward", "Click To Claim Your Reward", Color.blue, "bell"));
        Assert.Empty(started);
        Assert.Contains(Log.Recent(), l => l.Contains("Reward: Click To Claim Your Reward", StringComparison.Ordinal));
    }

    [Fact]
    public void Game_services_remember_achievements_and_best_scores()
    {
        var gs = new LocalGameServices();
        gs.UnlockAchievement("1");
        gs.UnlockAchievement("1");
        gs.ReportScore("1", 300);
        gs.ReportScore("1", 200);
        // A repeated unlock adds no second entry, and the later, lower score of 200 does not
        // replace 300.
        Assert.Equal(["1"], gs.Achievements);
        Assert.Equal(300, gs.BestScores["1"]);
    }
}
