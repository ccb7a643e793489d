using System.Text;

namespace Engine;

/// <summary>
/// The compact form every saved record uses: no whitespace, members in insertion order, the standard escapes
/// with upper-case <c>\u00XX</c> for other control characters, everything else (non-ASCII included) as it is,
/// numbers in the invariant culture with at most 15 significant digits.
/// </summary>
internal static class JSONWriter
{
    /// <exception cref="InvalidOperationException">Objects and arrays nest deeper than the reader takes back.</exception>
    public static void Write(JSONNode node, StringBuilder builder) => Write(node, builder, 1);

    private static void Write(JSONNode node, StringBuilder builder, int depth)
    {
        if (depth > JSONReader.MaxDepth && node is JSONObject or JSONArray)
        {
            // Bounded like the reader: deeper text could not be read back, and a tree built in code would overflow the stack.
            throw new InvalidOperationException($"The JSON tree nests objects and arrays deeper than {JSONReader.MaxDepth} levels.");
        }

        switch (node)
        {
            case JSONObject obj:
                builder.Append('{');
                var firstMember = true;
                foreach (var (key, value) in obj)
                {
                    if (!firstMember)
                    {
                        builder.Append(',');
                    }

                    firstMember = false;
                    WriteString(key, builder);
                    builder.Append(':');
                    Write(value, builder, depth + 1);
                }

                builder.Append('}');
                break;
            case JSONArray array:
                builder.Append('[');
                for (var i = 0; i < array.Count; i++)
                {
                    if (i > 0)
                    {
                        builder.Append(',');
                    }

                    Write(array[i], builder, depth + 1);
                }

                builder.Append(']');
                break;
            case JSONNumber number:
                builder.Append(FormatNumber(number.Number));
                break;
            case JSONString text:
                WriteString(text.Text, builder);
                break;
            case JSONBool boolean:
                builder.Append(boolean.Boolean ? "true" : "false");
                break;
            default:
                builder.Append("null");
                break;
        }
    }

    /// <summary>NaN and infinities have no JSON form; they are written as null so the record still loads.</summary>
    public static string FormatNumber(double value) => double.IsFinite(value) ? JSONNumber.Format(value) : "null";

    private static void WriteString(string text, StringBuilder builder)
    {
        builder.Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"':
                    builder.Append("\\\"");
                    break;
                case '\\':
                    builder.Append("\\\\");
                    break;
                case '\n':
                    builder.Append("\\n");
                    break;
                case '\r':
                    builder.Append("\\r");
                    break;
                case '\t':
                    builder.Append("\\t");
                    break;
                case '\b':
                    builder.Append("\\b");
                    break;
                case '\f':
                    builder.Append("\\f");
                    break;
                default:
                    if (c < ' ')
                    {
                        builder.Append("\\u00").Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        builder.Append(c);
                    }

                    break;
            }
        }

        builder.Append('"');
    }
}
