using System.Globalization;
using System.Reflection;
using Tovra.Engine;

/// <summary>Adds a game-logic component by type name to a scene object and fills its fields from text.</summary>
[Serializable]
public sealed class AddComponentRunner : IRunner
{
    public string m_AssemblyName = HotDllLoader.DefaultAssemblyName;
    public string m_TypeName = "";
    public SceneObject? m_Target;
    public List<FieldInfo> m_FieldInfos = [];

    public enum FieldType
    {
        Int32 = 0,
        Int64 = 1,
        Float = 2,
        String = 3,
        Boolean = 4,
        Enum = 5,
        Object = 6,
    }

    /// <summary>
    /// Adds the component unless the target already has one (then nothing is set), and assigns the listed
    /// fields in order. A field the type lacks is skipped; a value that does not parse stops the remaining ones.
    /// </summary>
    public void Run()
    {
        var type = HotRunnerLookup.FindType(m_AssemblyName, m_TypeName);
        var target = m_Target ?? throw new InvalidOperationException("AddComponentRunner for " + m_TypeName + " has no target object.");
        if (target.GetComponent(type) is not null)
        {
            return;
        }
        var component = target.AddComponent(type);
        foreach (var entry in m_FieldInfos)
        {
            var field = type.GetField(entry.fieldName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (field is null)
            {
                continue;
            }
            field.SetValue(component, Convert(entry));
        }
    }

    private object? Convert(FieldInfo entry) => entry.fieldType switch
    {
        FieldType.Int32 => int.Parse(entry.fieldValue, NumberStyles.Integer, CultureInfo.CurrentCulture),
        FieldType.Int64 => long.Parse(entry.fieldValue, NumberStyles.Integer, CultureInfo.CurrentCulture),
        FieldType.Float => float.Parse(entry.fieldValue, CultureInfo.CurrentCulture),
        FieldType.String => entry.fieldValue,
        FieldType.Boolean => bool.Parse(entry.fieldValue),
        FieldType.Enum => ParseEnum(entry.fieldValue),
        FieldType.Object => entry.fieldObject,
        _ => throw new ArgumentOutOfRangeException(nameof(entry), entry.fieldType, "Unknown field type of " + entry.fieldName),
    };

    // "TypeName;Member": the type is looked for in the runner's assembly, then by assembly-qualified
    // name, then in every loaded assembly; the member name is matched exactly.
    private object ParseEnum(string value)
    {
        var separator = value.IndexOf(';', StringComparison.Ordinal);
        if (separator < 0)
        {
            throw new FormatException("An enum field value must read \"EnumType;Member\", not \"" + value + "\".");
        }
        var typeName = value[..separator];
        var member = value[(separator + 1)..];
        var enumType = FindEnumType(typeName)
            ?? throw new FormatException("No enumeration type named " + typeName + ".");
        return Enum.Parse(enumType, member, ignoreCase: false);
    }

    private Type? FindEnumType(string typeName)
    {
        var type = HotDllLoader.GetAssembly(m_AssemblyName)?.GetType(typeName, throwOnError: false) ?? Type.GetType(typeName, throwOnError: false);
        if (type is not null)
        {
            return type.IsEnum ? type : null;
        }
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            type = assembly.GetType(typeName, throwOnError: false);
            if (type is { IsEnum: true })
            {
                return type;
            }
        }
        return null;
    }

    /// <summary>One field assignment of the runner.</summary>
    [Serializable]
    public sealed class FieldInfo
    {
        public string fieldName = "";
        public string fieldValue = "";
        public EngineObject? fieldObject;
        public FieldType fieldType;
    }
}
