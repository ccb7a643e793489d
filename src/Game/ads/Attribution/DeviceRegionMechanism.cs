using System.Globalization;
using Engine;
using Platform.Android;
using Platform.StandIns;

/// <summary>Reads the device's country through the native reader and gives it as a two-letter code.</summary>
/// <remarks>Main thread.</remarks>
public class DeviceRegionMechanism : Behaviour
{
    /// <summary>What an unlisted three-letter code yields.</summary>
    public const string Unlisted = "AFG";

    // The reader's codes this build knows, with their two-letter forms; "TAJ" and "SCG" are older codes some phones give.
    private static readonly Dictionary<string, string> Iso3ToIso2 = Build(
        "AFG AF ALB AL ARE AE ARG AR ARM AM AUS AU AUT AT AZE AZ BEL BE BGD BD BGR BG BHR BH BIH BA BLR BY BLZ BZ BOL BO " +
        "BRA BR BRN BN CAN CA CHE CH CHL CL CHN CN COL CO CRI CR CZE CZ DEU DE DNK DK DOM DO DZA DZ ECU EC EGY EG ESP ES " +
        "EST EE ETH ET FIN FI FRA FR FRO FO GBR GB GEO GE GRC GR GRL GL GTM GT HKG HK HND HN HRV HR HUN HU IDN ID IND IN " +
        "IRL IE IRN IR IRQ IQ ISL IS ISR IL ITA IT JAM JM JOR JO JPN JP KAZ KZ KEN KE KGZ KG KHM KH KOR KR KWT KW LAO LA " +
        "LBN LB LBY LY LIE LI LKA LK LTU LT LUX LU LVA LV MAC MO MAR MA MCO MC MDV MV MEX MX MKD MK MLT MT MNE ME MNG MN " +
        "MYS MY NGA NG NIC NI NLD NL NOR NO NPL NP NZL NZ OMN OM PAK PK PAN PA PER PE PHL PH POL PL PRI PR PRT PT PRY PY " +
        "QAT QA ROU RO RUS RU RWA RW SAU SA SCG CS SEN SN SGP SG SLV SV SRB RS SVK SK SVN SI SWE SE SYR SY TAJ TJ THA TH " +
        "TKM TM TTO TT TUN TN TUR TR TWN TW UKR UA URY UY USA US UZB UZ VEN VE VNM VN YEM YE ZAF ZA ZWE ZW");

    /// <summary>The three-letter codes known, in their order.</summary>
    public static IReadOnlyCollection<string> KnownCodes => Iso3ToIso2.Keys;

    /// <summary>The device's two-letter country code; "" when the reader answers no country or cannot be reached.</summary>
    public string GetDeviceLocalization()
    {
        string country;
        try
        {
            using var reader = new AndroidJavaClass(DeviceCountryReaderStandIn.ClassName);
            using var instance = reader.CallStatic<AndroidJavaObject>("instance");
            country = instance is null ? "" : instance.Call<string>("getISOCountry") ?? "";
        }
        catch (AndroidJavaException)
        {
            return "";
        }

        return country.Length == 0 ? "" : ConvertISO3ToISO2(country);
    }

    /// <summary>The two-letter form of a three-letter code of the list; any other code gives <see cref="Unlisted"/>.</summary>
    public static string ConvertISO3ToISO2(string iso3)
    {
        ArgumentNullException.ThrowIfNull(iso3);
        return Iso3ToIso2.TryGetValue(iso3.ToUpper(CultureInfo.InvariantCulture), out var iso2) ? iso2 : Unlisted;
    }

    private static Dictionary<string, string> Build(string pairs)
    {
        var words = pairs.Split(' ');
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < words.Length; i += 2)
        {
            table.Add(words[i], words[i + 1]);
        }

        return table;
    }
}
