/*
 * Works out the device's culture and region by asking java.util.Locale for its default and turning
 * the country and language codes into .NET objects. Both properties read one shared Locale, which
 * Fill makes. A code that .NET does not know leads to a fallback value, not to an exception.
 */
using System.Globalization;
using Engine;
using Platform.Android;

namespace Maltrove.Utility;

/// <summary>The device's language and region, filled once per app from the Android default locale.</summary>
/// <remarks>Filled on first read, before anything can ask; the platform's values stand in where the device's are not valid.</remarks>
public static class SystemLocaleProvider
{
    private static readonly EngineShared<Locale> Locales = new(static engine => Fill(engine));

    public static CultureInfo CultureInfo => Locales.Value.culture;

    public static RegionInfo RegionInfo => Locales.Value.region;

    private static Locale Fill(GameEngine? engine)
    {
        var locale = new Locale();
        if (engine is null)
        {
            return locale;
        }

        using var bridge = new AndroidJavaClass(AndroidBridge.Current, "java.util.Locale");
        using var device = bridge.CallStatic<AndroidJavaObject?>("getDefault");
        if (device is null)
        {
            locale.culture = CultureInfo.CurrentCulture;
            return locale;
        }

        var country = device.Call<string?>("getCountry") ?? "";
        var language = device.Call<string?>("getLanguage") ?? "";
        try
        {
            // RegionInfo throws ArgumentException for an empty or unknown code, as with a locale
            // that has a language but no country.
            locale.region = new RegionInfo(country);
        }
        catch (ArgumentException)
        {
            locale.region = RegionInfo.CurrentRegion;
        }

        try
        {
            // With predefinedOnly an unknown name throws instead of giving a made-up culture. "en"
            // and "US" ask for "en-US"; if the pair is unknown, the language is tried alone.
            locale.culture = CultureInfo.GetCultureInfo(language + "-" + country, predefinedOnly: true);
        }
        catch (CultureNotFoundException)
        {
            try
            {
                locale.culture = CultureInfo.GetCultureInfo(language, predefinedOnly: true);
            }
            catch (CultureNotFoundException e)
            {
                // The invariant culture from the field's initialiser stays in place here.
                Log.ErrorFormat("Could not read the device locale: {0}", e.Message);
            }
        }

        return locale;
    }

    private sealed class Locale
    {
        public CultureInfo culture = CultureInfo.InvariantCulture;
        public RegionInfo region = RegionInfo.CurrentRegion;
    }
}
