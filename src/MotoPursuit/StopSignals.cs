using System.Runtime.InteropServices;
using MotoPursuit.Platform;

namespace MotoPursuit;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) ask the game to stop after the current frame, so it saves and exits 0 like a
/// player's quit instead of dying mid-frame. A second signal while it is still stopping ends it at once.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile string? received;

    /// <summary>The first stop signal's name, once one came.</summary>
    public string? Received => received;

    public static StopSignals Listen()
    {
        var signals = new StopSignals();
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT") })
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, context => signals.OnSignal(context, name)));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warning($"{name} cannot be caught here ({e.Message}); it ends the game without saving");
            }
        }
        return signals;
    }

    private void OnSignal(PosixSignalContext context, string name)
    {
        if (received != null) return; // the second one takes its default course
        received = name;
        context.Cancel = true;
        Application.Quit();
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
    }
}
