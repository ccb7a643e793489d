using Engine;

namespace Maltrove.Config;

/// <summary>The base of the settings editor's extensions of a section; it adds nothing at run time.</summary>
public abstract class ConfigNodeExtension : DataAsset
{
}
