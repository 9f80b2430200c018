using System.Reflection;

/// <summary>Safe conversions of text and numbers to values of the enumeration <typeparamref name="T"/>.</summary>
public static class EnumGetter<T>
    where T : struct, Enum
{
    public static bool TryGetEnum(string? e_String, bool ignoreCase, out T @enum)
    {
        if (Enum.TryParse(e_String, ignoreCase, out @enum))
        {
            return true;
        }
        @enum = default;
        return false;
    }

    public static bool TryGetEnum(string? e_String, out T @enum) => TryGetEnum(e_String, true, out @enum);

    public static T GetEnum(string? e_String, bool ignoreCase, T def_value) => TryGetEnum(e_String, ignoreCase, out var value) ? value : def_value;

    public static T GetEnum(string? e_String, T def_value) => GetEnum(e_String, true, def_value);

    /// <summary>The parsed value, or the value numbered <paramref name="def_Index"/> whether or not it is declared.</summary>
    public static T GetEnum(string? e_String, bool ignoreCase, int def_Index) => TryGetEnum(e_String, ignoreCase, out var value) ? value : FromNumber(def_Index);

    public static T GetEnum(string? e_String, int def_Index) => GetEnum(e_String, true, def_Index);

    /// <summary>The value numbered <paramref name="e_Int"/> when declared, else the one numbered <paramref name="def_Index"/>.</summary>
    public static T GetEnum(int e_Int, int def_Index)
    {
        var value = FromNumber(e_Int);
        return Enum.IsDefined(value) ? value : FromNumber(def_Index);
    }

    /// <summary>Whether a member name or a number of the underlying type is declared.</summary>
    public static bool IsDefined(object par) => Enum.IsDefined(typeof(T), par);

    /// <summary>For each name or number the value it denotes when declared, else the value numbered <paramref name="def_Index"/>.</summary>
    public static List<T> GetEnumsByPars(IEnumerable<object> pars, int def_Index)
    {
        var result = new List<T>();
        foreach (var par in pars)
        {
            if (!IsDefined(par))
            {
                result.Add(FromNumber(def_Index));
            }
            else
            {
                result.Add(par is string name ? Enum.Parse<T>(name) : (T)Enum.ToObject(typeof(T), par));
            }
        }
        return result;
    }

    /// <summary>Every declared value, ascending by underlying value.</summary>
    public static T[] GetAllEnums() => Enum.GetValues<T>();

    public static void EnumForEach(Action<T> action)
    {
        foreach (var value in Enum.GetValues<T>())
        {
            action(value);
        }
    }

    public static T GetRandomEnum()
    {
        var values = Enum.GetValues<T>();
        return values[RandomEx.ForLoopNext(values.Length)];
    }

    /// <summary>The attribute of that type on the member named by the value's text, or null.</summary>
    public static Attribute? GetAttribute(T value, Type attributeType) => GetAttribute(value.ToString(), attributeType);

    /// <summary>The attribute of that type on the named member; null when the name is not declared.</summary>
    public static Attribute? GetAttribute(string e_String, Type attributeType)
    {
        if (!Enum.IsDefined(typeof(T), e_String))
        {
            return null;
        }
        return typeof(T).GetField(e_String, BindingFlags.Public | BindingFlags.Static)?.GetCustomAttribute(attributeType);
    }

    private static T FromNumber(int number) => (T)Enum.ToObject(typeof(T), number);
}
