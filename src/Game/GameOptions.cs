namespace MotoPursuit.Game;

/// <summary>How ads behave in this run (the local ad service).</summary>
public enum AdAvailability { Ready, Unavailable, Absent }

/// <summary>Start-up choices the game itself reads (the executable parses them from the command line).</summary>
public sealed record GameOptions
{
    /// <summary>Development controls (extra keys) are active.</summary>
    public bool Dev { get; init; }
    /// <summary>On-screen pedals and steering instead of keyboard steering.</summary>
    public bool Touch { get; init; }
    public AdAvailability Ads { get; init; } = AdAvailability.Ready;
    /// <summary>A code player drives the bike.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Draw colliders, triggers and wheel rays.</summary>
    public bool PhysicsDebug { get; init; }

    /// <summary>The options of the running game (set once at start-up; tests set their own).</summary>
    public static GameOptions Current { get; set; } = new();
}
