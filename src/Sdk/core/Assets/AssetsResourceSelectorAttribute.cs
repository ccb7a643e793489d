
namespace Maltrove.Assets;

/// <summary>Marks a text field that names a configured resource; a configuration editor offers the identifiers under "CoreAssets/resources".</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AssetsResourceSelectorAttribute : Attribute
{
    /// <summary>The resource identifiers of a configuration, in order.</summary>
    public static List<string> GetOptions(Config.Config config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var section = config.GetDeserializedPropertyTree<AssetsConfigNode>(AssetsConfigNode.ConfigKey);
        return section == null ? [] : [.. section.resources.Select(r => r.identifier)];
    }
}
