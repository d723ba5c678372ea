using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using MotoPursuit.Platform;

namespace MotoPursuit.Tools;

/// <summary>
/// Kill test of the key/value store's atomic save. A child process of this tool sets "counter" to n and
/// "text" to a string that depends on n, saves, then reports n on stdout, over and over. The parent kills it
/// with SIGKILL at a random moment, reads the store back and checks that it loaded without recovery (from the
/// file, or from the backup when the kill fell between the two renames of a save), that "counter" is the last
/// reported n or the one being saved when the kill came, and that "text" belongs to that same save.
/// Usage: store-kill-test [--rounds 200] [--min-ms 5] [--max-ms 80] [--seed N] [--dir DIR]
/// (--dir keeps the files; the default is a temporary directory removed after a passing run).
/// </summary>
public static class StoreKillTest
{
    public const string Command = "store-kill-test";

    private static readonly TimeSpan ReadyTimeout = TimeSpan.FromSeconds(30);

    public static int Run(string[] args)
    {
        var queue = new Queue<string>(args.SkipWhile((a, i) => i == 0 && a == Command));
        int rounds = 200, minMs = 5, maxMs = 80, seed = Environment.TickCount;
        string? dir = null;
        try
        {
            while (queue.Count > 0)
            {
                string option = queue.Dequeue();
                switch (option)
                {
                    case "--child": return RunChild(Take(queue, option));
                    case "--rounds": rounds = int.Parse(Take(queue, option), CultureInfo.InvariantCulture); break;
                    case "--min-ms": minMs = int.Parse(Take(queue, option), CultureInfo.InvariantCulture); break;
                    case "--max-ms": maxMs = int.Parse(Take(queue, option), CultureInfo.InvariantCulture); break;
                    case "--seed": seed = int.Parse(Take(queue, option), CultureInfo.InvariantCulture); break;
                    case "--dir": dir = Take(queue, option); break;
                    default: throw new ArgumentException($"unknown option {option}");
                }
            }
            if (rounds < 1 || minMs < 0 || maxMs < minMs) throw new ArgumentException("need --rounds >= 1 and 0 <= --min-ms <= --max-ms");
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine($"{Command}: {e.Message}");
            Console.Error.WriteLine($"usage: {Command} [--rounds N] [--min-ms N] [--max-ms N] [--seed N] [--dir DIR]");
            return 1;
        }
        return RunParent(rounds, minMs, maxMs, seed, dir);
    }

    private static string Take(Queue<string> queue, string option) =>
        queue.Count > 0 ? queue.Dequeue() : throw new ArgumentException($"{option} needs a value");

    /// <summary>The text saved with counter n: its length and characters vary with n.</summary>
    internal static string TextFor(int n)
    {
        string[] pieces = ["a", "Z", "\"", "\\", "\n", " ", "é", "日", "😀", "{", "]", "\t"];
        var text = new StringBuilder().Append(n.ToString(CultureInfo.InvariantCulture)).Append(':');
        int length = (int)((uint)n * 7919u % 3000u);
        for (int i = 0; i < length; i++) text.Append(pieces[(n + i) % pieces.Length]);
        return text.ToString();
    }

    private static int RunChild(string dir)
    {
        // Info lines would mix with the numbers on stdout; warnings still reach stderr.
        Log.ConsoleLevel = LogLevel.Warning;
        var store = KeyValueStore.Open(Path.Combine(dir, KeyValueStore.FileName));
        int n = store.GetInt("counter");
        using var stdout = Console.OpenStandardOutput();
        stdout.Write("ready\n"u8);
        while (true)
        {
            n++;
            store.SetInt("counter", n);
            store.SetString("text", TextFor(n));
            if (!store.Save()) return 2;
            // One write per line, so a kill leaves whole lines or a partial last line, never a mix.
            stdout.Write(Encoding.ASCII.GetBytes(n.ToString(CultureInfo.InvariantCulture) + "\n"));
        }
    }

    private static int RunParent(int rounds, int minMs, int maxMs, int seed, string? keepDir)
    {
        string dir = keepDir != null ? Path.GetFullPath(keepDir) : Path.Combine(Path.GetTempPath(), "moto-store-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string prefs = Path.Combine(dir, KeyValueStore.FileName);
        var random = new Random(seed);
        Log.ToConsole = false;

        int counter = KeyValueStore.Open(prefs).GetInt("counter");
        long reported = 0;
        int fromMain = 0, fromBackup = 0, noSaveYet = 0;
        var failures = new List<string>();

        for (int round = 1; round <= rounds && failures.Count < 10; round++)
        {
            string? failure = RunRound(dir, random.Next(minMs, maxMs + 1), ref counter, out int lines, out StoredSource source);
            reported += lines;
            if (lines == 0) noSaveYet++;
            if (source == StoredSource.Backup) fromBackup++;
            else if (source == StoredSource.Main) fromMain++;
            if (failure != null)
            {
                failures.Add($"round {round}: {failure}");
                Console.Error.WriteLine($"{Command}: round {round}: {failure}");
            }
        }

        string kills = $"kills after {minMs}-{maxMs} ms, seed {seed}";
        if (failures.Count == 0)
        {
            Console.WriteLine($"{Command}: PASS {rounds} rounds, {reported} saves reported, final counter {counter}; "
                + $"loaded from the file {fromMain}x, from the backup (kill between renames) {fromBackup}x, "
                + $"{noSaveYet} kills before the first save; {kills}");
            if (keepDir == null) Directory.Delete(dir, recursive: true);
            return 0;
        }
        Console.WriteLine($"{Command}: FAIL {failures.Count} failing round(s) (stopped after 10) of {rounds}; {kills}; files kept in {dir}");
        return 1;
    }

    /// <summary>One child run and kill; null when the store read back is right, else what was wrong.</summary>
    private static string? RunRound(string dir, int killAfterMs, ref int counter, out int lines, out StoredSource source)
    {
        lines = 0;
        source = StoredSource.None;
        var stderr = new StringBuilder();
        using var child = Process.Start(ChildStart(dir)) ?? throw new InvalidOperationException("the child process did not start");
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        child.BeginErrorReadLine();

        var ready = child.StandardOutput.ReadLineAsync();
        if (!ready.Wait(ReadyTimeout) || ready.Result != "ready")
        {
            KillAndWait(child);
            return $"the child did not start saving (said \"{(ready.IsCompleted ? ready.Result : "nothing")}\"). {StderrOf(stderr)}";
        }
        Thread.Sleep(killAfterMs);
        if (child.HasExited) return $"the child stopped by itself with code {child.ExitCode}. {StderrOf(stderr)}";
        KillAndWait(child);

        // Whole lines are saves the child finished; a partial last line is a finished save not yet reported.
        string rest = child.StandardOutput.ReadToEnd();
        int lastReported = counter;
        foreach (string line in rest.Split('\n')[..^1])
        {
            if (!int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return $"unexpected child output \"{line}\"";
            if (n != lastReported + 1) return $"child reported {n} after {lastReported}";
            lastReported = n;
            lines++;
        }

        Log.ClearRecent();
        var store = KeyValueStore.Open(Path.Combine(dir, KeyValueStore.FileName));
        source = store.LoadedFrom;
        string[] complaints = Log.Recent().Where(l => l.StartsWith("[warn]", StringComparison.Ordinal) || l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        int loaded = store.GetInt("counter");
        counter = loaded;
        if (store.LoadRecovered || complaints.Length > 0) return "the store needed recovery: " + string.Join(" | ", complaints);
        if (loaded < lastReported || loaded > lastReported + 1) return $"counter {loaded} but the child last reported {lastReported}";
        if (loaded > 0 && store.GetString("text") != TextFor(loaded)) return $"text does not belong to counter {loaded} (torn save)";
        return null;
    }

    private static ProcessStartInfo ChildStart(string dir)
    {
        string host = Environment.ProcessPath ?? throw new InvalidOperationException("the path of this process is unknown");
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under "dotnet MotoPursuit.Tools.dll" the process is the dotnet host: pass it the tool's assembly.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        start.ArgumentList.Add(Command);
        start.ArgumentList.Add("--child");
        start.ArgumentList.Add(dir);
        return start;
    }

    private static void KillAndWait(Process child)
    {
        try { child.Kill(); } // SIGKILL on Unix, TerminateProcess on Windows
        catch (InvalidOperationException) { } // already gone
        child.WaitForExit();
    }

    private static string StderrOf(StringBuilder stderr)
    {
        lock (stderr) return stderr.Length == 0 ? "" : "stderr: " + stderr.ToString().Trim();
    }
}
