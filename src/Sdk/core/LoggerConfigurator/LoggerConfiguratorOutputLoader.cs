using Engine;
using Maltrove.Config;
using Maltrove.FilteredLogger;
using Maltrove.FilteredLogger.Config;
using Maltrove.Utility;

namespace Maltrove.FilteredLoggerConfigurator;

/// <summary>Gives the logger the core configuration's logger section, and tells it when a remote patch changed that section.</summary>
public sealed class LoggerConfiguratorOutputLoader : ILoggerOutputConfigLoader
{
    private static readonly EngineShared<Holder> Sections = new(static _ => new Holder());

    public event Action<ILoggerOutputConfig?, ILoggerOutputConfig?>? LoggerOutputConfigChangedFrom;

    /// <summary>The section the loader last handed out.</summary>
    public static LoggerConfiguratorConfigNode? configNode => Sections.Value.node;

    public bool AutogenerateCategories => configNode?.releaseBuildFilterSettings.autogenerateCategories ?? true;

    /// <summary>The section; none in a development host, whose logger keeps every line, or outside any engine.</summary>
    public ILoggerOutputConfig? Load()
    {
        // A thread that serves no engine has no configuration to read.
        var engine = GameEngine.Current;
        if (engine is null || engine.Options.IsEditor)
        {
            return null;
        }

        var holder = Sections.Value;
        if (holder.node is not null)
        {
            holder.node.UpdatedExternally -= holder.changed;
        }

        var node = ConfigTools.LoadConfig().GetConfigNode<LoggerConfiguratorConfigNode>();
        holder.node = node;
        if (node is not null)
        {
            holder.changed = () => LoggerOutputConfigChangedFrom?.Invoke(node, node);
            node.UpdatedExternally += holder.changed;
        }

        return node;
    }

    private sealed class Holder
    {
        public LoggerConfiguratorConfigNode? node;
        public Action? changed;
    }
}
