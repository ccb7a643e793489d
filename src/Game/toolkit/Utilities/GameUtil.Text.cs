using System.Globalization;

public static partial class GameUtil
{
    /// <summary>"hELLO" to "Hello", by the device culture's case rules; texts shorter than 2 characters stay as they are.</summary>
    public static string CapitlizeFirstLetter(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length < 2)
        {
            return text;
        }

        var culture = CultureInfo.CurrentCulture;
        return char.ToUpper(text[0], culture) + text[1..].ToLower(culture);
    }

    /// <summary>"coin" for 1, "coins" otherwise; a word ending in a lower-case "s" takes "'s".</summary>
    public static string PluralString(string text, int number)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (number == 1)
        {
            return text;
        }

        return text.EndsWith('s') ? text + "'s" : text + "s";
    }

    /// <summary>1st, 2nd, 3rd, 4th, 11th, 12th, 13th, 21st, 111th; 0 and negative numbers bare.</summary>
    public static string Ordinal(int num)
    {
        var number = num.ToString(CultureInfo.CurrentCulture);
        if (num <= 0)
        {
            return number;
        }

        var suffix = (num % 100) switch
        {
            11 or 12 or 13 => "th",
            _ => (num % 10) switch
            {
                1 => "st",
                2 => "nd",
                3 => "rd",
                _ => "th",
            },
        };
        return number + suffix;
    }
}
