/*
 * Reads JSON in one pass over the text, with a cursor that the reading methods share by reference.
 * ParseJsonToPropertyTree checks the opening character and hands over to ParseMembers, which
 * recurses into nested objects and arrays, takes leaves from ReadString and ReadBare, and stores
 * both through Add. A reader leaves the cursor on the last character it consumed, because the loop
 * in ParseMembers then steps past it. Writing goes the other way: Write recurses over a tree and
 * appends to one StringBuilder, which lets JsonSerializer embed trees in its own output.
 */
using System.Globalization;
using System.Text;

namespace Maltrove.Serialization.Json;

/// <summary>
/// JSON text to a <see cref="PropertyTree"/> of text leaves, and back. Outside text (configuration, patches, server
/// answers, cache sidecars) meets the system here first: malformed text, nesting deeper than
/// <see cref="MaximumDepth"/> and a key repeated in one object are refused with
/// <see cref="InvalidJsonFormatException"/>, whatever the exception policy.
/// </summary>
/// <remarks>Stateless; any thread.</remarks>
public static class JsonParser
{
    /// <summary>
    /// The root counts as level 1, so 64 nested levels parse and the 65th opening character throws.
    /// The limit also bounds the recursion of ParseMembers, and with it the stack a deeply nested
    /// text can use.
    /// </summary>
    public const int MaximumDepth = 64;

    /// <summary>Parses the object or array that starts at <paramref name="start"/>; <paramref name="end"/> is its closing character.</summary>
    public static PropertyTree ParseJsonToPropertyTree(string json, int start, ref int end)
    {
        if (string.IsNullOrEmpty(json))
        {
            // Empty text gives an empty tree, not an error, and end keeps the value the caller
            // passed in; the same holds below for text that is blank from start on.
            return new PropertyTree();
        }

        var i = start;
        SkipWhitespace(json, ref i);
        if (i >= json.Length)
        {
            return new PropertyTree();
        }

        if (json[i] is not ('{' or '['))
        {
            throw NotHere(json, i);
        }

        var tree = new PropertyTree();
        i++;
        // The cursor is already past the opening character, so json[i - 1] tells an array from an
        // object. On return it rests on the closing character, which becomes end; text after that
        // is not looked at.
        ParseMembers(json, ref i, tree, json[i - 1] == '[', 1);
        end = i;
        return tree;
    }

    public static PropertyTree ParseJsonToContainer(string json, int start, ref int end) =>
        throw new NotSupportedException("This operation is no longer supported, due to Container being removed");

    /// <summary>Compact JSON of a tree: leaves first, then sub-trees, each in insertion order.</summary>
    public static string GetJsonFromPropertyTree(PropertyTree propertyTree)
    {
        ArgumentNullException.ThrowIfNull(propertyTree);
        var builder = new StringBuilder();
        Write(propertyTree, builder);
        return builder.ToString();
    }

    internal static void Write(PropertyTree tree, StringBuilder builder)
    {
        var sequential = tree.HasSequentialLayout;
        builder.Append(sequential ? '[' : '{');
        var first = true;
        foreach (var (key, leaf) in tree.Properties)
        {
            Separate(builder, ref first);
            WriteKey(builder, key, sequential);
            // A leaf that is not a JsonProperty has no recorded kind and is quoted. Numbers,
            // booleans and a parsed null go out raw, exactly as they were read.
            if (leaf.Value is null)
            {
                builder.Append("null");
            }
            else if (leaf is not JsonProperty json || json.EnquoteValue)
            {
                builder.Append('"').Append(Json.Escape(leaf.Value)).Append('"');
            }
            else
            {
                builder.Append(leaf.Value);
            }
        }

        foreach (var (key, subtree) in tree.PropertyTrees)
        {
            // The flag is carried over from the leaves, so a comma also separates the last leaf
            // from the first sub-tree.
            Separate(builder, ref first);
            WriteKey(builder, key, sequential);
            Write(subtree, builder);
        }

        builder.Append(sequential ? ']' : '}');
    }

    private static void Separate(StringBuilder builder, ref bool first)
    {
        if (!first)
        {
            builder.Append(',');
        }

        first = false;
    }

    private static void WriteKey(StringBuilder builder, string key, bool sequential)
    {
        if (!sequential)
        {
            builder.Append('"').Append(Json.Escape(key)).Append("\":");
        }
    }

    /// <summary>The members of one object or array; <paramref name="i"/> starts after its opening character and ends on its closing one.</summary>
    private static void ParseMembers(string json, ref int i, PropertyTree tree, bool isArray, int depth)
    {
        if (depth > MaximumDepth)
        {
            // The cursor is one past the character that opened this level, so the error points
            // back at that character.
            throw Error(json, i - 1, "Nesting deeper than " + MaximumDepth + " levels is not allowed.");
        }

        // The loop's state: key is the pending member name, expectingValue says a value may start
        // now, and hasValue says the pending member already got one. An object waits for a key
        // first, while an array starts with key "0" and is ready for a value, so [5,7] is stored
        // under "0" and "1".
        var index = 0;
        string? key = isArray ? "0" : null;
        var expectingValue = isArray;
        var hasValue = false;
        for (; i < json.Length; i++)
        {
            var c = json[i];
            if (char.IsWhiteSpace(c))
            {
                continue;
            }

            switch (c)
            {
                // The order of the cases matters: a quote opens a value if one is due, otherwise a
                // key if none is pending. Any other quote, as the third one in {"a" "b"}, falls
                // through to default and is refused.
                case '"' when expectingValue:
                    // Holds where the value starts, since ReadString moves the cursor before Add
                    // may need a position for its error.
                    var keyAt = i;
                    Add(json, keyAt, tree, key!, new JsonProperty(ReadString(json, ref i), JsonObjectType.String));
                    expectingValue = false;
                    hasValue = true;
                    break;
                case '"' when key is null && !isArray:
                    key = ReadString(json, ref i);
                    break;
                case ':':
                    // A colon is good for one use, between a key and its value: {"a"::1} fails on
                    // the second colon because a value is already expected.
                    if (key is null || isArray || hasValue || expectingValue)
                    {
                        throw Error(json, i, "Read a ':' character, but there is no key before it.");
                    }

                    expectingValue = true;
                    break;
                case ',':
                    if (isArray)
                    {
                        index++;
                        key = index.ToString(CultureInfo.InvariantCulture);
                        expectingValue = true;
                    }
                    else
                    {
                        // Forgetting the key makes the next quote start a new one.
                        key = null;
                        expectingValue = false;
                    }

                    hasValue = false;
                    break;
                case '{' or '[' when expectingValue:
                    var childAt = i;
                    var child = new PropertyTree();
                    i++;
                    // The recursive call returns with the cursor on the child's closing character.
                    // The child is complete before it is attached, and a repeated key is reported
                    // at childAt, where the child began.
                    ParseMembers(json, ref i, child, c == '[', depth + 1);
                    Add(json, childAt, tree, key!, child);
                    expectingValue = false;
                    hasValue = true;
                    break;
                case '}' or ']':
                    tree.HasSequentialLayout = c == ']';
                    return;
                default:
                    // Keys have to be quoted, so a bare character is accepted just where a value
                    // is due.
                    if (!expectingValue)
                    {
                        throw NotHere(json, i);
                    }

                    var valueAt = i;
                    Add(json, valueAt, tree, key!, ReadBare(json, ref i));
                    expectingValue = false;
                    hasValue = true;
                    break;
            }
        }

        // A complete object or array leaves through the return above; running out of characters
        // means the closing one is missing.
        throw Error(json, json.Length, "The text ended before the closing character.");
    }

    private static void Add(string json, int position, PropertyTree tree, string key, object member)
    {
        // Array keys come from a rising index, so a repeat can arise just in objects. It is
        // refused instead of letting one value silently replace the other.
        if (tree.ContainsKey(key))
        {
            throw Error(json, position, $"The key '{key}' appears twice in one object.");
        }

        if (member is PropertyTree child)
        {
            tree.AddPropertyTree(key, child);
        }
        else
        {
            tree.AddProperty(key, (JsonProperty)member);
        }
    }

    /// <summary>A quoted text from the quote at <paramref name="i"/>, escapes decoded; <paramref name="i"/> ends on the closing quote.</summary>
    private static string ReadString(string json, ref int i)
    {
        var text = new StringBuilder();
        for (i++; i < json.Length; i++)
        {
            var c = json[i];
            if (c == '"')
            {
                return text.ToString();
            }

            if (c != '\\')
            {
                text.Append(c);
                continue;
            }

            // A backslash as the last character leaves the loop and ends in the error below it.
            if (++i >= json.Length)
            {
                break;
            }

            var escaped = json[i];
            switch (escaped)
            {
                case '"' or '\\' or '/':
                    text.Append(escaped);
                    break;
                case 'b':
                    text.Append('\b');
                    break;
                case 'f':
                    text.Append('\f');
                    break;
                case 'n':
                    text.Append('\n');
                    break;
                case 'r':
                    text.Append('\r');
                    break;
                case 't':
                    text.Append('\t');
                    break;
                case 'u':
                    // The length is capped so that a text cut off inside the escape gives a format
                    // error, not an index error. With four digits, 0041 becomes 'A'; a character
                    // outside the basic plane arrives as two escapes, whose halves are appended
                    // one after the other.
                    var digits = json.Substring(i + 1, Math.Min(4, json.Length - i - 1));
                    if (digits.Length < 4 || !int.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                    {
                        throw new InvalidJsonFormatException($"The incoming unicode sequence '0x{digits}' can not be parsed to an integer!");
                    }

                    text.Append((char)code);
                    // Moves to the last digit; the loop's own step then passes it.
                    i += 4;
                    break;
                default:
                    throw new InvalidJsonFormatException($"The incoming character '{escaped}' ({(int)escaped}) is not a valid escaped character!");
            }
        }

        throw Error(json, json.Length, "The text ended inside a quoted text.");
    }

    /// <summary>An unquoted value up to the next ',', '}' or ']'; <paramref name="i"/> ends on its last character.</summary>
    private static JsonProperty ReadBare(string json, ref int i)
    {
        var start = i;
        for (; i < json.Length && json[i] is not (',' or '}' or ']'); i++)
        {
            if (json[i] == '"')
            {
                throw Error(json, i, "Read a '\"' character, but currently parsing unenquoted value, this is not allowed!");
            }
        }

        var text = json[start..i].TrimEnd();
        // The loop stopped on the delimiter, so the cursor steps back to let ParseMembers see that
        // ',' or closing character itself. In {"a":1} it ends on the 1 and the brace is handled
        // next.
        i--;
        switch (text)
        {
            case "true" or "false":
                return new JsonProperty(text, JsonObjectType.Boolean);
            case "null":
                return new JsonProperty(text, JsonObjectType.Null);
            default:
                // The number stays text, so 1.50 keeps its last zero and no precision is lost on
                // the way through a tree.
                if (JsonUtility.IsValidJsonNumber(text))
                {
                    return new JsonProperty(text, JsonObjectType.Number);
                }

                // An unknown bare word is tolerated with a log entry. As it is stored as a string,
                // Write puts quotes around it.
                Log.ErrorFormat("The value {0} is not a proper unescaped value in JSON. This will throw exceptions in future updates", text);
                return new JsonProperty(text, JsonObjectType.String);
        }
    }

    private static void SkipWhitespace(string json, ref int i)
    {
        while (i < json.Length && char.IsWhiteSpace(json[i]))
        {
            i++;
        }
    }

    /// <summary>
    /// Reads the character at position, which therefore has to lie inside the text; Error does not,
    /// and also accepts json.Length.
    /// </summary>
    private static InvalidJsonFormatException NotHere(string json, int position) =>
        new($"JSON error at '{position}' '{Window(json, position)}': Read a '{json[position]}' character, but because currently not parsing neither key, nor value, this is not allowed.");

    private static InvalidJsonFormatException Error(string json, int position, string message) =>
        new($"JSON error at '{position}' '{Window(json, position)}': {message}");

    /// <summary>Up to 30 characters of the text from 10 before the position.</summary>
    private static string Window(string json, int position)
    {
        // The clamp keeps the start inside the text: position 25 of 100 shows characters 15 to 44,
        // and position 3 starts at 0.
        var from = Math.Clamp(position - 10, 0, json.Length);
        return json.Substring(from, Math.Min(30, json.Length - from));
    }
}
