/*
 * Builds an independent copy of an engine object by walking its content fields with reflection.
 * Clone sends each kind of object down its own path. Scene objects are copied in two passes, first
 * the bare hierarchy and then the component fields, and are woken only once everything is in
 * place. Both paths end in CopyFields and CopyValue, which call each other down through nested
 * values. One identity map from source to copy is shared by the whole operation; it redirects
 * internal references, keeps shared values shared and ends cycles.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Copies templates and data assets. Content fields (public or marked <see cref="SerializeFieldAttribute"/>,
/// not <see cref="NonSerializedAttribute"/>, not delegates) are copied; lists, arrays and plain records are copied
/// deeply; references to engine objects inside the copied hierarchy point into the copy, all others stay shared.
/// Other fields keep what the new object's constructor gave them.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// The parent, worldPositionStays and pose arguments matter only for game objects and
    /// components; a data asset ignores them. A given pose has the last word on where the root
    /// stands, since it is applied after parenting.
    /// </summary>
    public static EngineObject Clone(EngineObject original, Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? pose)
    {
        if (EngineObject.IsNull(original))
        {
            throw new ArgumentException("The object to copy is missing or destroyed.", nameof(original));
        }

        switch (original)
        {
            case DataAsset asset:
                return CloneAsset(asset);
            case GameObject go:
                return CloneGameObject(go, parent, worldPositionStays, pose);
            case Component component:
                {
                    var copy = CloneGameObject(component.GameObject, parent, worldPositionStays, pose);
                    var index = IndexOf(component);
                    return copy.ComponentList[index];
                }

            default:
                throw new ArgumentException($"{original.GetType().Name} cannot be copied.", nameof(original));
        }
    }

    private static DataAsset CloneAsset(DataAsset asset)
    {
        var copy = (DataAsset)CreateInstance(asset.GetType());
        // The asset is entered before its fields are read, so a field that refers back to the
        // asset itself ends up pointing at the copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance) { [asset] = copy };
        CopyFields(asset, copy, map);
        copy.Name = asset.Name + "(Clone)";
        // Runs last, so an override sees the copied fields and the final name.
        copy.OnCreated();
        return copy;
    }

    private static GameObject CloneGameObject(GameObject template, Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? pose)
    {
        var engine = template.Engine;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // Holds wake calls back while components are attached with fields still unfilled. The
        // finally below lifts this even when copying throws.
        engine.Lifecycle.SuspendWake();
        GameObject root;
        try
        {
            root = CopyStructure(engine, template, map);
            // Fields wait until the map holds the whole hierarchy, so a component on the first
            // child can refer to one on the last. The walk needs a snapshot because CopyFields
            // adds lists and records to the map, which would break a live enumeration.
            foreach (var (source, target) in map.ToArray())
            {
                // The map also holds game objects and transforms; CopyStructure has already
                // carried over their state and poses.
                if (source is Component component and not Transform)
                {
                    component.SettleContent();
                    CopyFields(component, target, map);
                }
            }

            root.Name = template.Name + "(Clone)";
            root.SetActiveSelfSilently(template.ActiveSelf);

            // This is the engine's own null test, so a destroyed parent counts as none and the
            // copy stays at the root.
            if (parent != null)
            {
                root.Transform.SetParent(parent, worldPositionStays);
            }

            if (pose is { } p)
            {
                root.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            }
            else if (parent == null && worldPositionStays)
            {
                // The copy so far has only the template's local pose. For a template at local x =
                // 2 under an unrotated, unscaled parent at x = 10, this moves the copy from world
                // x = 2 to 12.
                root.Transform.SetPositionAndRotation(template.Transform.Position, template.Transform.Rotation);
            }

            // Must follow parenting, as it reads the new parent's effective state; a root counts
            // as having an active parent.
            var parentActive = ReferenceEquals(root.Transform.Parent, null) || root.Transform.Parent.GameObject.ActiveInHierarchy;
            root.SetActiveInHierarchySilently(parentActive);
        }
        finally
        {
            engine.Lifecycle.ResumeWake();
        }

        // Reached only after a complete copy and after waking has resumed, so wake calls find
        // fields, parent and pose set.
        WakeHierarchy(engine, root);
        return root;
    }

    private static GameObject CopyStructure(GameEngine engine, GameObject template, Dictionary<object, object> map)
    {
        var copy = new GameObject(engine, template.Name)
        {
            Tag = template.Tag,
            Layer = template.Layer,
        };
        copy.SetActiveSelfSilently(template.ActiveSelf);
        copy.Transform.CopyLocalPose(template.Transform);
        map[template] = copy;
        map[template.Transform] = copy.Transform;

        foreach (var component in template.ComponentList)
        {
            // The new object already has its transform. A destroyed component gets no map entry,
            // so references to it keep pointing at the destroyed one.
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var clone = (Component)CreateInstance(component.GetType());
            copy.AttachComponent(clone);
            if (component is Behaviour source && clone is Behaviour target)
            {
                target.Enabled = source.Enabled;
            }

            map[component] = clone;
        }

        foreach (var child in template.Transform.ChildList)
        {
            var childCopy = CopyStructure(engine, child.GameObject, map);
            // False keeps the local pose that the recursive call has just copied; the child's
            // place under the new parent follows from it.
            childCopy.Transform.SetParent(copy.Transform, false);
        }

        return copy;
    }

    /// <summary>
    /// Wakes a parent's behaviours before its children's, and leaves out a whole branch once its
    /// top is inactive. The lists are walked as snapshots, so components or children added or
    /// removed during a wake call don't disturb the loop.
    /// </summary>
    private static void WakeHierarchy(GameEngine engine, GameObject go)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in go.ComponentList.ToArray())
        {
            if (component is Behaviour behaviour)
            {
                engine.Lifecycle.Wake(behaviour);
                engine.Lifecycle.RefreshLive(behaviour);
            }
        }

        foreach (var child in go.Transform.ChildList.ToArray())
        {
            WakeHierarchy(engine, child.GameObject);
        }
    }

    private static int IndexOf(Component component)
    {
        var list = component.GameObject.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            // Compares bare references, because == on engine objects also takes destroyed state
            // into account.
            if (ReferenceEquals(list[i], component))
            {
                return i;
            }
        }

        throw new InvalidOperationException("The component is not on its object.");
    }

    /// <summary>
    /// The fields come from the source's runtime type, so the target must be an instance of that
    /// same type.
    /// </summary>
    private static void CopyFields(object source, object target, Dictionary<object, object> map)
    {
        foreach (var field in ContentFields.Of(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), map));
        }
    }

    /// <summary>
    /// The order of the tests matters: engine objects must be caught before the general cases, or
    /// an outside reference would be copied as a plain record.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        if (value is null)
        {
            return null;
        }

        var type = value.GetType();
        if (IsImmutable(type))
        {
            return value;
        }

        if (value is EngineObject engineObject)
        {
            // Inside the template: the copy's counterpart. Outside (other objects, data assets): shared.
            return map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
        }

        if (value is Delegate)
        {
            // Reached for delegates held in elements or in loosely typed fields; the copy gets
            // null there, so it doesn't call the source's subscribers.
            return null;
        }

        // Two fields holding the same list get one common copy, even across components. Value
        // types are left out because each read boxes them anew, so identity says nothing.
        if (!type.IsValueType && map.TryGetValue(value, out var seen))
        {
            return seen;
        }

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Entered before it is filled, so an element that leads back to this array finds the
            // copy instead of recursing forever.
            map[value] = copy;
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), map), i);
            }

            return copy;
        }

        if (value is IList list && type.IsGenericType)
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (var item in list)
            {
                copy.Add(CopyValue(item, map));
            }

            return copy;
        }

        if (value is IDictionary dictionary && type.IsGenericType)
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (DictionaryEntry entry in dictionary)
            {
                // Keys are copied too, so an entry keyed by a component of the template is keyed
                // by its counterpart in the copy.
                copy[CopyValue(entry.Key, map)!] = CopyValue(entry.Value, map);
            }

            return copy;
        }

        if (type.IsValueType)
        {
            // A struct is copied by boxing; its reference-type fields still need deep copies.
            var boxed = RuntimeHelpers.GetObjectValue(value);
            // SetValue writes into the box itself. Fields that are not content keep the source's
            // values here, as the box began as a full copy.
            CopyFields(value, boxed, map);
            return boxed;
        }

        var record = CreateInstance(type);
        // With records A and B referring to each other, copying B finds A's copy here and the
        // cycle closes.
        map[value] = record;
        CopyFields(value, record, map);
        return record;
    }

    /// <summary>
    /// Values listed here are handed over whole, without a walk through their fields. The
    /// assignability test is what matches a Type value, whose runtime type is a subclass of Type.
    /// </summary>
    private static bool IsImmutable(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) ||
        type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) ||
        type == typeof(Matrix4x4) || type == typeof(DateTime) || type == typeof(TimeSpan) || type == typeof(Color) ||
        type == typeof(Type) || typeof(Type).IsAssignableFrom(type);

    /// <summary>
    /// Accepts a non-public parameterless constructor. Without one, no constructor or field
    /// initialiser runs, and fields that are not content stay at their defaults.
    /// </summary>
    private static object CreateInstance(Type type)
    {
        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return constructor is not null ? constructor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }
}
