/*
 * Turns a flat stream of tokens into a tree without recursion. Parse keeps a stack of the
 * containers still open, and its local function Attach puts each value or new container into the
 * one on top, or makes it the root when the stack is empty. A property name waits in pendingKey
 * until its value arrives.
 */
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>Builds the document model from JSON text with System.Text.Json's strict reader.</summary>
internal static class JSONReader
{
    /// <summary>The deepest nesting of objects and arrays that is read, and written.</summary>
    public const int MaxDepth = 256;

    /// <summary>
    /// Without this setting the reader would stop at its default of 64 levels. The other defaults
    /// reject comments and trailing commas.
    /// </summary>
    private static readonly JsonReaderOptions Options = new() { MaxDepth = MaxDepth };

    public static JSONNode Parse(string text)
    {
        // Outside the try block, so null text surfaces as ArgumentNullException and not as a parse
        // error.
        ArgumentNullException.ThrowIfNull(text);
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), Options);
        var open = new Stack<JSONNode>();
        JSONNode? root = null;
        string? pendingKey = null;
        try
        {
            while (reader.Read())
            {
                JSONNode? value = null;
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        JSONNode container = reader.TokenType == JsonTokenType.StartObject ? new JSONObject() : new JSONArray();
                        // Attach before pushing, while the parent is still on top; the other way
                        // round the container would be added to itself.
                        Attach(container);
                        open.Push(container);
                        continue;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        open.Pop();
                        continue;
                    case JsonTokenType.PropertyName:
                        // One variable is enough despite nesting: a container is attached under
                        // its name before any inner name overwrites it.
                        pendingKey = reader.GetString();
                        continue;
                    case JsonTokenType.String:
                        value = new JSONString(reader.GetString()!);
                        break;
                    case JsonTokenType.Number:
                        // The finite check rejects literals such as 1e400, which can parse to
                        // infinity.
                        if (!reader.TryGetDouble(out var number) || !double.IsFinite(number))
                        {
                            throw new JSONParseException("Number out of range", reader.TokenStartIndex);
                        }

                        value = new JSONNumber(number);
                        break;
                    case JsonTokenType.True:
                    case JsonTokenType.False:
                        value = new JSONBool(reader.GetBoolean());
                        break;
                    case JsonTokenType.Null:
                        value = new JSONNull();
                        break;
                    default:
                        continue;
                }

                Attach(value);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            // The reader's own errors, and text it accepts but cannot decode (an escaped lone surrogate in a string).
            throw new JSONParseException(e.Message, reader.BytesConsumed, e);
        }

        return root ?? throw new JSONParseException("No JSON value in the text", 0);

        void Attach(JSONNode node)
        {
            if (open.Count == 0)
            {
                root = node;
                return;
            }

            switch (open.Peek())
            {
                case JSONObject obj:
                    // A repeated name replaces the earlier value in place: {"a":1,"b":2,"a":3}
                    // gives a = 3, then b = 2.
                    obj.Add(pendingKey!, node);
                    break;
                case JSONArray array:
                    array.Add(node);
                    break;
            }
        }
    }
}
