/*
 * Checks the start of the SDK core in the sdk scene and what it keeps from one launch to the next.
 * The tests that need two launches pass the same data folder to two harnesses, and dispose of the
 * first before building the second. Others start the whole program for its exit code, or read the
 * shipped configuration and resolve its type names by reflection. xUnit creates a new instance for
 * each test, so no test sees another one's data folder.
 */
using System.Reflection;
using Coaster.Content;
using Coaster.Sdk;
using Engine;
using Maltrove;
using Maltrove.Config;
using Maltrove.Consent;
using Maltrove.Data.Config;
using Maltrove.Initialization;
using Maltrove.Serialization.Json;
using Maltrove.Utility;
using Platform.Android;
using Platform.StandIns;
using Platform.WebServices;

namespace Coaster.Tests.Sdk;

public sealed class SdkSceneTests : IDisposable
{
    private readonly TemporaryFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void TheSdkScene_StartsTheCore_AndTheLogShowsItsStart()
    {
        using var host = new SceneHarness(SdkScene.Name);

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
    public void TheSdkScene_ShowsAPictureFromTheHost_AndTheNextLaunchShowsItFromTheCache()
    {
        // The block ends the first launch before the next one starts, so what the second launch
        // shows must come from the data folder.
        using (var first = new SceneHarness(SdkScene.Name, data.Path))
        {
            var shown = Picture(first);
            Assert.Equal((64, 48), (shown.Width, shown.Height));
            Assert.Single(WebServicesHost.Of(first.Engine)!.RequestsTo("/files/" + CachedPicture.FileName));
        }

        using var next = new SceneHarness(SdkScene.Name, data.Path);
        Assert.Equal(64, Picture(next).Width);
        // No request for the file may reach the second launch's host, which shows that the picture
        // did not come over the network again.
        Assert.Empty(WebServicesHost.Of(next.Engine)!.RequestsTo("/files/" + CachedPicture.FileName));
    }

    private static Texture2D Picture(EngineHarness host)
    {
        // One step runs before the lookup so that the scene has had a frame in which to build its
        // objects; the sprite itself arrives later and is waited for.
        host.Step();
        var image = GameObject.Find("Picture")!.GetComponent<Image>()!;
        Assert.True(host.SettleUntil(() => image.Sprite != null, 600));
        return image.Sprite!.Texture;
    }

    [Fact]
    public void TheFirstLaunch_AsksThroughThePrivacyPopup_AndTheNextLaunchDoesNotAsk()
    {
        // The consent is given in this launch and must be found again by the next one, which uses
        // the same folder after this harness is disposed of.
        using (var first = new SceneHarness(SdkScene.Name, data.Path))
        {
            first.Settle(60);
            var popup = PrivacyPopupStandIn.Of(AndroidBridge.Current);
            Assert.True(popup.IsShowing);
            Assert.Equal("https://coaster.example/privacy-policy", popup.Texts[6]);

            popup.Accept();
            first.Settle(3);
            var consent = Core.GetService<IConsentService>()!;
            // A single Accept on the popup grants both the privacy policy and the analytics
            // consent.
            Assert.Equal(ConsentStatus.Granted, consent.GetConsentStatus(ConsentType.PrivacyPolicy));
            Assert.Equal(ConsentStatus.Granted, consent.GetConsentStatus(ConsentType.Analytics));
            Assert.Empty(first.Errors);
        }

        using var next = new SceneHarness(SdkScene.Name, data.Path);
        next.Settle(60);
        // The same 60 frames that brought up the popup in the first launch pass here without it.
        Assert.False(PrivacyPopupStandIn.Of(AndroidBridge.Current).IsShowing);
        Assert.Equal(ConsentStatus.Granted, Core.GetService<IConsentService>()!.GetConsentStatus(ConsentType.Analytics));
    }

    [Fact]
    public void TheShippedHandler_PatchesTheRunningCore_FromTheRemoteFileOfTheDataFoldersProfile()
    {
        // The profile and the remote file go into the "data" folder under the harness root, and
        // both must exist before the harness is built, because the core starts with the scene.
        var folder = Directory.CreateDirectory(Path.Combine(data.Path, "data")).FullName;
        File.WriteAllText(Path.Combine(folder, StandInProfile.FileName), "{\"latency\":0,\"remoteConfig\":\"remote.json\"}");
        // The nesting of the patch becomes the property path: advertising_id with readingTimeLimit
        // inside it is read back as "advertising_id/readingTimeLimit", and the number 3 comes back
        // as the text "3".
        File.WriteAllText(Path.Combine(folder, "remote.json"), "{\"CORE_CONFIG_DIFF\":{\"advertising_id\":{\"readingTimeLimit\":3}}}");
        using var host = new SceneHarness(SdkScene.Name, data.Path);

        host.Settle(10);

        Assert.Equal("3", Core.Config.GetProperty("advertising_id/readingTimeLimit")!.Value);
        // The handler also leaves the applied patch as a file in the same folder.
        Assert.True(File.Exists(Path.Combine(folder, ConfigTools.LastPatchFilename)));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void TheFrameworksDevelopmentScenes_LeaveTheCoreAlone()
    {
        using var host = new SceneHarness(UIDemoScene.Name);

        host.StepFrames(3);

        // The log is the evidence here: a core that had started would have written its
        // "initialization finished" entry.
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains("initialization finished", StringComparison.Ordinal));
    }

    [Fact]
    public void TheProgram_RunsTheSdkSceneHeadless_WithoutErrors()
    {
        Assert.Equal(0, Program.Main(["--headless", "--scene", SdkScene.Name, "--frames", "5", "--data", data.Path]));
    }

    [Fact]
    public void AnOfflineHeadlessRun_StartsEveryService()
    {
        Assert.Equal(0, Program.Main(["--headless", "--offline", "--scene", SdkScene.Name, "--frames", "30", "--data", data.Path]));
    }

    [Fact]
    public void TheShippedConfiguration_CarriesItsBuildHash_AndEveryTypeNameResolvesToItsKind()
    {
        using var host = new EngineHarness();
        var config = Json.GetPropertyTreeFromJson(CoreStartup.ConfigText);

        // The stored hash must match the configuration text exactly, so a change of even one
        // character in that text needs a new hash value.
        Assert.Equal(CryptographyUtility.MD5(CoreStartup.ConfigText), ConfigHash.HashValue);
        var handler = ReflectionUtility.GetTypeIncludingFormerNames(config.GetProperty("servicesFacade/remoteConfigHandlerTypeName")!.Value);
        // The handler is created from a name in the configuration, so it must be a concrete type
        // that implements the handler interface.
        Assert.True(handler is { IsAbstract: false } && typeof(IRemoteConfigHandler).IsAssignableFrom(handler));

        // Maps each service key to the type that carries it. The attribute is read without
        // inheritance, so a derived type does not repeat its base's key, and ToDictionary throws
        // if two types declare the same one.
        var keyed = ReflectionUtility.GetAllTypes()
            .Select(static t => (Type: t, Key: t.GetCustomAttribute<ServiceTypeKeyAttribute>(false)))
            .Where(static k => k.Key is not null)
            .ToDictionary(static k => k.Key!.TypeKey, static k => k.Type);
        var services = config.GetPropertyTree("servicesFacade/servicesConfig")!;
        // Without this check an empty section would let the loop pass without testing anything.
        Assert.NotEmpty(services.Properties);
        foreach (var (key, name) in services.Properties)
        {
            // The configuration holds short names, and the path prefix turns each into the full
            // key. A name with no matching service type throws here and fails the test.
            var contract = keyed[CoreServiceKeys.ServicesConfigPath + key];
            var type = ReflectionUtility.GetTypeIncludingFormerNames(name.Value);
            // The implementation must be a concrete type that can stand where the contract is
            // expected; the message names the entry at fault.
            Assert.True(type is { IsAbstract: false, IsInterface: false } && contract.IsAssignableFrom(type), $"{key}: {name.Value}");
        }
    }
}
