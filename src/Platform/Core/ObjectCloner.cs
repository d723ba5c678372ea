/*
 * Copies an object tree in two passes over a map from each original to its copy. CloneTree creates
 * all objects and components and fills the map; only then does CopyFields copy the fields, with
 * CloneValue looking references up in the map, because a field may point at an object further on
 * in the tree. Both passes run with the lifecycle suspended, so Awake and OnEnable, run by
 * ActivateTree afterwards, find the fields, pose and active flags in place. The reflection work of
 * choosing fields is cached in Plans, which all calls share.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace MotoPursuit.Platform;

/// <summary>
/// Instantiate: clones a hierarchy. Every component is cloned field by field; references into the cloned
/// hierarchy are remapped to the copies; arrays and lists are copied; [DataRecord] classes are copied by
/// value; SceneEvents get their own list with the same listeners; delegates and [NonSerialized] fields are
/// left as the new component's constructor made them; everything else (meshes, materials, clips,
/// catalogues, objects outside the hierarchy) is shared. Clone plans are built once per type.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Only Plain changes how a field is copied: its value is assigned as it is. The other kinds
    /// all go through CloneValue, which decides again by the value's runtime type.
    /// </summary>
    private enum FieldKind { Plain, Engine, Array, List, Record, Event, Other }

    private sealed record FieldPlan(FieldInfo Field, FieldKind Kind);

    /// <summary>
    /// Two threads may build the plan of one type at the same time; GetOrAdd keeps one of them, and
    /// both hold the same fields since a plan depends on the type alone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldPlan[]> Plans = new();

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, (Vector3 p, Quaternion r)? pose) where T : EngineObject
    {
        if (!original.Alive()) throw new ArgumentException("cannot instantiate a destroyed or missing object", nameof(original));
        var rt = Runtime.Require();
        // A component cannot be cloned alone: its whole object and everything below it are copied,
        // and the return statement picks the component's counterpart from the map.
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"cannot instantiate {original.GetType().Name}", nameof(original)),
        };

        // Keys are compared by identity, so an Equals override on an engine object cannot merge
        // two entries.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var scene = parent?.gameObject.scene ?? rt.SceneForNewObjects();
        GameObject copy;
        using (rt.SuspendLifecycle())
        {
            copy = CloneTree(source, null, scene, map);
            copy.name = source.name + "(Clone)";
            // Transforms are left out because CloneTree has already copied their local pose and
            // linked them to parents inside the copy.
            foreach (var (from, to) in map)
                if (from is Component fc && fc is not Transform) CopyFields(fc, (Component)to, map);

            if (parent is not null)
            {
                copy.transform.SetParentForClone(parent);
                // An explicit pose wins over worldPositionStays. With neither, no pose is set here
                // and the local pose taken over in CloneTree now counts relative to the new
                // parent.
                if (pose is { } ps) copy.transform.SetPositionAndRotation(ps.p, ps.r);
                else if (worldPositionStays) copy.transform.SetPositionAndRotation(source.transform.position, source.transform.rotation);
            }
            else
            {
                Runtime.AddRoot(copy, scene);
                // Without a parent worldPositionStays plays no part: the source's world pose is
                // taken, since the copied local pose was relative to a parent the clone does not
                // have.
                if (pose is { } ps) copy.transform.SetPositionAndRotation(ps.p, ps.r);
                else copy.transform.SetPositionAndRotation(source.transform.position, source.transform.rotation);
            }
            // Must come before ActivateTree, which returns at once when the root's cached flag is
            // false.
            Runtime.RecomputeActiveInHierarchy(copy);
        }
        // inside a scene builder the clone wakes with the rest of the scene, once the builder returned
        if (!rt.LifecycleSuspended) rt.ActivateTree(copy);
        return (T)map[original];
    }

    /// <summary>
    /// Works depth first, so a parent exists before its children are attached. Component fields
    /// keep their constructor values here, apart from enabled.
    /// </summary>
    private static GameObject CloneTree(GameObject src, Transform? parent, Scene scene, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new GameObject(src.name, src.activeSelf, scene) { tag = src.tag, layer = src.layer };
        map[src] = go;
        map[src.transform] = go.transform;
        go.transform.CopyLocalPose(src.transform);
        if (parent is not null) go.transform.SetParentForClone(parent);
        foreach (var c in src.components)
        {
            // The copy's transform came with the new GameObject and is mapped above. A destroyed
            // component gets no map entry, so references to it are not remapped.
            if (c is Transform || c.isDestroyed) continue;
            // Needs a public parameterless constructor on the component type. That constructor
            // also supplies the values of the fields that BuildPlan leaves out.
            var clone = (Component)Activator.CreateInstance(c.GetType())!;
            go.AttachClonedComponent(clone);
            map[c] = clone;
            // Copied by hand because the field plans stop below Behaviour.
            if (c is Behaviour b && clone is Behaviour cb) cb.enabled = b.enabled;
        }
        foreach (var child in src.transform.children)
            if (!child.isDestroyed) CloneTree(child.gameObject, go.transform, scene, map);
        return go;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var plan in PlanFor(from.GetType()))
        {
            object? value = plan.Field.GetValue(from);
            plan.Field.SetValue(to, plan.Kind == FieldKind.Plain ? value : CloneValue(value, map, 0));
        }
    }

    /// <summary>
    /// Only engine objects are remembered in the map. Arrays, lists and records are copied once per
    /// reference, so two fields sharing one list end up with two separate lists.
    /// </summary>
    private static object? CloneValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        if (value is null) return null;
        // The field's own value has depth 0. A record that refers to itself is copied 33 times, at
        // depths 0 to 32, and the last copy points at the original.
        if (depth > 32) return value; // cyclic records: stop copying, share the rest
        switch (value)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case ISharedEventList ev:
                return ev.CopyList();
            case string:
                return value;
            case Array arr:
            {
                // Clone is shallow, which is all that value type elements need; reference elements
                // are then replaced in place.
                var copy = (Array)arr.Clone();
                var et = arr.GetType().GetElementType()!;
                if (!et.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(CloneValue(copy.GetValue(i), map, depth + 1), i);
                return copy;
            }
            // Matches List<T> exactly. Types derived from it and other collections, such as
            // dictionaries, fall to the default case and are shared unless they are data records.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CloneValue(item, map, depth + 1));
                return copy;
            }
            default:
            {
                var type = value.GetType();
                // A struct is returned whole: references inside it are not remapped and still
                // point at the originals.
                if (type.IsValueType) return value;
                if (type.GetCustomAttribute<DataRecordAttribute>(true) is null) return value;
                // No constructor runs, so a record needs no parameterless one. Fields outside the
                // plan therefore stay null or zero here, unlike those of a component.
                var copy = RuntimeHelpers.GetUninitializedObject(type);
                foreach (var plan in PlanFor(type))
                {
                    object? v = plan.Field.GetValue(value);
                    plan.Field.SetValue(copy, plan.Kind == FieldKind.Plain ? v : CloneValue(v, map, depth + 1));
                }
                return copy;
            }
        }
    }

    private static FieldPlan[] PlanFor(Type type) => Plans.GetOrAdd(type, BuildPlan);

    private static FieldPlan[] BuildPlan(Type type)
    {
        var plans = new List<FieldPlan>();
        // Each level is read with DeclaredOnly because reflection does not return a base type's
        // private fields from the derived type. Stopping at the engine bases keeps state such as
        // started and registered from being copied.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                // This also covers the hidden field behind a field-like event, so its subscribers
                // are not carried over.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                plans.Add(new FieldPlan(f, Classify(f.FieldType)));
            }
        }
        return plans.ToArray();
    }

    private static FieldKind Classify(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t.IsValueType) return FieldKind.Plain;
        if (typeof(EngineObject).IsAssignableFrom(t)) return FieldKind.Engine;
        if (t.IsArray) return FieldKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return FieldKind.List;
        if (t == typeof(SceneEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SceneEvent<>))) return FieldKind.Event;
        if (t.GetCustomAttribute<DataRecordAttribute>(true) is not null) return FieldKind.Record;
        return FieldKind.Other; // decided by the runtime type (a field of type object may hold a record)
    }
}
