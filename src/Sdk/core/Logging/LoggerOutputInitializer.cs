/*
 * Turns the types that ReflectionUtility reports for ILoggerOutputConfigLoader into live loaders,
 * in the order they are reported. Each creation is tried on its own, so a loader whose constructor
 * throws costs only itself.
 */
using Maltrove.Utility;

namespace Maltrove.FilteredLogger;

/// <summary>Finds the configuration loaders: every concrete loader class in the type catalogue, made with no arguments.</summary>
public static class LoggerOutputInitializer
{
    public static IEnumerable<ILoggerOutputConfigLoader> FindLoaders()
    {
        var loaders = new List<ILoggerOutputConfigLoader>();
        foreach (var type in ReflectionUtility.GetInheritingTypes(typeof(ILoggerOutputConfigLoader)))
        {
            try
            {
                // CreateInstance needs a public parameterless constructor; a type without one
                // throws here.
                if (Activator.CreateInstance(type) is ILoggerOutputConfigLoader loader)
                {
                    loaders.Add(loader);
                }
            }
#pragma warning disable CA1031 // a loader that cannot be made is skipped without a word
            catch (Exception)
#pragma warning restore CA1031
            {
            }
        }

        return loaders;
    }
}
