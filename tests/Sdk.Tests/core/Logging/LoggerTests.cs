/*
 * Tests the static Log front end and the Logger behind it: severity masks, category rules, adding
 * and removing configurations, deferred messages and the two console outputs. Most tests add a
 * TestOutputConfig, write through Log, then compare what the recording output got with what
 * reached the engine log in host. The configuration must be added before the lines are written. A
 * line's category comes from the method that writes it, so the category tests write through the
 * classes in Sources.
 */
using Engine;
using Maltrove;
using Maltrove.FilteredLogger;
using Maltrove.FilteredLogger.Config;
using Maltrove.FilteredLogger.Output;
using Sdk.Tests.core.Logging.Sources;

namespace Sdk.Tests.core.Logging;

public sealed class LoggerTests : SdkTest
{
    [Theory]
    [InlineData(Severity.All, Severity.Info, true)]
    [InlineData(Severity.Warning | Severity.Error, Severity.Info, false)]
    [InlineData(Severity.Warning | Severity.Error, Severity.Warning, true)]
    [InlineData(Severity.Error, Severity.Warning, false)]
    [InlineData(Severity.None, Severity.Error, false)]
    [InlineData((Severity)int.MaxValue, Severity.Error, true)]
    public void AnOutput_TakesTheSeveritiesOfItsMask(Severity mask, Severity severity, bool taken)
    {
        // A line passes when its severity's bit is in the mask. The row with int.MaxValue shows
        // that extra bits beyond the named severities do no harm.
        Log.AddConfig(new TestOutputConfig(mask));

        Write(severity, "line");

        Assert.Equal(taken ? ["line"] : [], Log.Logger!.Recording().Texts);
        Assert.Equal(taken, Log.CanDisplayLog(severity));
    }

    /// <summary>
    /// Rows with two rules show that the longer match wins wherever it stands in the list: Warning
    /// for PrioritySource beats None for Sdk. The minimum priority is inclusive, so with "All@5" a
    /// 4 is dropped and a 5 passes. In the last row, priority 3 meets the method's own minimum of
    /// 2, and the wider rule's 9 is not applied.
    /// </summary>
    [Theory]
    [InlineData("", Severity.Warning, 0u, true)]
    [InlineData("Sdk.Tests.core.Logging.Sources=Error", Severity.Warning, 0u, false)]
    [InlineData("Sdk.Tests.core.Logging.Sources=Error", Severity.Error, 0u, true)]
    [InlineData("Sdk.Tests.core.Logging.Sources=Error;Sdk.Tests.core.Logging.Sources.PrioritySource=Warning", Severity.Warning, 0u, true)]
    [InlineData("Sdk.Tests.core.Logging.Sources.PrioritySource=Warning;Sdk=None", Severity.Warning, 0u, true)]
    [InlineData("Sdk=None", Severity.Error, 0u, false)]
    [InlineData("Other.Namespace=None", Severity.Warning, 0u, true)]
    [InlineData("Sdk.Tests=All@5", Severity.Warning, 4u, false)]
    [InlineData("Sdk.Tests=All@5", Severity.Warning, 5u, true)]
    [InlineData("Sdk.Tests.core.Logging.Sources.PrioritySource.Write=Warning@2;Sdk.Tests=All@9", Severity.Warning, 3u, true)]
    public void CategoryRules_TheMostSpecificMatchDecides_BySeverityAndPriority(string rules, Severity severity, uint priority, bool taken)
    {
        Log.AddConfig(new TestOutputConfig(Severity.All, categories: TestOutputConfig.Rules(rules)));

        PrioritySource.Write(severity, priority);

        Assert.Equal(taken ? 1 : 0, Log.Logger!.Recording().Lines.Count);
    }

    [Theory]
    [InlineData("Direct")]
    [InlineData("FromLambda")]
    [InlineData("FromIterator")]
    [InlineData("FromAsync")]
    public void TheCategoryOfCodeTheCompilerMoved_IsTheMethodItWasWrittenIn(string method)
    {
        // Silences one method and lets the rest of Sdk through. If that method's line got another
        // category, it would fall under "Sdk=All" and four lines would be recorded, not three.
        Log.AddConfig(new TestOutputConfig(Severity.All, categories: TestOutputConfig.Rules($"Sdk.Tests.core.Logging.Sources.CategorySource.{method}=None;Sdk=All")));

        foreach (var name in CategorySource.Methods)
        {
            CategorySource.Run(name);
        }

        var written = Log.Logger!.Recording().Texts.ToList();
        Assert.Equal(3, written.Count);
        Assert.DoesNotContain(method, written);
    }

    [Fact]
    public void AGenericType_CategoryDropsItsArityMark()
    {
        // The rule leaves out the arity suffix that the runtime puts on a generic type's name. The
        // call to Direct is the control: it shows that the output does record lines the rule does
        // not cover.
        Log.AddConfig(new TestOutputConfig(Severity.All, categories: TestOutputConfig.Rules("Sdk.Tests.core.Logging.Sources.GenericSource.Write=None")));

        GenericSource<int>.Write();
        CategorySource.Direct();

        Assert.Equal(["Direct"], Log.Logger!.Recording().Texts);
    }

    [Fact]
    public void WithoutLoaders_EverySeverityReachesTheEngineLog_Unchanged()
    {
        Log.Info("i");
        Log.Warning("w");
        Log.Error("e");
        Log.InfoFormat("{0}+{1}", 1, 2);

        Assert.True(Log.IsCreated);
        Assert.True(Log.AutogenerateCategories);
        Assert.Equal(
            [(LogLevel.Info, "i"), (LogLevel.Warning, "w"), (LogLevel.Error, "e"), (LogLevel.Info, "1+2")],
            host.Log.Entries.Select(e => (e.Level, e.Message)));
    }

    [Fact]
    public void AConfigThatReplacesTheBuiltInOutput_SilencesTheEngineLog_UntilItIsRemoved()
    {
        // Leaves disableBuiltIn at its default of true, which is what takes the engine log out of
        // use.
        var config = new TestOutputConfig(Severity.Warning | Severity.Error);
        var logger = Log.Logger!;
        // Read before AddConfig, because the default configuration changes to the added one and
        // must be this same object again after the removal.
        var builtIn = logger.DefaultOutputConfiguration;

        Log.AddConfig(config);
        Log.Info("dropped");
        Log.Warning("kept");
        Assert.Empty(host.Log.Entries);
        Assert.Equal(["kept"], logger.Recording().Texts);
        Assert.Same(config, logger.DefaultOutputConfiguration.config);
        Assert.False(Log.CanDisplayLog(Severity.Info));

        Log.RemoveConfig(config);
        Log.Info("back");
        Assert.Equal(["back"], host.Log.Entries.Select(e => e.Message));
        Assert.Same(builtIn, logger.DefaultOutputConfiguration);
    }

    [Fact]
    public void AConfigBesideTheBuiltInOutput_SharesItsOutputClassObject_AndKeepsTheEngineLog()
    {
        var first = new TestOutputConfig(Severity.All, disableBuiltIn: false);
        var second = new TestOutputConfig(Severity.Error, disableBuiltIn: false);
        Log.AddConfig(first);
        Log.AddConfig(second);

        Log.Error("both");

        var logger = Log.Logger!;
        // Index 0 is the built-in output. The two added configurations name the same output type
        // and share one object, which is called once for each of them and so records the error
        // twice.
        Assert.Same(logger.OutputConfigurations[1].output, logger.OutputConfigurations[2].output);
        Assert.Equal(["both", "both"], logger.Recording().Texts);
        Assert.Equal(["both"], host.Log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void ALoadedConfigAgain_AndRepeatedCategories_AreRefusedWithTheirWarnings()
    {
        // "A" appears twice with different masks. The first is kept, and sorting puts the more
        // specific "A.B" ahead of it, so rules[0] ends up at index 1.
        var rules = TestOutputConfig.Rules("A=Error;A.B=None;A=None");
        var config = new TestOutputConfig(Severity.All, disableBuiltIn: false, categories: rules);
        Log.AddConfig(config);
        Log.AddConfig(config);

        var warnings = host.Log.Messages(LogLevel.Warning).ToList();
        // The built-in configuration and one added one; the second AddConfig only causes a
        // warning.
        Assert.Equal(2, Log.Logger!.OutputConfigurations.Count);
        Assert.Equal(["A.B", "A"], Log.Logger.OutputConfigurations[1].sortedCategories.Select(c => c.category));
        Assert.Same(rules[0], Log.Logger.OutputConfigurations[1].sortedCategories[1]);
        Assert.Equal(
            "Output config 'Sdk.Tests.core.Logging.TestOutputConfig' contains duplicate categories:\nA\nFirst found category will be used and duplicates will be removed. Remove duplicates from config to get rid of this warning.",
            warnings[0]);
        Assert.Equal("You are trying to load already loaded config.", warnings[1]);
    }

    [Fact]
    public void BuildersAndFormats_RunOnlyForAnOutputThatTakesTheMessage()
    {
        // The built-in output has to be replaced here, since it takes every severity and would
        // cause the info and warning messages to be built.
        Log.AddConfig(new TestOutputConfig(Severity.Error));
        var built = 0;
        var formatted = new CountingArgument();

        Log.Info(() => { built++; return "never"; });
        Log.WarningFormat("{0}", formatted);
        Log.Error(() => { built++; return "once"; }, 3u);

        Assert.Equal(1, built);
        Assert.Equal(0, formatted.Count);
        Assert.Equal([(Severity.Error, 3u, "once")], Log.Logger!.Recording().Lines.Select(l => (l.Severity, l.Priority, l.Text)));
    }

    [Fact]
    public void TheContextObject_IsPassedToTheOutput()
    {
        Log.AddConfig(new TestOutputConfig(Severity.All, disableBuiltIn: false));
        var context = new GameObject("Context");

        Log.WarningFormat(7u, context, "{0}-{1}-{2}", "a", "b", "c");

        Assert.Same(context, Log.Logger!.Recording().Lines.Single().Context);
        Assert.Same(context, host.Log.Entries.Single().Context);
        Assert.Equal("a-b-c", host.Log.Entries.Single().Message);
    }

    [Theory]
    [InlineData(Severity.Info, "Info")]
    [InlineData(Severity.Warning, "Warning")]
    [InlineData(Severity.Error, "Error")]
    [InlineData(Severity.Warning | Severity.Error, null)]
    public void EngineConsoleOutput_WritesEachSeverityOnItsChannel(Severity severity, string? level)
    {
        // Calls the output directly, without a logger or filter. A combined severity matches no
        // single channel, so nothing is expected for it.
        new EngineConsoleOutput().Log("text [CP]", 0, severity);

        Assert.Equal(level is null ? [] : [(Enum.Parse<LogLevel>(level), "text [CP]")], host.Log.Entries.Select(e => (e.Level, e.Message)));
    }

    [Fact]
    public void ConsoleOutput_WritesTheTextAloneOnItsOwnLine()
    {
        // The fixed line ending makes the expected text the same on every platform.
        using var console = new StringWriter { NewLine = "\n" };
        Log.AddConfig(new TestOutputConfig(Severity.All, output: typeof(ConsoleOutput)));
        ((ConsoleOutput)Log.Logger!.DefaultOutputConfiguration.output).Writer = console;

        Log.Info("[CP] first");
        Log.Error("second");
        // Bypasses the mask to pass a combined severity straight to the output, which writes
        // nothing: "mixed" is missing from the expected text.
        Log.Logger.DefaultOutputConfiguration.output.Log("mixed", 0, Severity.All);

        Assert.Equal("[CP] first\nsecond\n", console.ToString());
    }

    [Fact]
    public void SeverityFilters_FromThreeSwitches()
    {
        // The switches stand for info, warning and error in that order, so true, false, true gives
        // Info and Error. An empty array gives None.
        Assert.Equal(Severity.Info | Severity.Error, CategoryConfig.EvaluateSeverityFilter(true, false, true));
        Assert.Equal(Severity.All, CategoryConfig.EvaluateSeverityFilter([true, true, true]));
        Assert.Equal(Severity.None, CategoryConfig.EvaluateSeverityFilter([]));
    }

    /// <summary>
    /// Picks the Log method for a single severity; whatever is neither Info nor Warning is written
    /// as an error.
    /// </summary>
    private static void Write(Severity severity, string text)
    {
        switch (severity)
        {
            case Severity.Info:
                Log.Info(text);
                break;
            case Severity.Warning:
                Log.Warning(text);
                break;
            default:
                Log.Error(text);
                break;
        }
    }

    /// <summary>
    /// Counts calls to ToString, which formatting a message would make, so a count of zero shows
    /// that the text was never built.
    /// </summary>
    private sealed class CountingArgument
    {
        public int Count { get; private set; }

        public override string ToString()
        {
            Count++;
            return "formatted";
        }
    }
}
