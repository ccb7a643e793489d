/*
 * Builds, on the first Get, a list of types, a lookup by full name and a map from former to
 * current names, and keeps that result until a new assembly is registered. Get, Register and
 * AddFormerName share one lock, and the build runs inside it. Former names come from attributes on
 * the types and from AddFormerName, whose pairs are kept apart from the result so that they
 * outlast a rebuild.
 */
using System.Reflection;

namespace Maltrove.Utility;

/// <summary>
/// The types data may name: those of the app's assemblies in registration order (the SDK, then the game), then any a
/// test or host registered, each assembly's types in metadata order; the first of two equal full names wins.
/// </summary>
internal sealed class TypeCatalogue
{
    public static readonly string[] AppAssemblyNames = ["Sdk", "Game"];

    private readonly Lock gate = new();
    private readonly List<Assembly> registered = [];
    private readonly List<(string Current, string Previous)> addedFormerNames = [];
    private Built? built;

    public sealed record Built(List<Type> Types, Dictionary<string, Type> ByFullName, Dictionary<string, string> FormerNames);

    public Built Get()
    {
        lock (gate)
        {
            return built ??= Build();
        }
    }

    public void Register(Assembly assembly)
    {
        lock (gate)
        {
            if (!registered.Contains(assembly))
            {
                registered.Add(assembly);
                // The next Get rebuilds; a Built handed out earlier doesn't gain the new
                // assembly's types.
                built = null;
            }
        }
    }

    public void AddFormerName(string currentName, string previousName)
    {
        lock (gate)
        {
            addedFormerNames.Add((currentName, previousName));
            // Updates an existing result in place, which spares a rebuild; a previous name that is
            // already mapped keeps its first target.
            built?.FormerNames.TryAdd(previousName, currentName);
        }
    }

    private Built Build()
    {
        var types = new List<Type>();
        var byName = new Dictionary<string, Type>(StringComparer.Ordinal);
        var former = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var assembly in Assemblies())
        {
            // Registered assemblies pass this check too, so registering an ignored one adds no
            // types.
            if (ReflectionUtility.IgnoredAssemblies.Contains(assembly.GetName().Name ?? ""))
            {
                continue;
            }

            foreach (var type in LoadableTypes(assembly))
            {
                types.Add(type);
                // Assembly order decides which of two equal full names is found here; the later
                // type still stays in the list.
                byName.TryAdd(type.FullName!, type);
                foreach (var attribute in type.GetCustomAttributes<FormerlyKnownAsAttribute>(false))
                {
                    former.TryAdd(attribute.PreviousName, ReflectionUtility.GetCatalogueName(type));
                }
            }
        }

        // Entered after the attributes, so for the same previous name an attribute's mapping wins.
        foreach (var (current, previous) in addedFormerNames)
        {
            former.TryAdd(previous, current);
        }

        return new Built(types, byName, former);
    }

    private List<Assembly> Assemblies()
    {
        var seen = new List<Assembly>();
        foreach (var name in AppAssemblyNames)
        {
            var assembly = TryLoad(name);
            if (assembly is not null && !seen.Contains(assembly))
            {
                seen.Add(assembly);
            }
        }

        foreach (var assembly in registered)
        {
            if (!seen.Contains(assembly))
            {
                seen.Add(assembly);
            }
        }

        return seen;
    }

    private static Assembly? TryLoad(string name)
    {
        try
        {
            return Assembly.Load(new AssemblyName(name));
        }
        catch (IOException)
        {
            // A build without that assembly (the SDK's own tests have no game) lists what it has.
            return null;
        }
        catch (BadImageFormatException)
        {
            return null;
        }
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types that failed to load are null in this array; the filter below drops them and
            // keeps the rest.
            types = e.Types;
        }

        return types.Where(t => t is not null && t.FullName is not null && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            .OrderBy(t => t!.MetadataToken)
            .Cast<Type>();
    }
}
