namespace MotoPursuit.Platform;

/// <summary>
/// A source of device state (real devices or a script). <see cref="InputSystem.BeginFrame"/> polls it once per
/// frame; the system derives edges, smoothing and touch phases, so a backend only reports what is held now.
/// </summary>
public interface IInputBackend
{
    /// <summary>Writes the current device state into <paramref name="state"/>, which arrives cleared.</summary>
    void Poll(InputSnapshot state);

    /// <summary>Whether this device can report touches at all.</summary>
    bool TouchSupported { get; }
}
