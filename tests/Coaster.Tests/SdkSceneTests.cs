/*
 * Boots the framework's core inside an engine harness and checks it by its log, its state flags
 * and its shipped configuration. Two tests load a scene by name and step three frames: the SDK
 * scene must start the core, a development scene must not. A third goes through the program's own
 * entry point, and the last reads the configuration text and resolves the type names in it by
 * reflection.
 */
using System.Reflection;
using Coaster.Content;
using Coaster.Sdk;
using Engine;
using Maltrove;
using Maltrove.Config;
using Maltrove.Data.Config;
using Maltrove.Initialization;
using Maltrove.Serialization.Json;
using Maltrove.Utility;

namespace Coaster.Tests;

public sealed class SdkSceneTests
{
    [Fact]
    public void Loading_the_sdk_scene_starts_the_core_and_the_log_shows_its_start()
    {
        using var host = new EngineHarness();
        // Scenes are loaded by name below, so the list has to be registered with this engine
        // first.
        SceneList.Register(host.Engine);

        host.Engine.Scenes.Load(SdkScene.Name);
        host.StepFrames(3);

        Assert.True(Core.IsInitialized);
        var lines = host.Log.Entries.Select(e => e.Message).ToList();
        Assert.Contains("Will initialize service synchronously: Maltrove.Input.InputService", lines);
        Assert.Contains("'Core' initialization finished with success.", lines);
        Assert.Empty(host.Errors);
        Assert.True(ConfigTools.IsConfigFileUnchanged);
        Assert.NotNull(EventSystem.Current);
    }

    [Fact]
    public void Development_scenes_of_the_framework_leave_the_core_alone()
    {
        using var host = new EngineHarness();
        SceneList.Register(host.Engine);

        host.Engine.Scenes.Load(UIDemoScene.Name);
        host.StepFrames(3);

        // Looks for a fragment of the success line that the first test expects, so rewording that
        // message would leave this check passing on nothing.
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains("initialization finished", StringComparison.Ordinal));
    }

    [Fact]
    public void The_program_runs_the_sdk_scene_headless_without_errors()
    {
        Assert.Equal(0, Program.Main(["--headless", "--scene", SdkScene.Name, "--frames", "5", "--data", DemoSceneTests.TempDir()]));
    }

    [Fact]
    public void The_shipped_configuration_carries_its_build_hash_and_every_type_name_resolves_to_its_kind()
    {
        using var host = new EngineHarness();
        var config = Json.GetPropertyTreeFromJson(CoreStartup.ConfigText);

        // Recomputes the hash from the text, so an edit to the configuration fails here until the
        // stored hash is updated too.
        Assert.Equal(CryptographyUtility.MD5(CoreStartup.ConfigText), ConfigHash.HashValue);
        var handler = ReflectionUtility.GetTypeIncludingFormerNames(config.GetProperty("servicesFacade/remoteConfigHandlerTypeName")!.Value);
        Assert.True(handler is { IsAbstract: false } && typeof(IRemoteConfigHandler).IsAssignableFrom(handler));

        // Only an attribute declared on the type itself counts, not an inherited one. ToDictionary
        // throws on a repeated key, so two types sharing a key fail the test.
        var keyed = ReflectionUtility.GetAllTypes()
            .Select(static t => (Type: t, Key: t.GetCustomAttribute<ServiceTypeKeyAttribute>(false)))
            .Where(static k => k.Key is not null)
            .ToDictionary(static k => k.Key!.TypeKey, static k => k.Type);
        var services = config.GetPropertyTree("servicesFacade/servicesConfig")!;
        Assert.NotEmpty(services.Properties);
        foreach (var (key, name) in services.Properties)
        {
            // The configuration holds only the tail of each key, so the path prefix is put back
            // before the lookup. A service without a keyed type throws here.
            var contract = keyed[CoreServiceKeys.ServicesConfigPath + key];
            var type = ReflectionUtility.GetTypeIncludingFormerNames(name.Value);
            Assert.True(type is { IsAbstract: false, IsInterface: false } && contract.IsAssignableFrom(type), $"{key}: {name.Value}");
        }
    }
}
