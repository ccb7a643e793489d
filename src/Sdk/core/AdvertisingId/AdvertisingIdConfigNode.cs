using Maltrove.Config;
using Maltrove.Consent;
using Maltrove.Serialization.Json;

namespace Maltrove.AdvertisingId;

/// <summary>The "advertising_id" section.</summary>
public sealed class AdvertisingIdConfigNode : ConfigNode
{
    public const string ConfigKey = "advertising_id";

    public bool maskAdvertisingIdConsentValueWhenNotRequired = true;

    public ConsentStatus editorAdvertisingIdConsentStatus = ConsentStatus.Granted;

    /// <summary>Seconds of real time a reading may take before it counts as unsupported and Denied.</summary>
    public float readingTimeLimit = 5f;

    [DontSerializeToJson]
    public string editorAdvertisingId = Guid.NewGuid().ToString();

    public override string Key => ConfigKey;
}
