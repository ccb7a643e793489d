/*
 * Turns the text of a JSON leaf into a boxed value of a requested type. TryParseValueType picks
 * the parser: enums go to TryEnum, characters to TryChar, and the other parsed types use their own
 * TryParse, with Set boxing the outcome. The return value says whether the text fitted, and the
 * out value is assigned either way. Parsing uses the invariant culture where a culture applies, so
 * results do not vary with the machine's settings.
 */
using System.Globalization;

namespace Maltrove.Serialization.Json;

/// <summary>Leaf texts to field values, with each type's fallback when the text does not fit.</summary>
internal static class ValueConversion
{
    public static bool TryParseValueType(Type type, string value, JsonObjectType kind, out object? result)
    {
        var invariant = CultureInfo.InvariantCulture;
        const NumberStyles integer = NumberStyles.Integer;
        const NumberStyles number = NumberStyles.Any;
        // Must come before the switch: Type.GetTypeCode gives an enum's underlying type, so an
        // int-based enum would land in the Int32 case and its member names would fail.
        if (type.IsEnum)
        {
            return TryEnum(type, value, out result);
        }

        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                return Set(bool.TryParse(value, out var b), b, out result);
            case TypeCode.Byte:
                // Integer texts may have a sign and outer spaces but no exponent; a value out of
                // range, such as "256" for a byte, gives false and 0.
                return Set(byte.TryParse(value, integer, invariant, out var u8), u8, out result);
            case TypeCode.SByte:
                return Set(sbyte.TryParse(value, integer, invariant, out var i8), i8, out result);
            case TypeCode.Int16:
                return Set(short.TryParse(value, integer, invariant, out var i16), i16, out result);
            case TypeCode.UInt16:
                return Set(ushort.TryParse(value, integer, invariant, out var u16), u16, out result);
            case TypeCode.Int32:
                return Set(int.TryParse(value, integer, invariant, out var i32), i32, out result);
            case TypeCode.UInt32:
                return Set(uint.TryParse(value, integer, invariant, out var u32), u32, out result);
            case TypeCode.Int64:
                return Set(long.TryParse(value, integer, invariant, out var i64), i64, out result);
            case TypeCode.UInt64:
                return Set(ulong.TryParse(value, integer, invariant, out var u64), u64, out result);
            case TypeCode.Decimal:
                // NumberStyles.Any also accepts exponents and group separators, so "1,234" is read
                // as 1234.
                return Set(decimal.TryParse(value, number, invariant, out var m), m, out result);
            case TypeCode.Single:
                return Set(float.TryParse(value, number, invariant, out var f), f, out result);
            case TypeCode.Double:
                return Set(double.TryParse(value, number, invariant, out var d), d, out result);
            case TypeCode.Char:
                return TryChar(value, out result);
            case TypeCode.String:
                result = value;
                return true;
            case TypeCode.DateTime:
                return Set(DateTime.TryParse(value, invariant, DateTimeStyles.None, out var date), date, out result);
            default:
                break;
        }

        if (type == typeof(TimeSpan))
        {
            return Set(TimeSpan.TryParse(value, invariant, out var span), span, out result);
        }

        // Types without a parser count as converted: string, number and boolean leaves pass
        // through as their raw text, and other kinds become null.
        result = kind is JsonObjectType.String or JsonObjectType.Number or JsonObjectType.Boolean ? value : null;
        return true;
    }

    /// <summary>The parsed value, which is the type's fallback when parsing failed.</summary>
    private static bool Set<T>(bool ok, T value, out object? result)
    {
        result = value;
        return ok;
    }

    private static bool TryChar(string value, out object? result)
    {
        // A single character is taken literally before any numeric reading, so "7" becomes the
        // character '7', while "65" goes on to the code branch and becomes 'A'.
        if (value.Length == 1)
        {
            result = value[0];
            return true;
        }

        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code) && code is >= 0 and <= 0xFFFF)
        {
            result = (char)code;
            return true;
        }

        result = '\0';
        return false;
    }

    /// <summary>An integer text, or the name of a defined member.</summary>
    private static bool TryEnum(Type type, string value, out object? result)
    {
        if (long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            // No check is made that a member has this number, so an undefined value is accepted.
            result = Enum.ToObject(type, number);
            return true;
        }

        // The match is exact and case-sensitive, and it keeps Enum.Parse from throwing on an
        // unknown name. A combined text such as "A, B" is no single name and is refused.
        if (Enum.GetNames(type).Contains(value, StringComparer.Ordinal))
        {
            result = Enum.Parse(type, value);
            return true;
        }

        result = null;
        return false;
    }
}
