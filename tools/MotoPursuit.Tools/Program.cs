/*
 * Runs one tool chosen by the first command-line argument: Main looks the name up in a table of
 * Run methods, passes on the remaining arguments and returns the tool's exit code.
 */
namespace MotoPursuit.Tools;

internal static class Program
{
    /// <summary>
    /// Names match by ordinal comparison, so case matters. The usage text lists these keys, so a
    /// new entry appears there by itself.
    /// </summary>
    private static readonly Dictionary<string, Func<string[], int>> Tools = new(StringComparer.Ordinal)
    {
        ["store-kill-test"] = StoreKillTest.Run,
        ["core-bench"] = CoreBenchmark.Run,
        ["physics-bench"] = PhysicsBenchmark.Run,
        ["bike-bench"] = BikeBenchmark.Run,
        ["ui-bench"] = UiBenchmark.Run,
        ["render-bench"] = RenderBenchmark.Run,
        ["record-ride"] = RecordRide.Run,
        ["replay-ride"] = ReplayRide.Run,
        ["ai-bench"] = AiBenchmark.Run,
        ["monkey"] = Monkey.Run,
        ["anim-bench"] = AnimationBenchmark.Run,
        ["level-bench"] = LevelBenchmark.Run,
        ["level-shot"] = LevelShot.Run,
        ["music-wav"] = MusicWav.Run,
        ["music-parts"] = MusicParts.Run,
        ["music-stall"] = MusicStall.Run,
    };

    private static int Main(string[] args)
    {
        // A missing or unknown name returns 2 without running anything.
        if (args.Length == 0 || !Tools.TryGetValue(args[0], out var tool))
        {
            Console.Error.WriteLine($"usage: MotoPursuit.Tools <tool> [args]; tools: {string.Join(", ", Tools.Keys)}");
            return 2;
        }
        return tool(args[1..]);
    }
}
