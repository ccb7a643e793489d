using Engine;
using Maltrove.Data.Config;
using Maltrove.Utility;

namespace Sdk.Tests;

/// <summary>
/// A test of the service core or its configuration: the packed "Core/config" is the test's text, the build hash is
/// that text's, and the test assembly's services and sections are in the catalogue.
/// </summary>
/// <remarks>The build hash is one static field, so these tests share a collection that runs one at a time.</remarks>
[Collection(nameof(CoreTest))]
public abstract class CoreTest : SdkTest
{
    /// <summary>A configuration that does not start the core by itself and makes no event system.</summary>
    protected const string QuietSections = "\"servicesFacade\":{\"initializeCoreAutomatically\":false},\"inputConfig\":{\"createEventSystem\":false}";

    protected CoreTest()
    {
        ReflectionUtility.RegisterAssembly(typeof(CoreTest).Assembly);
    }

    protected string DataFolder => host.Engine.Folders.PersistentDataPath;

    /// <summary>Packs <paramref name="json"/> as "Core/config" and makes it the build's text.</summary>
    protected static void Pack(string json)
    {
        Resources.Add("Core/config", TextAsset.Create(json));
        ConfigHash.HashValue = CryptographyUtility.MD5(json);
    }

    /// <summary>A second engine on this test's folders, as the app's next launch, with <paramref name="json"/> packed.</summary>
    protected EngineHarness Relaunch(string json)
    {
        var next = new EngineHarness(root: host.Root);
        ReflectionUtility.RegisterAssembly(typeof(CoreTest).Assembly);
        Pack(json);
        return next;
    }

    [CollectionDefinition(nameof(CoreTest), DisableParallelization = true)]
    public sealed class Sequential
    {
    }
}
