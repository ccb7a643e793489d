using System.Globalization;
using System.Runtime.CompilerServices;
using Platform.Android;

namespace Platform.StandIns;

/// <summary>
/// The native device-country reader: the static "instance" gives the reader, whose "getISOCountry" answers the
/// device's country as an ISO 3166-1 alpha-3 code: <see cref="Iso3Country"/> when set, else the code of the device
/// locale's country (<see cref="AndroidDevice.Country"/>), or "" when the device names none.
/// </summary>
public sealed class DeviceCountryReaderStandIn
{
    public const string ClassName = "com.tavrin.hypercasual.DeviceCountryReader";

    private static readonly ConditionalWeakTable<AndroidBridge, DeviceCountryReaderStandIn> Readers = [];

    private DeviceCountryReaderStandIn()
    {
    }

    /// <summary>What the reader answers instead of the locale's country; null for the locale's.</summary>
    public string? Iso3Country { get; set; }

    public static DeviceCountryReaderStandIn Of(AndroidBridge bridge) => Readers.GetValue(bridge, static _ => new DeviceCountryReaderStandIn());

    internal static void Register(AndroidBridge bridge)
    {
        var reader = bridge.DefineClass(ClassName);
        var instance = reader.NewObject();
        instance.Method("getISOCountry", _ => Of(bridge).Iso3Country ?? Iso3(bridge.Device.Country));
        reader.Static("instance", _ => instance);
    }

    private static string Iso3(string country)
    {
        if (string.IsNullOrEmpty(country))
        {
            return "";
        }

        try
        {
            return new RegionInfo(country).ThreeLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return "";
        }
    }
}
