using System.Reflection;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;

namespace Coaster.Bench;

/// <summary>Which benchmark classes a command line's <c>--filter</c> patterns pick, as BenchmarkDotNet reads them.</summary>
internal static class BenchmarkFilters
{
    /// <summary>Every class here with a benchmark method.</summary>
    public static IReadOnlyList<Type> All { get; } =
        [.. typeof(BenchmarkFilters).Assembly.GetTypes().Where(t => Methods(t).Any())];

    /// <summary>Whether a pattern (a glob over "Namespace.Type.Method", any case) picks one of the class's benchmarks.</summary>
    public static bool Picks(IReadOnlyList<string> args, Type type)
    {
        var patterns = Patterns(args).Select(Glob).ToList();
        return patterns.Count > 0 && Methods(type).Any(m => patterns.Any(p => p.IsMatch($"{type.FullName}.{m.Name}")));
    }

    private static IEnumerable<MethodInfo> Methods(Type type) =>
        type.GetMethods().Where(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null);

    private static IEnumerable<string> Patterns(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] is not ("--filter" or "-f"))
            {
                continue;
            }

            while (i + 1 < args.Count && !args[i + 1].StartsWith('-'))
            {
                yield return args[++i];
            }
        }
    }

    private static Regex Glob(string pattern) =>
        new("^" + Regex.Escape(pattern).Replace(@"\*", ".*", StringComparison.Ordinal).Replace(@"\?", ".", StringComparison.Ordinal) + "$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
}
