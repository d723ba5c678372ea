using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// Base of everything that lives in a scene (game objects and components). A destroyed object stays a
/// valid C# reference: ask <see cref="EngineObjectExtensions.Alive"/> whether it still exists.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;
    [NonSerialized] internal readonly int instanceId = Interlocked.Increment(ref nextId);
    [NonSerialized] internal bool isDestroyed;
    [NonSerialized] internal bool destroyQueued;

    public abstract string name { get; set; }

    public int GetInstanceID() => instanceId;

    /// <summary>Destroys the object at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!obj.Alive()) return;
        Runtime.Require().QueueDestroy(obj, delay);
    }

    /// <summary>Keeps a root object (and its children) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject? go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go.Alive()) Runtime.Require().MarkSurvivor(go);
    }

    public static T Instantiate<T>(T original) where T : EngineObject
        => ObjectCloner.Instantiate(original, null, false, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => ObjectCloner.Instantiate(original, parent, worldPositionStays, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
        => ObjectCloner.Instantiate(original, parent, true, (position, rotation));

    /// <summary>First live, active object of type T in hierarchy order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var rt = Runtime.Current;
        if (rt is null) return null;
        foreach (var go in rt.EnumerateObjects(includeInactive))
        {
            var c = go.GetComponentNoAlloc<T>(includeDisabled: includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        var rt = Runtime.Current;
        if (rt is null) return [];
        foreach (var go in rt.EnumerateObjects(includeInactive))
            go.CollectComponents(list, includeDisabled: includeInactive);
        return list.ToArray();
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.isDestroyed;
}
