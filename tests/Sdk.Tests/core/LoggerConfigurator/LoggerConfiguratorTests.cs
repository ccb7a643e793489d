/*
 * Checks which log lines pass under the logger's configuration section in a release build and in a
 * development host. Two engines take part: device, made with editor set to false, and the
 * inherited host. The constructor makes device current, so a test that wants the development
 * behaviour has to switch to host first.
 */
using Engine;
using Maltrove;
using Maltrove.Config;
using Maltrove.FilteredLoggerConfigurator;

namespace Sdk.Tests.core.LoggerConfigurator;

public sealed class LoggerConfiguratorTests : CoreTest
{
    private const string SectionKey = "Maltrove.FilteredLoggerConfigurator.LoggerConfiguratorConfigNode, Sdk";

    // A shipped build, not the development host the other tests run in.
    private readonly EngineHarness device = new(editor: false);

    public LoggerConfiguratorTests()
    {
        // Field initializers run before the base constructor, so device is created before the base
        // class is set up; it is therefore selected explicitly here.
        device.Engine.MakeCurrent();
        Pack("{" + QuietSections + "}");
        // Makes sure the logger exists before the log is cleared, so lines written during setup do
        // not count in the tests.
        Assert.NotNull(Log.Logger);
        device.Log.Clear();
    }

    [Fact]
    public void ReleaseDefaults_DropInfos_AndPassWarningsAndErrorsUnchanged()
    {
        Log.Info("x");
        Log.Warning("x");
        Log.Error("y");

        Assert.Equal([(LogLevel.Warning, "x"), (LogLevel.Error, "y")], device.Log.Entries.Select(e => (e.Level, e.Message)));
        var section = Assert.IsType<LoggerConfiguratorConfigNode>(LoggerConfiguratorOutputLoader.configNode);
        Assert.Equal(SectionKey, section.Key);
        Assert.Same(section, new LoggerConfiguratorService().LoggerOutputConfig);
        Assert.Same(section, Log.Logger!.DefaultOutputConfiguration.config);
    }

    [Fact]
    public void APatchOfTheSection_ReplacesTheLoggersConfiguration_AtOnce()
    {
        Log.Info("before");

        // With a typeFilter of 1 the outcome turns round: the info line passes and the warning is
        // dropped, where the release defaults did the opposite.
        ConfigTools.ApplyPatch("{\"" + SectionKey + "\":{\"releaseBuildFilterSettings\":{\"typeFilter\":1,\"autogenerateCategories\":false}}}", false);
        Log.Info("after");
        Log.Warning("dropped now");

        Assert.Equal(["after"], device.Log.Entries.Where(e => e.Level < LogLevel.Error).Select(e => e.Message));
        Assert.False(Log.AutogenerateCategories);
        // A single configuration remains, so the patched one took the place of the old one and was
        // not added beside it.
        Assert.Single(Log.Logger!.OutputConfigurations);
    }

    [Fact]
    public void ADevelopmentHost_KeepsEveryLine()
    {
        host.Engine.MakeCurrent();
        Log.Info("kept");

        Assert.Equal(["kept"], host.Log.Messages(LogLevel.Info));
        Assert.Null(LoggerConfiguratorOutputLoader.configNode);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            device.Dispose();
        }

        base.Dispose(disposing);
    }
}
