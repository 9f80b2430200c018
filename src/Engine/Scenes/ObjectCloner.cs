/*
 * Copies a hierarchy in two passes. CopyStructure builds the objects and components and records
 * each original with its copy in a map; then CopyFields copies the stored values, using the
 * finished map to redirect references, even to objects created later in the walk. CloneHierarchy
 * then applies the pose and either hangs the copy under a template or passes it to
 * SceneManager.Wake. Cloneable assets skip all this and copy themselves.
 */
using System.Collections;
using System.Reflection;

namespace Tovra.Engine;

/// <summary>
/// Copies a scene object hierarchy (or a component's object) with its components and their stored
/// fields. References into the copied hierarchy point at the copies; other references are kept.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>A copy under <paramref name="parent"/>; with <paramref name="pose"/> its root is placed there in world space before it wakes.</summary>
    public static EngineObject Clone(EngineObject original, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose = null)
    {
        // For a component its whole object is copied and the map yields the counterpart. The
        // component must not be destroyed, because CopyStructure leaves destroyed ones out of the
        // map and the lookup would throw.
        switch (original)
        {
            case SceneObject sceneObject:
                return CloneHierarchy(sceneObject, parent, pose).Root;
            case Component component:
                var (_, map) = CloneHierarchy(component.sceneObject, parent, pose);
                return map[component];
            case ICloneableAsset asset:
                return asset.CloneAsset();
            default:
                throw new NotSupportedException($"Objects of type {original.GetType().Name} cannot be instantiated.");
        }
    }

    private static (SceneObject Root, Dictionary<EngineObject, EngineObject> Map) CloneHierarchy(
        SceneObject original, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        // Keys compare by identity, so an equality override cannot make two originals share one
        // entry.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyStructure(original, null, map);
        copy.name = original.name + "(Clone)";
        // Must wait until the structure is complete: a field pointing at an object not yet in the
        // map would keep pointing at the original.
        foreach (var (source, target) in map)
        {
            if (source is Component sourceComponent && target is Component targetComponent)
            {
                CopyFields(sourceComponent, targetComponent, map);
            }
        }
        // A null pose does not match this pattern, so the copied local values then stay.
        if (pose is var (position, rotation))
        {
            // Local values that give the pose once the copy hangs under the parent.
            copy.transform.localPosition = parent is null ? position : parent.InverseTransformPoint(position);
            copy.transform.localRotation = parent is null ? rotation : Quaternion.Inverse(parent.rotation) * rotation;
        }
        var scene = parent?.sceneObject.scene ?? SceneManager.SceneForNewObjects;
        if (parent is not null && parent.sceneObject.scene is null)
        {
            // Copies under a template stay inert templates themselves.
            copy.transform.SetParent(parent, worldPositionStays: false);
            return (copy, map);
        }
        // Fields and pose are already set here, so code that runs on waking sees the final values.
        SceneManager.Wake([copy], scene, parent);
        return (copy, map);
    }

    private static SceneObject CopyStructure(SceneObject original, SceneObject? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new SceneObject(original.name, null, original.activeSelf)
        {
            layer = original.layer,
            tag = original.tag,
        };
        map[original] = copy;
        map[original.transform] = copy.transform;
        if (parent is not null)
        {
            // Children are attached in the order of the source's list, which preserves sibling
            // order.
            copy.transform.SetParent(parent.transform, worldPositionStays: false);
        }
        copy.transform.localPosition = original.transform.localPosition;
        copy.transform.localRotation = original.transform.localRotation;
        copy.transform.localScale = original.transform.localScale;
        foreach (var component in original.components)
        {
            // The new object already has its transform, whose local values were copied above.
            if (component is Transform || component.isDestroyed)
            {
                continue;
            }
            // Uses the runtime type, so subclasses survive. The type needs a parameterless
            // constructor, which may be non-public; without one this throws.
            var made = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            if (component is Behaviour behaviour)
            {
                ((Behaviour)made).enabled = behaviour.enabled;
            }
            // Lifecycle calls are held back because the component's fields have not been copied
            // yet.
            copy.Attach(made, runLifecycle: false);
            map[component] = made;
        }
        foreach (var child in original.transform.children)
        {
            CopyStructure(child.sceneObject, copy, map);
        }
        return copy;
    }

    private static void CopyFields(Component source, Component target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in SerializedFields.For(source.GetType()))
        {
            // When a value cannot be copied, the target keeps what its constructor gave the field.
            if (TryCopy(field.GetValue(source), field.FieldType, map, out var value))
            {
                field.SetValue(target, value);
            }
        }
        // The function passed along maps an original to its copy and returns objects outside the
        // hierarchy, and null, unchanged.
        target.CopyStateFrom(source, o => o is not null && map.TryGetValue(o, out var mapped) ? mapped : o);
    }

    /// <summary>
    /// Copies one value deeply and returns false if no rule fits its type. Containers are rebuilt
    /// for each field, so two fields that shared one list end up with separate lists.
    /// </summary>
    private static bool TryCopy(object? value, Type declared, Dictionary<EngineObject, EngineObject> map, out object? copy)
    {
        switch (value)
        {
            case null:
                // Null counts as copied, so it overwrites a default set by the constructor.
                copy = null;
                return true;
            case EngineObject engineObject:
                copy = map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
                return true;
            case string:
                copy = value;
                return true;
            case Array array:
                var elementType = array.GetType().GetElementType()!;
                var newArray = Array.CreateInstance(elementType, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    if (TryCopy(array.GetValue(i), elementType, map, out var item))
                    {
                        // An element that cannot be copied leaves the default at its index, so the
                        // length and the other positions hold.
                        newArray.SetValue(item, i);
                    }
                }
                copy = newArray;
                return true;
            // Matches List<> itself only; a class derived from it falls through to the rules
            // below.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var itemType = value.GetType().GetGenericArguments()[0];
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var element in list)
                {
                    // Adding null for an element that cannot be copied keeps later indexes from
                    // shifting.
                    newList.Add(TryCopy(element, itemType, map, out var item) ? item : null);
                }
                copy = newList;
                return true;
        }
        var type = value.GetType();
        // Primitives, enums, decimals and the engine's own structs are taken whole, without a walk
        // through their fields.
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal) || (type.IsValueType && type.Namespace == typeof(Vector3).Namespace))
        {
            copy = value;
            return true;
        }
        if (SerializedFields.IsSerializableRecord(type))
        {
            // Fields that cannot be copied keep the new record's constructor values.
            var record = Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var field in SerializedFields.For(type))
            {
                if (TryCopy(field.GetValue(value), field.FieldType, map, out var fieldValue))
                {
                    field.SetValue(record, fieldValue);
                }
            }
            copy = record;
            return true;
        }
        // Other structs are copied by value, so references inside them still point at the same
        // objects as the source.
        if (type.IsValueType)
        {
            copy = value;
            return true;
        }
        _ = declared;
        copy = null;
        return false;
    }
}
