using Maltrove.FilteredLogger.Config;
using Maltrove.FilteredLogger.Output;

namespace Maltrove.FilteredLogger;

public sealed partial class Logger
{
    /// <summary>A configuration with its output object (one per output class) and its rules, most specific first.</summary>
    public sealed class OutputConfiguration(ILoggerOutputConfig config, ILoggerOutput output, List<CategoryConfig> sortedCategories)
    {
        public readonly ILoggerOutputConfig config = config;
        public readonly ILoggerOutput output = output;
        public readonly IReadOnlyList<CategoryConfig> sortedCategories = sortedCategories;
    }
}
