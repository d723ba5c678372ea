namespace MotoPursuit.Platform;

/// <summary>Opens a web address (a store page, a privacy policy) in the system's browser.</summary>
public interface IUrlOpener
{
    /// <summary>False when the address was refused or nothing could open it (both logged).</summary>
    bool Open(string url);
}

/// <summary>The opener of this run (none: addresses are not opened).</summary>
public static class UrlOpener
{
    public static IUrlOpener? Current { get; set; }

    public const int MaxLength = 2048;

    // characters a shell or a command line would read as syntax; no address the game opens needs them
    private const string Refused = "\"'`$;|&<>\\^(){}[]!*";

    /// <summary>
    /// Whether <paramref name="url"/> is an http or https address safe to hand to another program: absolute,
    /// with a host and no user name, printable ASCII without spaces or shell characters.
    /// </summary>
    public static bool IsAllowed(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(url)) { reason = "empty address"; return false; }
        if (url.Length > MaxLength) { reason = $"longer than {MaxLength} characters"; return false; }
        foreach (char c in url)
        {
            if (c <= ' ' || c >= 0x7F) { reason = "spaces, control or non-ASCII characters"; return false; }
            if (Refused.Contains(c)) { reason = $"the character '{c}'"; return false; }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { reason = $"the scheme '{uri.Scheme}:' (only http and https are opened)"; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "no host"; return false; }
        if (uri.UserInfo.Length > 0) { reason = "a user name in the address"; return false; }
        return true;
    }

    /// <summary>An address as the log may show it: printable, cut short.</summary>
    public static string ForLog(string? url)
    {
        if (url is null) return "(null)";
        var chars = url.Take(160).Select(c => c < ' ' || c == 0x7F ? '?' : c).ToArray();
        return "'" + new string(chars) + (url.Length > 160 ? "…'" : "'");
    }
}

/// <summary>
/// The desktop's browser: xdg-open (Linux), open (macOS) or explorer (Windows), started directly with the
/// checked address as its one argument, never through a shell.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly DesktopNotifications.Starter start;
    private readonly string? program;

    /// <param name="start">How programs are started (tests record instead).</param>
    /// <param name="programPath">The opener to use; by default the platform's, looked up on PATH.</param>
    public DesktopUrlOpener(DesktopNotifications.Starter? start = null, string? programPath = "")
    {
        this.start = start ?? ProcessLauncher.Start;
        program = programPath == "" ? FindOpener() : programPath;
    }

    private static string? FindOpener()
    {
        if (OperatingSystem.IsWindows()) return ProcessLauncher.FindOnPath("explorer");
        if (OperatingSystem.IsMacOS()) return File.Exists("/usr/bin/open") ? "/usr/bin/open" : null;
        return ProcessLauncher.FindOnPath("xdg-open");
    }

    public bool Open(string url)
    {
        if (!UrlOpener.IsAllowed(url, out string reason))
        {
            Log.Warning($"browser: refused to open {UrlOpener.ForLog(url)}: {reason}");
            return false;
        }
        string address = new Uri(url).AbsoluteUri;
        if (program is null)
        {
            Log.Warning($"browser: no program to open {UrlOpener.ForLog(address)} with");
            return false;
        }
        Log.Info($"browser: opening {UrlOpener.ForLog(address)}");
        return start(program, [address]);
    }
}
