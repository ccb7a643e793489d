using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;
using Engine;
using Maltrove.FilteredLogger.Config;
using Maltrove.FilteredLogger.Output;

namespace Maltrove.FilteredLogger;

/// <summary>
/// The filtered logger behind <see cref="Log"/>: a list of outputs, each with a severity mask and optional rules per
/// category. It adds nothing to a message's text.
/// </summary>
/// <remarks>Any thread may log; the list changes only at start-up and when a loader reports a new configuration.</remarks>
public sealed partial class Logger
{
    public const uint DefaultPriority = 0;

    internal readonly string logClassName = typeof(Log).FullName!;
    internal readonly string loggerClassName = typeof(Logger).FullName!;
    private readonly OutputConfiguration builtInOutputConfiguration;
    private volatile OutputConfiguration[] outputConfigurations = [];
    private readonly ILoggerOutputConfigLoader[] loaders;

    /// <summary>Builds the logger with the built-in output and the configurations of the loaders found in the type catalogue.</summary>
    public Logger()
        : this(LoggerOutputInitializer.FindLoaders())
    {
    }

    /// <summary>Builds the logger with the built-in output and the given loaders' configurations.</summary>
    public Logger(IEnumerable<ILoggerOutputConfigLoader> loaders)
    {
        ArgumentNullException.ThrowIfNull(loaders);
        this.loaders = [.. loaders];
        builtInOutputConfiguration = Process(new DefaultOutputConfig())!;
        outputConfigurations = [builtInOutputConfiguration];
        DefaultOutputConfiguration = builtInOutputConfiguration;
        var any = false;
        var autogenerate = false;
        foreach (var loader in this.loaders)
        {
            loader.LoggerOutputConfigChangedFrom += OnLoaderConfigChanged;
            var config = loader.Load();
            if (config is null)
            {
                continue;
            }

            // Loaders that answer none leave the logger as if it had none (a development host keeps everything).
            any = true;
            AddConfig(config);
            autogenerate |= loader.AutogenerateCategories;
        }

        AutogenerateCategories = !any || autogenerate;
    }

    public bool AutogenerateCategories { get; set; }

    /// <summary>The first configuration that replaces the built-in output, else the built-in one.</summary>
    public OutputConfiguration DefaultOutputConfiguration { get; private set; }

    public IReadOnlyList<OutputConfiguration> OutputConfigurations => outputConfigurations;

    public void AddConfig(ILoggerOutputConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var processed = Process(config);
        if (processed is null)
        {
            return;
        }

        var list = outputConfigurations.ToList();
        if (config.DisableBuiltInOutput)
        {
            list.Remove(builtInOutputConfiguration);
        }

        list.Add(processed);
        Publish(list);
    }

    public void RemoveConfig(ILoggerOutputConfig config)
    {
        var list = outputConfigurations.ToList();
        var found = list.Find(c => ReferenceEquals(c.config, config));
        if (found is null)
        {
            return;
        }

        if (config.DisableBuiltInOutput && !list.Exists(c => !ReferenceEquals(c, found) && c.config.DisableBuiltInOutput) &&
            !list.Contains(builtInOutputConfiguration))
        {
            list.Add(builtInOutputConfiguration);
        }

        list.Remove(found);
        Publish(list);
    }

    /// <summary>Whether a message of this severity and priority, with no categories, passes the named or the default output.</summary>
    public bool CanDisplayLog(OutputConfiguration? outputConfig, uint priority, Severity severity)
    {
        var categories = new MessageCategories(null, false, this);
        return Accepts(outputConfig ?? DefaultOutputConfiguration, priority, severity, ref categories);
    }

    /// <summary>Hands a message to every output that accepts it; <paramref name="text"/> makes its text once, when first needed.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal void Dispatch<TState>(Severity severity, uint priority, EngineObject? context, string[]? givenCategories, TState state, Func<TState, object> text)
    {
        var categories = new MessageCategories(givenCategories, AutogenerateCategories, this);
        object? message = null;
        foreach (var configuration in outputConfigurations)
        {
            if (!Accepts(configuration, priority, severity, ref categories))
            {
                continue;
            }

            message ??= text(state) ?? "Null";
            // A context that was given counts even when destroyed: the engine console shows it as gone.
            if (ReferenceEquals(context, null))
            {
                configuration.output.Log(message, priority, severity);
            }
            else
            {
                configuration.output.Log(message, priority, severity, context);
            }
        }
    }

    private static bool Accepts(OutputConfiguration? configuration, uint priority, Severity severity, ref MessageCategories categories)
    {
        if (configuration is null)
        {
            return true;
        }

        if ((severity & configuration.config.TypeFilter) == 0)
        {
            return false;
        }

        if (configuration.sortedCategories.Count == 0)
        {
            return true;
        }

        var names = categories.Get();
        if (names.Length == 0)
        {
            return true;
        }

        foreach (var rule in configuration.sortedCategories)
        {
            if (Array.IndexOf(names, rule.category) >= 0)
            {
                return (severity & rule.logTypeFilter) != 0 && priority >= rule.minimumPriority;
            }
        }

        return true;
    }

    private void OnLoaderConfigChanged(ILoggerOutputConfig? newConfig, ILoggerOutputConfig? oldConfig)
    {
        if (oldConfig is not null)
        {
            RemoveConfig(oldConfig);
        }

        if (newConfig is not null)
        {
            AddConfig(newConfig);
        }

        AutogenerateCategories = loaders.Length == 0 || Array.Exists(loaders, static l => l.AutogenerateCategories);
    }

    private void Publish(List<OutputConfiguration> list)
    {
        DefaultOutputConfiguration = list.Find(c => c.config.DisableBuiltInOutput) ?? builtInOutputConfiguration;
        outputConfigurations = [.. list];
    }

    private OutputConfiguration? Process(ILoggerOutputConfig config)
    {
        var existing = outputConfigurations;
        if (Array.Exists(existing, c => ReferenceEquals(c.config, config)))
        {
            Log.Warning("You are trying to load already loaded config.");
            return null;
        }

        var output = Array.Find(existing, c => c.config.OutputProviderType == config.OutputProviderType)?.output ??
            (ILoggerOutput)Activator.CreateInstance(config.OutputProviderType)!;
        return new OutputConfiguration(config, output, SortCategories(config));
    }

    private static List<CategoryConfig> SortCategories(ILoggerOutputConfig config)
    {
        var rules = config.Categories ?? [];
        var sorted = new List<CategoryConfig>();
        var duplicates = new List<string>();
        foreach (var rule in rules.OrderByDescending(r => r.category.Split('.').Length))
        {
            if (sorted.Exists(r => r.category == rule.category))
            {
                if (!duplicates.Contains(rule.category))
                {
                    duplicates.Add(rule.category);
                }

                continue;
            }

            sorted.Add(rule);
        }

        if (duplicates.Count > 0)
        {
            var text = new StringBuilder("Output config '").Append(config.GetType().FullName).Append("' contains duplicate categories:\n");
            foreach (var duplicate in duplicates)
            {
                text.Append(duplicate).Append('\n');
            }

            Log.Warning(text.Append("First found category will be used and duplicates will be removed. Remove duplicates from config to get rid of this warning.").ToString());
        }

        return sorted;
    }

    /// <summary>Categories given with a message, and those of its caller, worked out at most once per message.</summary>
    private struct MessageCategories(string[]? given, bool autogenerate, Logger logger)
    {
        private string[]? resolved;

        public string[] Get()
        {
            if (resolved is not null)
            {
                return resolved;
            }

            if (given is { Length: > 0 })
            {
                return resolved = given;
            }

            return resolved = autogenerate ? logger.CallerCategories() : [];
        }
    }

    /// <summary>The dotted prefixes of "Namespace.Type.Method" of the first frame outside the logger.</summary>
    private string[] CallerCategories()
    {
        var frames = new StackTrace(1, false).GetFrames();
        foreach (var frame in frames)
        {
            var method = frame.GetMethod();
            var type = method?.DeclaringType;
            if (method is null || type is null || IsLoggerType(type))
            {
                continue;
            }

            var (owner, name) = SourceMethod(type, method.Name);
            var typeName = owner.Name;
            if (owner.IsGenericType && typeName.Length > 2)
            {
                typeName = typeName[..^2];
            }

            if (string.IsNullOrEmpty(owner.Namespace))
            {
                return [typeName];
            }

            var parts = $"{owner.Namespace}.{typeName}.{name}".Split('.');
            var result = new string[parts.Length];
            for (var i = 0; i < parts.Length; i++)
            {
                result[i] = string.Join('.', parts, 0, i + 1);
            }

            return result;
        }

        return [];
    }

    private bool IsLoggerType(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (t.FullName == logClassName || t.FullName == loggerClassName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Lambdas, iterators and async methods run in types the compiler makes ("&lt;Initialize&gt;d__3"); they count as
    /// the method they were written in.
    /// </summary>
    private static (Type Owner, string Method) SourceMethod(Type type, string method)
    {
        method = WrittenName(method) ?? method;
        while (type.DeclaringType is not null && type.IsDefined(typeof(CompilerGeneratedAttribute), false))
        {
            method = WrittenName(type.Name) ?? method;
            type = type.DeclaringType;
        }

        return (type, method);
    }

    private static string? WrittenName(string compilerName)
    {
        if (!compilerName.StartsWith('<'))
        {
            return null;
        }

        var close = compilerName.IndexOf('>', StringComparison.Ordinal);
        return close > 1 ? compilerName[1..close] : null;
    }
}
