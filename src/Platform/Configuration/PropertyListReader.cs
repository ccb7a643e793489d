using System.Globalization;
using Claunia.PropertyList;
using Engine;

namespace Platform.Configuration;

/// <summary>
/// Reads property lists (XML, binary or ASCII) with plist-cil, such as the facade's local configuration
/// "Android/AndroidConfiguration".
/// </summary>
public static class PropertyListReader
{
    /// <summary>The root dictionary, or null when the root is some other kind of value.</summary>
    /// <exception cref="FormatException">
    /// The bytes are no property list, or one that is too large, too deep, cyclic or declares more than it holds.
    /// </exception>
    public static PropertyListDictionary? ReadDictionary(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        PropertyListCheck.Check(data);
        NSObject root;
        try
        {
            root = PropertyListParser.Parse(data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new FormatException($"Not a property list: {e.Message}", e);
        }

        return root is NSDictionary dictionary ? new PropertyListDictionary(dictionary) : null;
    }

    /// <summary>
    /// The text form of a value: strings as they are, booleans as "TRUE" and "FALSE" (the form the facade's flags
    /// compare with), numbers and dates in the invariant culture (dates as ISO 8601 UTC), data in base 64, and
    /// arrays and dictionaries as compact JSON.
    /// </summary>
    public static string ToText(NSObject? value) => value switch
    {
        null => "",
        NSString text => text.Content,
        NSNumber number when number.isBoolean() => number.ToBool() ? "TRUE" : "FALSE",
        NSNumber number when number.isInteger() => number.ToLong().ToString(CultureInfo.InvariantCulture),
        NSNumber number => number.ToDouble().ToString(CultureInfo.InvariantCulture),
        NSDate date => date.Date.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
        NSData data => Convert.ToBase64String(data.Bytes),
        NSArray or NSDictionary => ToJson(value).ToString(),
        _ => value.ToString() ?? "",
    };

    private static JSONNode ToJson(NSObject value) => value switch
    {
        NSArray array => ToJsonArray(array),
        NSDictionary dictionary => ToJsonObject(dictionary),
        NSNumber number when number.isBoolean() => number.ToBool(),
        NSNumber number => number.ToDouble(),
        _ => ToText(value),
    };

    private static JSONArray ToJsonArray(NSArray array)
    {
        var json = new JSONArray();
        foreach (var item in array)
        {
            json.Add(ToJson(item));
        }

        return json;
    }

    private static JSONObject ToJsonObject(NSDictionary dictionary)
    {
        var json = new JSONObject();
        foreach (var (key, item) in dictionary)
        {
            json.Add(key, ToJson(item));
        }

        return json;
    }
}
