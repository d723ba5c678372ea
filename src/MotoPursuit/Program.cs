/*
 * Maps the command line to an exit code: 2 for bad arguments, 0 after printing help, otherwise
 * whatever GameLauncher returns.
 */
using MotoPursuit.Game;
using MotoPursuit.Platform;

namespace MotoPursuit;

internal static class Program
{
    private static int Main(string[] args)
    {
        var (options, error) = LaunchOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"MotoPursuit: {error}");
            // Same value as GameLauncher.UsageError.
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        return GameLauncher.Run(options);
    }
}
