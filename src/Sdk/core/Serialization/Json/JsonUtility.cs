/*
 * Decides which fields of a type take part in JSON, tests whether a text is a JSON number, and
 * lays out compact JSON with line breaks and tabs. The three jobs do not depend on one another and
 * need no set order of calls. Field selection runs through Select, and its result is cached per
 * type only when the caller names no extra attributes to ignore. The number test and the printer
 * each make one pass from left to right and keep their state in locals.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using Engine;
using Maltrove.Utility;

namespace Maltrove.Serialization.Json;

/// <summary>Which fields take part in JSON, the JSON number test and the pretty printer.</summary>
public static class JsonUtility
{
    /// <summary>
    /// Keyed by type alone, so only lists selected without ignore attributes may go in; a filtered
    /// list stored here would reach callers that asked for no filter.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, List<FieldInfo>> PlainFields = new();

    /// <summary>
    /// The fields that are written and read, the type's own first (declaration order), then its base's: public ones
    /// unless excluded, non-public ones only when marked for serialisation; never constants or delegates.
    /// </summary>
    public static List<FieldInfo> GetSerializableFields(Type type, Type[]? ignoreFieldAttributesTypes)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (ignoreFieldAttributesTypes is null || ignoreFieldAttributesTypes.Length == 0)
        {
            // The cached list itself is handed out, not a copy, so callers must treat it as
            // read-only.
            return PlainFields.GetOrAdd(type, static t => Select(t, null));
        }

        return Select(type, ignoreFieldAttributesTypes);
    }

    private static List<FieldInfo> Select(Type type, Type[]? ignore)
    {
        var result = new List<FieldInfo>();
        foreach (var field in ReflectionUtility.GetAllFieldsForType(type))
        {
            // Exclusions are tested before the marks below, so a field that carries both
            // DontSerializeToJsonAttribute and SerializeToJsonAttribute stays out.
            if (field.IsLiteral || typeof(Delegate).IsAssignableFrom(field.FieldType) ||
                (ignore is not null && Array.Exists(ignore, a => field.IsDefined(a, true))) ||
                field.IsDefined(typeof(DontSerializeToJsonAttribute), true))
            {
                continue;
            }

            var marked = field.IsDefined(typeof(SerializeToJsonAttribute), true);
            var takesPart = field.IsPublic
                ? marked || !field.IsDefined(typeof(NonSerializedAttribute), false)
                : marked || field.IsDefined(typeof(SerializeFieldAttribute), true);
            if (takesPart)
            {
                result.Add(field);
            }
        }

        return result;
    }

    /// <summary>Exactly the JSON number grammar: -?(0|[1-9][0-9]*)(\.[0-9]+)?([eE][+-]?[0-9]+)?</summary>
    public static bool IsValidJsonNumber(string? val)
    {
        if (string.IsNullOrEmpty(val))
        {
            return false;
        }

        var i = 0;
        if (val[i] == '-')
        {
            i++;
        }

        if (i >= val.Length)
        {
            return false;
        }

        // A leading zero must be the whole integer part: for "01" the index stops at 1, neither
        // branch below moves it, and the final length test fails.
        if (val[i] == '0')
        {
            i++;
        }
        else if (val[i] is >= '1' and <= '9')
        {
            i = Digits(val, i);
        }
        else
        {
            return false;
        }

        if (i < val.Length && val[i] == '.')
        {
            var start = ++i;
            i = Digits(val, i);
            // No digit was consumed after the point, so "1." is refused here.
            if (i == start)
            {
                return false;
            }
        }

        if (i < val.Length && val[i] is 'e' or 'E')
        {
            i++;
            if (i < val.Length && val[i] is '+' or '-')
            {
                i++;
            }

            var start = i;
            i = Digits(val, i);
            if (i == start)
            {
                return false;
            }
        }

        // Leftover text makes the number invalid. For "-0.5e+3" the index goes 1 after the sign, 2
        // after the zero, 4 after the fraction and 7 after the exponent, which is the length.
        return i == val.Length;
    }

    /// <summary>
    /// Returns the index of the first non-digit at or after i, or the text's length; getting i back
    /// tells the caller that there were no digits.
    /// </summary>
    private static int Digits(string text, int i)
    {
        while (i < text.Length && char.IsAsciiDigit(text[i]))
        {
            i++;
        }

        return i;
    }

    /// <summary>Compact JSON laid out with tabs: a line per member, "{}" as an opened and closed block.</summary>
    public static string PrettyPrintJson(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var result = new StringBuilder(str.Length * 2);
        var depth = 0;
        var inString = false;
        var backslashes = 0;
        foreach (var c in str)
        {
            if (inString)
            {
                result.Append(c);
                // A quote closes the string only after an even run of backslashes: in \" the
                // single backslash escapes the quote, while in \\" the two escape each other.
                if (c == '"' && backslashes % 2 == 0)
                {
                    inString = false;
                }

                backslashes = c == '\\' ? backslashes + 1 : 0;
                continue;
            }

            switch (c)
            {
                case '"':
                    inString = true;
                    backslashes = 0;
                    result.Append(c);
                    break;
                case '{' or '[':
                    result.Append(c).Append('\n').Append('\t', ++depth);
                    break;
                case '}' or ']':
                    // Unbalanced closers are held at depth zero, because Append throws on a
                    // negative repeat count.
                    depth = Math.Max(0, depth - 1);
                    result.Append('\n').Append('\t', depth).Append(c);
                    break;
                case ',':
                    result.Append(c).Append('\n').Append('\t', depth);
                    break;
                case ':':
                    result.Append(": ");
                    break;
                default:
                    // Whitespace outside strings is copied too, so input that is already indented
                    // keeps its own breaks beside the added ones.
                    result.Append(c);
                    break;
            }
        }

        return result.ToString();
    }
}
