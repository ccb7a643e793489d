/*
 * Walks a patch tree and a live object side by side, changing the object in place so that
 * references held elsewhere stay valid. Update picks a routine by the target's kind; each routine
 * turns the patch's keys into fields, indexes or dictionary keys and asks Apply for the value.
 * Apply calls Update again for an existing sub-object, or makes a new value and tells the caller
 * to store it. The merged tree descends in step with the patch, and the notifier is called after
 * the contents, so inner objects hear of a change before outer ones.
 */
using System.Collections;
using Maltrove.Serialization.Json;
using Maltrove.Utility;

namespace Maltrove.Config;

/// <summary>
/// Applies a patch sub-tree to a live object in place: fields by their JSON names, lists and arrays by element
/// index, dictionaries by key. New objects are made from the merged configuration, which holds their whole data.
/// </summary>
internal static class ObjectUpdater
{
    public static void Update(object target, PropertyTree patch, PropertyTree merged)
    {
        // Three targets are left alone, without a notice: one that refuses patches, a boxed value
        // type, whose changes would land in the box and not in its owner, and one whose patch
        // names an instance type, since an existing object cannot change its type.
        if (target is IExternalUpdateController { WantsExternalUpdates: false } || target.GetType().IsValueType
            || patch.ContainsPropertyKey(JsonSerializer.InstanceTypeKey))
        {
            return;
        }

        // Arrays must be matched before IList, which they also implement: UpdateList may call Add,
        // and an array throws on that.
        switch (target)
        {
            case Array array:
                UpdateArray(array, patch, merged);
                break;
            case IList list:
                UpdateList(list, patch, merged);
                break;
            case IDictionary dictionary:
                UpdateDictionary(dictionary, patch, merged);
                break;
            default:
                UpdateFields(target, patch, merged);
                break;
        }

        (target as IExternalUpdateNotifier)?.UpdatedExternally();
    }

    /// <summary>Puts every serialisable field back to the value a new object of its type has, as when its data is withdrawn.</summary>
    public static void Reset(object target)
    {
        // With no fresh instance to copy defaults from, the target keeps its values and no notice
        // is sent.
        if (target is IExternalUpdateController { WantsExternalUpdates: false } || target.GetType().IsValueType ||
            ReflectionUtility.CreateInstance(target.GetType()) is not { } fresh)
        {
            return;
        }

        foreach (var field in JsonUtility.GetSerializableFields(target.GetType(), null))
        {
            // The copy is shallow: a sub-object is replaced by the fresh one, not reset in place,
            // so the old sub-object's own refusal is not consulted and it hears no notice.
            field.SetValue(target, field.GetValue(fresh));
        }

        (target as IExternalUpdateNotifier)?.UpdatedExternally();
    }

    private static void UpdateFields(object target, PropertyTree patch, PropertyTree merged)
    {
        var type = target.GetType();
        var args = new DeserializationArgs();
        // Made at the first withdrawn key and reused for the later ones, so a patch that withdraws
        // nothing creates no spare object.
        object? fresh = null;
        foreach (var key in Keys(patch))
        {
            var field = JsonDeserializer.GetFieldForKey(key, type, args);
            if (field is null)
            {
                // An unknown key costs only itself; the remaining keys are still applied.
                Log.ErrorFormat("Could not find field `{0}` for object of type <{1}>", key, type.Name);
                continue;
            }

            if (IsWithdrawn(patch, key))
            {
                // No value before any patch: the field's own default, as a fresh read of the section would give.
                fresh ??= ReflectionUtility.CreateInstance(type);
                if (fresh is not null)
                {
                    field.SetValue(target, field.GetValue(fresh));
                }

                continue;
            }

            var current = field.GetValue(target);
            // When a sub-object was updated in place the field already refers to it, so it is
            // written only if Apply asks for that.
            var value = Apply(field.FieldType, current, patch, merged, key, out var replace);
            if (replace)
            {
                field.SetValue(target, value);
            }
        }
    }

    private static void UpdateArray(Array array, PropertyTree patch, PropertyTree merged)
    {
        var indexes = Indexes(patch);
        if (indexes is null)
        {
            Log.Error("Can't parse target sequential object to Array!");
            return;
        }

        // Checked before the first write, so an array is never left half updated by an index out
        // of range: with length 3 and keys 0 and 3, element 0 is not touched either. Max throws on
        // an empty sequence, hence the count test.
        if (indexes.Count > 0 && indexes.Max(static i => i.Index) >= array.Length)
        {
            Log.Error("Dynamic expansion of arrays is not supported through reflection. Array will not be updated!");
            return;
        }

        var elementType = array.GetType().GetElementType()!;
        foreach (var (key, index) in indexes)
        {
            var value = Apply(elementType, array.GetValue(index), patch, merged, key, out var replace);
            if (replace)
            {
                array.SetValue(value, index);
            }
        }
    }

    private static void UpdateList(IList list, PropertyTree patch, PropertyTree merged)
    {
        var indexes = Indexes(patch);
        // The element type is read from the list's own first type argument; a list class that is
        // not itself generic gets object.
        var elementType = list.GetType().IsGenericType ? list.GetType().GetGenericArguments()[0] : typeof(object);
        if (indexes is null || (indexes.Count > 0 && indexes.Max(static i => i.Index) > list.Count + indexes.Count))
        {
            Log.Error("Can't parse target sequential object to IList!");
            return;
        }

        // Ascending order lets appended elements land on their own indexes: for a list of 2 and
        // keys "3" and "2", key 2 is added first and becomes element 2, then key 3 becomes element
        // 3.
        foreach (var (key, index) in indexes.OrderBy(static i => i.Index))
        {
            var current = index < list.Count ? list[index] : null;
            var value = Apply(elementType, current, patch, merged, key, out var replace);
            if (!replace)
            {
                continue;
            }

            if (index < list.Count)
            {
                list[index] = value;
            }
            else
            {
                list.Add(value);
            }
        }
    }

    private static void UpdateDictionary(IDictionary dictionary, PropertyTree patch, PropertyTree merged)
    {
        // Only the runtime type's own arguments count, so a non-generic class derived from a
        // generic dictionary is refused here.
        var arguments = dictionary.GetType().IsGenericType ? dictionary.GetType().GetGenericArguments() : [];
        if (arguments.Length != 2)
        {
            Log.ErrorFormat("Couldn't cast the object of type <{0}> to dictionary", dictionary.GetType());
            return;
        }

        var keyType = Nullable.GetUnderlyingType(arguments[0]) ?? arguments[0];
        if (keyType != typeof(string) && !keyType.IsEnum && !keyType.IsPrimitive)
        {
            Log.ErrorFormat("Can't update contents in dictionary of type <{0}>. The key needs to be a string, enum, or a primitive", dictionary.GetType());
            return;
        }

        foreach (var key in Keys(patch))
        {
            // Patch keys are text, so any other key type is converted first; a key that converts
            // to null is skipped.
            var dictionaryKey = keyType == typeof(string) ? key : JsonDeserializer.GetSerializedValue(keyType, key, key, JsonObjectType.String);
            if (dictionaryKey is null)
            {
                continue;
            }

            if (IsWithdrawn(patch, key))
            {
                // A withdrawn entry is removed, not set to a default, because a dictionary has no
                // default for a key. Removing an absent key does nothing.
                dictionary.Remove(dictionaryKey);
                continue;
            }

            var current = dictionary.Contains(dictionaryKey) ? dictionary[dictionaryKey] : null;
            var value = Apply(arguments[1], current, patch, merged, key, out var replace);
            if (replace)
            {
                dictionary[dictionaryKey] = value;
            }
        }
    }

    /// <summary>The new value for one key; <paramref name="replace"/> is false when the current object was updated in place.</summary>
    private static object? Apply(Type type, object? current, PropertyTree patch, PropertyTree merged, string key, out bool replace)
    {
        replace = true;
        if (patch.PropertyTrees.TryGetValue(key, out var subPatch))
        {
            // A new object needs its whole data, not just the changed part, so it is read from the
            // merged sub-tree; the patch stands in when the merged tree has none.
            var subMerged = merged.GetPropertyTree(key) ?? subPatch;
            // Value types and patches that name an instance type take the other path: they are
            // built anew and stored by the caller.
            if (current is not null && !current.GetType().IsValueType && !subPatch.ContainsPropertyKey(JsonSerializer.InstanceTypeKey))
            {
                Update(current, subPatch, subMerged);
                replace = false;
                return current;
            }

            return JsonDeserializer.DeserializeFromPropertyTree(type, subMerged);
        }

        // The key came from this patch and is not a sub-tree, so it must be a leaf.
        var leaf = patch.Properties[key];
        if (string.Equals(leaf.Value, "null", StringComparison.OrdinalIgnoreCase))
        {
            // The text "null", in any letter case, clears a string, an object or an int?, but
            // leaves a plain int at its old value, as it cannot hold null.
            replace = !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
            return null;
        }

        // A leaf that carries no JSON kind is read as a string.
        var kind = leaf is JsonProperty json ? json.ObjectType : JsonObjectType.String;
        return JsonDeserializer.GetSerializedValue(type, leaf.Value, key, kind);
    }

    private static bool IsWithdrawn(PropertyTree patch, string key) => patch.Properties.GetValueOrDefault(key) is WithdrawnLeaf;

    private static IEnumerable<string> Keys(PropertyTree patch) => patch.PropertyTrees.Keys.Concat(patch.Properties.Keys);

    /// <summary>
    /// Pairs each key with its index, or gives null if a single key is not one, which makes the
    /// caller refuse the whole patch. NumberStyles.None admits digits only, so "-1", " 1" and a
    /// number too large for an int all fail.
    /// </summary>
    private static List<(string Key, int Index)>? Indexes(PropertyTree patch)
    {
        var result = new List<(string, int)>();
        foreach (var key in Keys(patch))
        {
            if (!int.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index))
            {
                return null;
            }

            result.Add((key, index));
        }

        return result;
    }
}
