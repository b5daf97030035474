/*
 * Clones in two passes that share one map from source to copy. The first, CloneTree, builds the
 * objects and components and records each pair; the second copies authored field values through
 * CopyValue, which looks references up in that map. The map must therefore be complete before any
 * field is copied, or a reference to a later sibling would still point into the template. The
 * result belongs to no scene, so no callbacks run here.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace CoinTower.Engine.Scenes;

/// <summary>
/// Deep clone of an object tree. Authored fields are copied: references to objects and components inside
/// the tree point at their clones, references outside it, data assets and shared assets stay shared,
/// arrays, lists and plain records are copied (each copied once, so shared sub-objects stay shared inside
/// the clone). Runtime fields start as a fresh instance of the component has them.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Both caches depend only on the type, and are concurrent because templates may be cloned on
    /// worker threads.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, bool> HoldsReferences = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RecordFields = new();
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Clone(GameObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CloneTree(template, null, map, pairs);
        root.Name = template.Name + " (Clone)";
        foreach (var (source, copy) in pairs)
        {
            // CloneTree has already copied the local transform and links the children itself.
            if (source is Transform) continue;
            foreach (var field in AuthoredFields.Of(source.GetType()))
                field.SetValue(copy, CopyValue(field.GetValue(source), map));
            // The enabled flag is private to Behaviour, where AuthoredFields stops, so it needs
            // its own copy.
            if (source is Behaviour sb && copy is Behaviour cb) cb.EnabledFlagFrom(sb);
        }
        return root;
    }

    private static GameObject CloneTree(GameObject source, GameObject? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = GameObject.CreateDetached(source.Name);
        copy.CopyFlagsFrom(source);
        copy.Transform.CopyLocal(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        pairs.Add((source.Transform, copy.Transform));
        // Starts at 1 because component 0 is the Transform, which the new object's constructor
        // already made.
        for (int i = 1; i < source.ComponentCount; i++)
        {
            var component = source.GetComponentAt(i);
            // A skipped component gets no map entry, so a field that refers to it keeps the
            // destroyed original.
            if (component.IsDestroyed) continue;
            var type = component.GetType();
            var clone = (Component)(Activator.CreateInstance(type, nonPublic: true)
                ?? throw new InvalidOperationException($"{type.Name} needs a parameterless constructor to be cloned."));
            copy.AddClonedComponent(clone);
            map[component] = clone;
            pairs.Add((component, clone));
        }
        parent?.Transform.AddChildUnchecked(copy.Transform);
        for (int i = 0; i < source.Transform.ChildCount; i++)
        {
            var child = source.Transform.GetChild(i).GameObject;
            if (!child.IsDestroyed) CloneTree(child, copy, map, pairs);
        }
        // A child's own call runs before its parent's flag is settled; the call on the root comes
        // last and walks down again, which corrects the whole tree.
        copy.RecomputeActive(null);
        return copy;
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case GameObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case EngineObject or ISharedAsset or Type or Delegate:
                return value;
        }

        var type = value.GetType();
        if (type.IsValueType)
            return HoldsRefs(type) ? CopyRecord(value, type, map) : value;
        // Finds objects reached before, which keeps sharing intact and ends cycles; for that,
        // copies enter the map before their contents are copied.
        if (map.TryGetValue(value, out var already)) return already;

        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            map[value] = copy;
            // The shallow clone is already enough for elements without references, such as an
            // int[].
            if (HoldsRefs(type.GetElementType()!))
                for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            map[value] = copy;
            foreach (var item in source) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (value is IEnumerable)
            throw new NotSupportedException($"Authored fields of type {type.Name} cannot be cloned; use an array or a List<T>.");
        // A CallbackEntry, for example, becomes a new record whose Target is mapped to the clone
        // while its Invoker, a shared asset, stays the same.
        return CopyRecord(value, type, map);
    }

    /// <summary>A plain record: every field copied by the same rules.</summary>
    private static object CopyRecord(object value, Type type, Dictionary<object, object> map)
    {
        // No constructor runs. For a struct this yields a new box, which the SetValue calls below
        // change in place.
        var copy = MemberwiseCloneMethod.Invoke(value, null)!;
        if (!type.IsValueType) map[value] = copy;
        foreach (var field in RecordFields.GetOrAdd(type, static t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)))
        {
            if (field.IsDefined(typeof(RuntimeAttribute)))
            {
                // Null resets the field to its type's default, not to its initializer's value.
                field.SetValue(copy, null);
                continue;
            }
            if (field.FieldType.IsValueType && !HoldsRefs(field.FieldType)) continue;
            field.SetValue(copy, CopyValue(field.GetValue(value), map));
        }
        return copy;
    }

    /// <summary>
    /// The check is a generic method, so it is bound to the runtime type by reflection: false for
    /// int, true for string or a struct holding one.
    /// </summary>
    private static bool HoldsRefs(Type type) => HoldsReferences.GetOrAdd(type, static t =>
        (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(t).Invoke(null, null)!);
}
