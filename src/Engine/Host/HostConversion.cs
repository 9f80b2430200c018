/*
 * TryConvert tries the cheapest route first: null, then a value already of the target type, then
 * enums, then IConvertible conversion in the invariant culture. To wraps it for results of host
 * calls and turns a failure into a HostException naming the member and class.
 */
using System.Globalization;

namespace Tovra.Engine;

/// <summary>Converts values crossing the bridge the way the host's own calls would: numbers widen or narrow, text parses.</summary>
internal static class HostConversion
{
    public static bool TryConvert(object? value, Type target, out object? converted)
    {
        converted = null;
        if (value is null)
        {
            // Null converts only to reference types and Nullable, so To can cast it without
            // failing on a plain value type.
            return !target.IsValueType || Nullable.GetUnderlyingType(target) is not null;
        }
        var type = Nullable.GetUnderlyingType(target) ?? target;
        if (type.IsInstanceOfType(value))
        {
            converted = value;
            return true;
        }
        try
        {
            if (type.IsEnum)
            {
                // Text is parsed case-sensitively; a number is first converted to the enum's
                // underlying type, as ToObject rejects types such as double.
                converted = value is string name
                    ? Enum.Parse(type, name)
                    : Enum.ToObject(type, Convert.ChangeType(value, Enum.GetUnderlyingType(type), CultureInfo.InvariantCulture));
                return true;
            }
            if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(type))
            {
                // Fractions round to the nearest integer, halves to even: 2.5 becomes 2 as an int.
                // Out-of-range values such as 300 for a byte throw and end as false.
                converted = Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
                return true;
            }
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
        }
        return false;
    }

    public static T To<T>(object? value, string member, string className)
    {
        if (TryConvert(value, typeof(T), out var converted))
        {
            return (T)converted!;
        }
        var from = value is null ? "null" : value.GetType().Name;
        throw new HostException($"cannot convert the result of '{member}' in class {className} from {from} to {typeof(T).Name}");
    }
}
