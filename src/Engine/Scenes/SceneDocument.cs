/*
 * Turns JSON text into a tree of scene objects in two passes over one builder instance. The first
 * pass walks the document, creates objects and components, and records ids and the raw "fields"
 * blocks; the second writes those fields, because a "$ref" may name something that appears later
 * in the text. Field values are converted by target type through a recursive reader that handles
 * lists, nested records and references. Converters signal a bad value with FormatException, and
 * the reader around them adds the JSON path. Nothing is woken here: the caller puts the returned
 * roots into a scene or keeps them as a template.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Tovra.Engine;

/// <summary>
/// Builds scene objects from a scene or prefab document. The whole document is built as inert
/// template objects first; a fault raises <see cref="SceneDocumentException"/> and leaves nothing behind.
/// </summary>
internal sealed class SceneDocument
{
    /// <summary>
    /// Used only to name the document in fault messages.
    /// </summary>
    private readonly string source;
    /// <summary>
    /// Resolves "$asset" paths for the wanted type; a null result becomes a fault, so a missing
    /// asset stops the build.
    /// </summary>
    private readonly Func<string, Type, EngineObject?> assets;
    /// <summary>
    /// Holds the scene objects and components that carry an id, in one namespace shared across the
    /// document and compared case-sensitively. It is complete only once the first pass ends.
    /// </summary>
    private readonly Dictionary<string, EngineObject> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Field blocks waiting for the second pass, in document order. The path travels along so that
    /// a late fault still points at the right place in the JSON.
    /// </summary>
    private readonly List<(Component Component, JsonElement Fields, string Path)> pendingFields = [];
    /// <summary>
    /// Lists children as well as roots, so that Discard can reach objects whether or not they were
    /// linked to a parent before the failure.
    /// </summary>
    private readonly List<SceneObject> built = [];

    private SceneDocument(string source, Func<string, Type, EngineObject?> assets)
    {
        this.source = source;
        this.assets = assets;
    }

    /// <summary>
    /// Name is null when the document gives none, which leaves the fallback to the caller. Roots
    /// holds only top-level objects; children are reached through them.
    /// </summary>
    public sealed record Result(string? Name, IReadOnlyList<SceneObject> Roots);

    public static Result Build(string json, string source) => Build(json, source, static (path, type) => Resources.Load(path, type));

    /// <summary>Builds a document whose <c>$asset</c> references <paramref name="assets"/> resolves.</summary>
    public static Result Build(string json, string source, Func<string, Type, EngineObject?> assets)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new SceneDocumentException(source, "$" + (e.LineNumber is { } line ? $" (line {line + 1})" : ""), "not valid JSON: " + e.Message, e);
        }
        using (document)
        {
            var builder = new SceneDocument(source, assets);
            try
            {
                return builder.BuildRoot(document.RootElement);
            }
            catch
            {
                // Runs for whatever exception ended the build, not only document faults, since an
                // asset resolver or converter may throw its own types. The bare rethrow keeps the
                // stack trace.
                builder.Discard();
                throw;
            }
        }
    }

    /// <summary>
    /// Accepts "objects" (an array) and "root" (a single object), and both add to the same list in
    /// document order. The number of roots is not checked here; a caller that needs exactly one,
    /// such as PrefabLoader, checks it itself.
    /// </summary>
    private Result BuildRoot(JsonElement root)
    {
        Expect(root, JsonValueKind.Object, "$");
        string? name = null;
        var roots = new List<SceneObject>();
        foreach (var property in root.EnumerateObject())
        {
            var path = "$." + property.Name;
            switch (property.Name)
            {
                case "name":
                    name = ReadString(property.Value, path);
                    break;
                case "objects":
                    Expect(property.Value, JsonValueKind.Array, path);
                    var index = 0;
                    foreach (var item in property.Value.EnumerateArray())
                    {
                        roots.Add(BuildObject(item, $"{path}[{index++}]", null));
                    }
                    break;
                case "root":
                    roots.Add(BuildObject(property.Value, path, null));
                    break;
                default:
                    throw Fault(path, $"unknown property '{property.Name}' (expected name, objects or root)");
            }
        }
        // Must follow the loop above: only now are the ids registered, so a field in the first
        // object can refer to the last one. Moving this into BuildComponent would make forward
        // references fail.
        foreach (var (component, fields, path) in pendingFields)
        {
            SetFields(component, fields, path);
        }
        return new Result(name, roots);
    }

    /// <summary>
    /// Creates one object and recurses into its children, passing itself as their parent. The
    /// return value matters only for roots; a child is held by its parent's transform.
    /// </summary>
    private SceneObject BuildObject(JsonElement element, string path, SceneObject? parent)
    {
        Expect(element, JsonValueKind.Object, path);
        // Name and active are looked up ahead of the loop because the constructor needs them,
        // wherever they stand in the JSON. Without them the object is an active "New Object".
        var name = element.TryGetProperty("name", out var nameValue) ? ReadString(nameValue, path + ".name") : "New Object";
        var active = !element.TryGetProperty("active", out var activeValue) || ReadBool(activeValue, path + ".active");
        var sceneObject = new SceneObject(name, null, active);
        // Recorded before anything else is read, so that a fault in a later property, component or
        // child still finds this object in Discard.
        built.Add(sceneObject);
        if (parent is not null)
        {
            sceneObject.transform.SetParent(parent.transform, worldPositionStays: false);
        }
        foreach (var property in element.EnumerateObject())
        {
            var propertyPath = path + "." + property.Name;
            var value = property.Value;
            switch (property.Name)
            {
                // Already read above; the case is here so that the two names do not fall through
                // to the unknown-property fault.
                case "name" or "active":
                    break;
                case "id":
                    RegisterId(value, propertyPath, sceneObject);
                    break;
                case "layer":
                    // JSON null is refused for a plain int, so the cast has a value to unbox. 2.5
                    // fails as not whole, 3000000000 as out of range for Int32, and 32 gets past
                    // this line but fails the check below.
                    var layer = (int)ReadValue(value, typeof(int), propertyPath)!;
                    if (layer is < 0 or > 31)
                    {
                        throw Fault(propertyPath, "a layer is a number from 0 to 31");
                    }
                    sceneObject.layer = layer;
                    break;
                case "tag":
                    sceneObject.tag = ReadString(value, propertyPath);
                    break;
                case "position":
                    sceneObject.transform.localPosition = (Vector3)ReadValue(value, typeof(Vector3), propertyPath)!;
                    break;
                case "rotation":
                    sceneObject.transform.localEulerAngles = (Vector3)ReadValue(value, typeof(Vector3), propertyPath)!;
                    break;
                case "quaternion":
                    sceneObject.transform.localRotation = (Quaternion)ReadValue(value, typeof(Quaternion), propertyPath)!;
                    break;
                case "scale":
                    sceneObject.transform.localScale = (Vector3)ReadValue(value, typeof(Vector3), propertyPath)!;
                    break;
                case "components":
                    Expect(value, JsonValueKind.Array, propertyPath);
                    var index = 0;
                    foreach (var item in value.EnumerateArray())
                    {
                        BuildComponent(sceneObject, item, $"{propertyPath}[{index++}]");
                    }
                    break;
                case "children":
                    Expect(value, JsonValueKind.Array, propertyPath);
                    var childIndex = 0;
                    foreach (var item in value.EnumerateArray())
                    {
                        BuildObject(item, $"{propertyPath}[{childIndex++}]", sceneObject);
                    }
                    break;
                default:
                    throw Fault(propertyPath, $"unknown object property '{property.Name}'");
            }
        }
        return sceneObject;
    }

    /// <summary>
    /// Attaches one component and applies its id and enabled state at once, while its fields are
    /// only queued. Unknown properties are faults, so a misspelt key is reported instead of
    /// ignored.
    /// </summary>
    private void BuildComponent(SceneObject owner, JsonElement element, string path)
    {
        Expect(element, JsonValueKind.Object, path);
        if (!element.TryGetProperty("type", out var typeValue))
        {
            throw Fault(path, "a component needs a \"type\" (its full type name)");
        }
        var typeName = ReadString(typeValue, path + ".type");
        var type = TypeResolver.Find(typeName) ?? throw Fault(path + ".type", $"no component type named '{typeName}'");
        // Checked before an instance is made, because the cast below relies on the type being a
        // Component and an abstract class cannot be instantiated.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw Fault(path + ".type", $"'{typeName}' is not a component type");
        }
        Component component;
        // An object already has its transform, so an entry of this type addresses the existing one
        // instead of attaching a second. That lets a document give the transform an id or fields.
        if (type == typeof(Transform))
        {
            component = owner.transform;
        }
        else
        {
            try
            {
                // Non-public parameterless constructors are accepted. The lifecycle stays off
                // because the fields are not set yet, and wake-up code would see only default
                // values.
                component = owner.Attach((Component)Activator.CreateInstance(type, nonPublic: true)!, runLifecycle: false);
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps an exception thrown by the constructor; the inner one carries
                // the useful message.
                throw Fault(path + ".type", $"'{typeName}' could not be created: {e.InnerException?.Message}");
            }
        }
        foreach (var property in element.EnumerateObject())
        {
            var propertyPath = path + "." + property.Name;
            switch (property.Name)
            {
                case "type":
                    break;
                case "id":
                    RegisterId(property.Value, propertyPath, component);
                    break;
                case "enabled":
                    if (component is not Behaviour behaviour)
                    {
                        throw Fault(propertyPath, $"'{typeName}' cannot be switched off");
                    }
                    behaviour.enabled = ReadBool(property.Value, propertyPath);
                    break;
                case "fields":
                    Expect(property.Value, JsonValueKind.Object, propertyPath);
                    pendingFields.Add((component, property.Value.Clone(), propertyPath));
                    break;
                default:
                    throw Fault(propertyPath, $"unknown component property '{property.Name}'");
            }
        }
    }

    /// <summary>
    /// Serves queued component fields and, through ReadValueCore, nested records. Only members
    /// present in the JSON are written, so the others keep what the constructor gave them.
    /// </summary>
    private void SetFields(object target, JsonElement fields, string path)
    {
        var type = target.GetType();
        foreach (var property in fields.EnumerateObject())
        {
            var fieldPath = path + "." + property.Name;
            // Lookup goes through SerializedFields, which decides what a document may set; a name
            // it does not return is a fault, not a skipped entry.
            var field = SerializedFields.Find(type, property.Name)
                ?? throw Fault(fieldPath, $"'{type.FullName}' has no field '{property.Name}' that documents can set");
            field.SetValue(target, ReadValue(property.Value, field.FieldType, fieldPath));
        }
    }

    /// <summary>
    /// Adds the path to errors from ReadValueCore. Lists and records re-enter here for their parts,
    /// and a SceneDocumentException passes through these catches untouched, so the innermost path
    /// wins: a bad third element is reported at "[2]", not at the list. Converters and asset
    /// resolvers run inside this try too, so these exception types from them are also reported as
    /// faults.
    /// </summary>
    private object? ReadValue(JsonElement value, Type type, string path)
    {
        try
        {
            return ReadValueCore(value, type, path);
        }
        catch (FormatException e)
        {
            throw Fault(path, e.Message);
        }
        catch (OverflowException)
        {
            // Comes from the checked numeric conversions, for example 300 for a byte field.
            throw Fault(path, $"the number is out of range for {type.Name}");
        }
        catch (InvalidOperationException e)
        {
            throw Fault(path, e.Message);
        }
    }

    /// <summary>
    /// Picks the conversion by target type, not by the shape of the JSON. Throws FormatException
    /// without a path, and leaves that to ReadValue.
    /// </summary>
    private object? ReadValueCore(JsonElement value, Type type, string path)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (value.ValueKind == JsonValueKind.Null)
        {
            // Null is accepted for reference types and Nullable<T>, and refused for other value
            // types. This runs before the converter lookup, so converters do not receive JSON
            // null.
            return type.IsValueType && underlying is null ? throw new FormatException($"null is not a value for {type.Name}") : null;
        }
        // From here a Nullable<T> is read as T; boxing makes the two the same when the field is
        // set.
        type = underlying ?? type;
        // Registered converters come before the built-in cases, so one registered for a type
        // handled below replaces that handling.
        if (DocumentValueConverters.TryGet(type, out var converter))
        {
            return converter(value, type);
        }
        if (type == typeof(string))
        {
            return value.ValueKind == JsonValueKind.String ? value.GetString() : throw new FormatException("expected a string");
        }
        if (type == typeof(bool))
        {
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw new FormatException("expected true or false");
        }
        if (type.IsEnum)
        {
            return ReadEnum(value, type);
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            if (value.ValueKind != JsonValueKind.Number)
            {
                throw new FormatException($"expected a number for {type.Name}");
            }
            if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            {
                // The number passes through double even for decimal, so a decimal field gets no
                // more precision than a double holds.
                return Convert.ChangeType(value.GetDouble(), type, CultureInfo.InvariantCulture);
            }
            if (!value.TryGetInt64(out var whole))
            {
                throw new FormatException($"expected a whole number for {type.Name}");
            }
            // Narrows from Int64 to the field's type and throws OverflowException when the value
            // does not fit.
            return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
        }
        if (type == typeof(Vector2))
        {
            var f = Numbers(value, 2, "x", "y");
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3))
        {
            var f = Numbers(value, 3, "x", "y", "z");
            return new Vector3(f[0], f[1], f[2]);
        }
        if (type == typeof(Vector4))
        {
            var f = Numbers(value, 4, "x", "y", "z", "w");
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Quaternion))
        {
            var f = Numbers(value, 4, "x", "y", "z", "w");
            return new Quaternion(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Color))
        {
            return ReadColor(value);
        }
        if (type == typeof(Color32))
        {
            return (Color32)ReadColor(value);
        }
        if (type == typeof(Rect))
        {
            var f = Numbers(value, 4, "x", "y", "width", "height");
            return new Rect(f[0], f[1], f[2], f[3]);
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return ReadReference(value, type, path);
        }
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            var items = ReadList(value, elementType, path);
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }
            return array;
        }
        // Matches List<T> itself, not classes derived from it or interfaces such as IList<T>.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            // The element type is known only at run time, so the list is filled through the
            // non-generic interface.
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in ReadList(value, elementType, path))
            {
                list.Add(item);
            }
            return list;
        }
        if (SerializedFields.IsSerializableRecord(type))
        {
            if (value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"expected an object for {type.Name}");
            }
            // Held as object on purpose: for a struct, SetFields then writes into this one box,
            // and the same box is returned. Unboxing it first would send the writes to a copy.
            var record = Activator.CreateInstance(type, nonPublic: true)!;
            SetFields(record, value, path);
            return record;
        }
        throw new FormatException($"fields of type {type.FullName} cannot be stored in a document");
    }

    private List<object?> ReadList(JsonElement value, Type elementType, string path)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("expected an array");
        }
        var items = new List<object?>();
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            // Goes through ReadValue, not ReadValueCore, so that each element gets its own path,
            // and null elements follow the element type's rule.
            items.Add(ReadValue(item, elementType, $"{path}[{index++}]"));
        }
        return items;
    }

    /// <summary>
    /// Reached only while fields are set, when the id table is complete. "$ref" is tried first, so
    /// it wins if both keys are present. An unresolved reference is a fault; a field is left empty
    /// by writing null instead.
    /// </summary>
    private EngineObject? ReadReference(JsonElement value, Type type, string path)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("expected a reference: {\"$ref\": id} or {\"$asset\": path}");
        }
        if (value.TryGetProperty("$ref", out var idValue))
        {
            var id = IdText(idValue, path + ".$ref");
            if (!ids.TryGetValue(id, out var target))
            {
                throw new FormatException($"no object or component with id '{id}' in this document");
            }
            return Adapt(target, type) ?? throw new FormatException($"'{id}' has no {type.Name}");
        }
        if (value.TryGetProperty("$asset", out var assetValue))
        {
            var assetPath = assetValue.ValueKind == JsonValueKind.String ? assetValue.GetString()! : throw new FormatException("an asset path is a string");
            return assets(assetPath, type) ?? throw new FormatException($"no {type.Name} asset at '{assetPath}'");
        }
        throw new FormatException("expected a reference: {\"$ref\": id} or {\"$asset\": path}");
    }

    /// <summary>
    /// Lets an id stand for its whole object. A reference to a component can fill a SceneObject
    /// field with its owner, and a reference to an object can fill a component field with what
    /// GetComponent finds. Returns null when nothing fits, which the caller reports.
    /// </summary>
    private static EngineObject? Adapt(EngineObject target, Type type)
    {
        if (type.IsInstanceOfType(target))
        {
            return target;
        }
        var owner = target switch
        {
            SceneObject o => o,
            Component c => c.sceneObject,
            _ => null,
        };
        if (owner is null)
        {
            return null;
        }
        if (type == typeof(SceneObject))
        {
            return owner;
        }
        return typeof(Component).IsAssignableFrom(type) ? owner.GetComponent(type) : null;
    }

    private static object ReadEnum(JsonElement value, Type type)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            // TryParse also accepts text such as "7", so IsDefined is needed to turn away values
            // the enum does not declare.
            return Enum.TryParse(type, text, ignoreCase: false, out var parsed) && Enum.IsDefined(type, parsed!)
                ? parsed!
                : throw new FormatException($"'{text}' is not a value of {type.Name}");
        }
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number))
        {
            // Numbers are not checked against the declared names, so a combination of flags such
            // as 3 for 1 and 2 can be written this way.
            return Enum.ToObject(type, number);
        }
        throw new FormatException($"expected a name or number of {type.Name}");
    }

    /// <summary>
    /// Accepts hex text, three or four numbers in an array, or an object with r, g, b and a. Hex
    /// and three-element arrays without alpha become opaque, but an object that leaves out "a" gets
    /// alpha 0, following the rule in Numbers.
    /// </summary>
    private static Color ReadColor(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            var hex = text.StartsWith('#') ? text[1..] : text;
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgba))
            {
                if (hex.Length == 6)
                {
                    // Makes room for an opaque alpha so both lengths share the layout RRGGBBAA.
                    // "#FF8000" becomes 0xFF8000FF, which the shifts below split into 255, 128, 0,
                    // 255.
                    rgba = (rgba << 8) | 0xFF;
                }
                return new Color32((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
            }
            throw new FormatException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA)");
        }
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3)
        {
            var f = Numbers(value, 3, "r", "g", "b");
            return new Color(f[0], f[1], f[2], 1f);
        }
        var c = Numbers(value, 4, "r", "g", "b", "a");
        return new Color(c[0], c[1], c[2], c[3]);
    }

    /// <summary>Reads [a, b, ...] or {"a": .., "b": ..}; missing object members are 0.</summary>
    private static float[] Numbers(JsonElement value, int count, params string[] names)
    {
        var result = new float[count];
        if (value.ValueKind == JsonValueKind.Array)
        {
            // An array must have exactly the expected length; only the object form may leave
            // values out.
            if (value.GetArrayLength() != count)
            {
                throw new FormatException($"expected {count} numbers");
            }
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                result[i++] = item.ValueKind == JsonValueKind.Number ? item.GetSingle() : throw new FormatException($"expected {count} numbers");
            }
            return result;
        }
        if (value.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in value.EnumerateObject())
            {
                // The position in names is the slot in the result, so members may come in any
                // order. For a Vector3, {"y": 2} gives 0, 2, 0, and an unknown name gives -1 and a
                // fault.
                var index = Array.IndexOf(names, property.Name);
                if (index < 0 || property.Value.ValueKind != JsonValueKind.Number)
                {
                    throw new FormatException($"expected numbers named {string.Join(", ", names)}");
                }
                result[index] = property.Value.GetSingle();
            }
            return result;
        }
        throw new FormatException($"expected {count} numbers");
    }

    /// <summary>
    /// The first owner of an id keeps it; a repeat is a fault, even between an object and a
    /// component.
    /// </summary>
    private void RegisterId(JsonElement value, string path, EngineObject target)
    {
        var id = IdText(value, path);
        if (!ids.TryAdd(id, target))
        {
            throw Fault(path, $"the id '{id}' is used twice");
        }
    }

    /// <summary>
    /// Numbers are keyed by their text as written, so 7 and "7" are the same id while 7 and 7.0 are
    /// not. Used for both registration and lookup, which keeps the two in step.
    /// </summary>
    private string IdText(JsonElement value, string path) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Number => value.GetRawText(),
        _ => throw Fault(path, "an id is a string or a number"),
    };

    private string ReadString(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Fault(path, "expected a string");

    private bool ReadBool(JsonElement value, string path) =>
        value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw Fault(path, "expected true or false");

    /// <summary>
    /// Called only for arrays and objects; the message knows no other kind, so a new caller with
    /// another kind must extend it.
    /// </summary>
    private void Expect(JsonElement value, JsonValueKind kind, string path)
    {
        if (value.ValueKind != kind)
        {
            throw Fault(path, $"expected {(kind == JsonValueKind.Array ? "an array" : "an object")}");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fault(...)" inside
    /// ?? and switch expressions.
    /// </summary>
    private SceneDocumentException Fault(string path, string reason) => new(source, path, reason);

    /// <summary>
    /// Marks what was built so far as destroyed, including objects not yet handed to a caller.
    /// After this the builder is finished, as Build makes a new one for each document.
    /// </summary>
    private void Discard()
    {
        foreach (var sceneObject in built)
        {
            sceneObject.MarkTreeDestroyedSilently();
        }
    }
}
