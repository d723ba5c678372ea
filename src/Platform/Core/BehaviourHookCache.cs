/*
 * Works out by reflection which Behaviour callbacks a type really overrides and keeps the answer
 * as a set of flags. For looks in the cache first and, on a miss, asks Overrides about the
 * callbacks that have a flag and stores the result under the same lock.
 */
namespace MotoPursuit.Platform;

/// <summary>Which callbacks a behaviour type overrides, found once per type.</summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4, Start = 8, Gui = 16, AppEvents = 32, AnimatorIK = 64,
}

internal static class BehaviourHookCache
{
    private static readonly Dictionary<Type, BehaviourHooks> Cache = new();

    public static BehaviourHooks For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var hooks)) return hooks;
            hooks = BehaviourHooks.None;
            if (Overrides(type, "Update")) hooks |= BehaviourHooks.Update;
            if (Overrides(type, "LateUpdate")) hooks |= BehaviourHooks.LateUpdate;
            if (Overrides(type, "FixedUpdate")) hooks |= BehaviourHooks.FixedUpdate;
            if (Overrides(type, "Start")) hooks |= BehaviourHooks.Start;
            if (Overrides(type, "OnGUI")) hooks |= BehaviourHooks.Gui;
            // One flag stands for three callbacks, so a single override sets it and the other two
            // may still be the empty base methods.
            if (Overrides(type, "OnApplicationFocus") || Overrides(type, "OnApplicationPause")
                || Overrides(type, "OnApplicationQuit")) hooks |= BehaviourHooks.AppEvents;
            if (Overrides(type, "OnAnimatorIK")) hooks |= BehaviourHooks.AnimatorIK;
            Cache[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        // GetMethods also returns inherited overrides, so a subclass of a script that overrides
        // Update gets the flag too. The base definition check drops a same-named method that is an
        // overload or merely hides the callback.
        foreach (var m in type.GetMethods(flags))
            if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                return true;
        return false;
    }
}
