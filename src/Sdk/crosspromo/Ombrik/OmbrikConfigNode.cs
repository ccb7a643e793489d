using Maltrove.Config;

namespace Maltrove.CrossPromo.Ombrik;

/// <summary>The "CrossPromo.Ombrik" section: the web service's base address and which units to ask for.</summary>
public sealed class OmbrikConfigNode : ConfigNode, IVersionedConfigNode
{
    public const string ConfigNodeKey = "CrossPromo.Ombrik";
    public const string DefaultServiceUrl = "https://crosspromo-dev.maltrove.example/";

    /// <summary>The address older builds shipped; <see cref="UpgradeVersion"/> rewrites it.</summary>
    public const string FormerServiceUrl = "http://crosspromo-dev.maltrove.example/";

    /// <summary>The base address; its own path is replaced by each request's.</summary>
    public string serviceUrl = DefaultServiceUrl;

#pragma warning disable CS0169 // kept so older configuration files still read; nothing uses it
    [Obsolete("This field is no longer used. Use value from Application Metadata instead.")]
    private string? appStoreId;
#pragma warning restore CS0169

    public bool useDifferentAppIdInEditor;

    public string? applicationIdentifier;

    public string editorIdfa = "11122233-0000-0000-0000-000000000000";

    /// <summary>The host page of every banner entry.</summary>
    public string bannerHtmlContainer = "https://content.maltrove.example/test/banner.html";

    public bool queryForBanners = true;

    public bool queryForEmbeddedSquare = true;

    public bool queryForInterstitials = true;

    public bool queryForRewarded = true;

    public override string Key { get; } = ConfigNodeKey;

    public bool UpgradeVersion()
    {
        if (serviceUrl != FormerServiceUrl)
        {
            return false;
        }

        serviceUrl = DefaultServiceUrl;
        return true;
    }
}
