/*
 * Copies a game object tree in two passes that share a map from each original to its copy.
 * CopyObjects first builds the new objects with shallow component copies and fills the map;
 * FixFields then goes through the component fields and lets CopyValue remap, copy or share each
 * value. The first pass must finish before the second starts, or a reference to a part not yet
 * mapped would be taken for an outside one and stay shared. AfterClone and the placement of the
 * root follow, all inside one scene build. Reflection results are cached statically by type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace RampCity.Engine;

/// <summary>
/// Deep copy of an object hierarchy for instantiate: every component's field values are copied; references
/// that point inside the copied hierarchy are remapped to their copies; arrays, lists and [Serializable]
/// data classes are copied; shared assets (meshes, materials, clips ...) and outside references stay shared.
/// </summary>
internal static class Cloner
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Clone(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldStays) =>
        Clone(original, position, rotation, parent, worldStays, out _);

    /// <summary>
    /// The map also reaches the caller. Besides objects, transforms and components it holds the
    /// arrays, lists and data objects copied on the way.
    /// </summary>
    public static GameObject Clone(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldStays,
        out Dictionary<object, object> map)
    {
        // Keys compare by identity, so two separate objects that happen to be equal still get a
        // copy each.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var world = EngineLoop.World;
        // Build the copy as a scene build so that no hook runs before every field is in place.
        world.BeginSceneBuild();
        GameObject root;
        try
        {
            root = CopyObjects(original, null, map);
            root.Name = original.Name + "(Clone)";
            // Iterates over a snapshot because CopyValue adds entries to the map during the loop.
            // Transforms are left out: CopyObjects has already set their local values and parents.
            foreach (var pair in map.ToArray())
                if (pair.Key is Component src && pair.Value is Component dst && src is not Transform)
                    FixFields(src, dst, map);
            // A separate loop, so that AfterClone runs when the fields of all the copies are in
            // place. A component resets its runtime state here, as AudioSource does with its
            // playback and one-shots.
            foreach (var pair in map)
                if (pair.Key is Component src && pair.Value is Component dst && src is not Transform)
                    dst.AfterClone(src);

            if (parent != null) root.Transform.SetParent(parent, false);
            // An explicit position or rotation wins over worldStays, which then has no effect.
            // Giving just one leaves the other as it came out of the parenting above.
            if (position.HasValue || rotation.HasValue)
            {
                if (position.HasValue) root.Transform.Position = position.Value;
                if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
            }
            else if (parent != null && worldStays)
            {
                root.Transform.Position = original.Transform.Position;
                root.Transform.Rotation = original.Transform.Rotation;
            }
        }
        finally
        {
            // Runs on failure too, so that an exception while copying doesn't leave the world in
            // build mode.
            world.EndSceneBuild();
        }
        if (parent != null) world.RefreshActivation(root);
        return root;
    }

    /// <summary>
    /// Copies one object and then its children, depth first and in order. The parent is null for
    /// the root, which Clone attaches later.
    /// </summary>
    static GameObject CopyObjects(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag };
        dst.Layer = src.Layer;
        dst.activeSelf = src.activeSelf;
        dst.Transform.CopyLocalFrom(src.Transform);
        if (parent != null) dst.Transform.SetParent(parent, false);
        // The new object brings its own transform, so that pair is mapped here and the component
        // loops skip transforms.
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = c.ShallowClone();
            ResetEngineState(copy);
            map[c] = copy;
        }
        // Attach after mapping so that components see siblings in the same order.
        foreach (var c in src.components)
        {
            // This filter must match the one in the loop above; a component let through here
            // without a map entry would make the lookup throw.
            if (c is Transform || c.destroyed) continue;
            dst.Attach((Component)map[c], null);
        }
        foreach (var child in src.Transform.children)
            CopyObjects(child.GameObject, dst.Transform, map);
        return dst;
    }

    /// <summary>
    /// A shallow copy carries over the original's owner, lifecycle flags and hook masks. They are
    /// cleared before Attach so that the copy starts out as a new, unattached component.
    /// </summary>
    static void ResetEngineState(Component c)
    {
        c.owner = null;
        c.destroyed = false;
        c.created = false;
        c.started = false;
        c.enabledState = false;
        c.activeHooks = HookMask.None;
        c.listedHooks = HookMask.None;
    }

    /// <summary>
    /// Lists the fields that may need fixing, cached by type. Readonly value fields are left out,
    /// as the shallow copy already holds them, while readonly references stay in: a readonly list
    /// must still become the copy's own.
    /// </summary>
    static FieldInfo[] FieldsOf(Type t) => fieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Climbs the base types one at a time because reflection doesn't report a base class's
        // private fields on the derived type. Stopping at the engine's base classes keeps their
        // bookkeeping fields out.
        for (var x = type; x != null && x != typeof(Component) && x != typeof(Behaviour) && x != typeof(Script) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(Flags))
                if (!f.IsInitOnly || !f.FieldType.IsValueType) list.Add(f);
        return list.ToArray();
    });

    /// <summary>
    /// Expects dst to be a shallow copy of src, which is why skipped, null and unchanged fields
    /// need no write.
    /// </summary>
    static void FixFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string)) continue;
            var value = f.GetValue(src);
            if (value == null) continue;
            var copy = CopyValue(value, map, f.FieldType);
            if (!ReferenceEquals(copy, value) || f.FieldType.IsValueType) f.SetValue(dst, copy);
        }
    }

    static object? CopyValue(object? value, Dictionary<object, object> map, Type declared)
    {
        if (value == null) return null;
        // Comes before the type tests so that inside references go to their copies, and so that
        // two fields holding the same list end up sharing one copied list.
        if (map.TryGetValue(value, out var mapped)) return mapped;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string) return value;
        if (value is EngineObject) return value; // outside the copied hierarchy: shared
        if (value is Delegate d) return RemapDelegate(d, map);
        if (value is Array arr)
        {
            var et = type.GetElementType()!;
            var copyArr = (Array)arr.Clone();
            // Registered before the elements are visited, so that a cycle leading back to this
            // array finds the copy instead of recursing forever. Lists and data objects below do
            // the same.
            map[value] = copyArr;
            // The array clone already holds the right elements for primitives, strings and plain
            // structs. Others go one by one: an array of an inside and an outside component
            // becomes the inside one's copy and the same outside one.
            if (!et.IsPrimitive && !et.IsEnum && et != typeof(string) && !IsPlainValue(et))
                for (int i = 0; i < arr.Length; i++) copyArr.SetValue(CopyValue(arr.GetValue(i), map, et), i);
            return copyArr;
        }
        // Matches List itself, not classes derived from it.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copyList = (IList)Activator.CreateInstance(type, src.Count)!;
            map[value] = copyList;
            var et = type.GetGenericArguments()[0];
            foreach (var item in src) copyList.Add(IsPlainValue(et) ? item : CopyValue(item, map, et));
            return copyList;
        }
        if (type.IsValueType)
        {
            if (IsPlainValue(type)) return value;
            // A struct holding references: copy its fields.
            var boxed = RuntimeCopy(value);
            // Both values are boxed, so the fixes land in the new box, which the caller stores
            // back. Structs aren't mapped, having no identity to preserve.
            FixFields(value, boxed, map);
            return boxed;
        }
        // The attribute must be on the type itself, since inheritance is off. Other collections
        // stay shared even when marked serializable, as Dictionary is; copying one field by field
        // would clone its internal tables.
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(IEnumerable).IsAssignableFrom(type) && !IsSharedAsset(type))
        {
            var clone = RuntimeCopy(value);
            map[value] = clone;
            FixFields(value, clone, map);
            return clone;
        }
        return value; // shared: assets and services
    }

    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. It runs no constructor, so data classes
    /// need no parameterless one.
    /// </summary>
    static readonly MethodInfo memberwise = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    static object RuntimeCopy(object o) => memberwise.Invoke(o, null)!;

    static readonly ConcurrentDictionary<Type, bool> plainCache = new();
    /// <summary>
    /// A generic method that has to be closed over each runtime type, which is slow enough to cache
    /// the answer. Vector3 counts as plain; AudioSource's OneShot doesn't, because it holds a clip.
    /// </summary>
    static readonly MethodInfo containsReferences =
        typeof(System.Runtime.CompilerServices.RuntimeHelpers).GetMethod(nameof(System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences))!;

    /// <summary>Value types with no reference fields inside (vectors, colours ...) are copied as they are.</summary>
    static bool IsPlainValue(Type t) =>
        t.IsValueType && plainCache.GetOrAdd(t, static x => !(bool)containsReferences.MakeGenericMethod(x).Invoke(null, null)!);

    /// <summary>Types marked shared are never deep-copied (meshes, materials, textures, clips, curves used as assets).</summary>
    static bool IsSharedAsset(Type t) => t.IsDefined(typeof(SharedAssetAttribute), true);

    /// <summary>
    /// Rebinds handlers whose target was copied, so that the copy's event calls the copy's method.
    /// Static handlers and those with unmapped targets are kept, and combining piece by piece
    /// preserves the calling order.
    /// </summary>
    static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var list = d.GetInvocationList();
        Delegate? result = null;
        bool changed = false;
        foreach (var part in list)
        {
            var target = part.Target;
            Delegate piece = part;
            if (target != null && map.TryGetValue(target, out var newTarget))
            {
                piece = Delegate.CreateDelegate(part.GetType(), newTarget, part.Method);
                changed = true;
            }
            result = Delegate.Combine(result, piece);
        }
        // With nothing rebound the original delegate is returned, which FixFields recognises as
        // unchanged.
        return changed ? result : d;
    }
}

/// <summary>Marks a class whose instances are shared by reference between a template and its copies.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SharedAssetAttribute : Attribute { }
