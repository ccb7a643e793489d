/*
 * Follows asset bundles through the asset service from a download, a packed copy or the cache into
 * memory, including a name clash and a stop half-way. StartWithHost starts the service and then
 * registers a component host with the core, so that frames stepped by the test move the loads on.
 * Callbacks collect ended requests and progress values in the two lists, which StepUntil and the
 * checks then read.
 */
using Engine;
using Maltrove;
using Maltrove.Assets;
using Maltrove.Hosting;
using Platform.WebServices;
using Application = Maltrove.Utility.Application;

namespace Sdk.Tests.core.Assets;

public sealed class BundleTests : AssetsTest
{
    private readonly List<IBundleRequest> ended = [];
    private readonly List<float> progress = [];

    /// <summary>Starts the service as <see cref="AssetsTest.Start"/> does, with the core's host beside it to step the loads.</summary>
    private void StartWithHost(string section = "{}")
    {
        Start(section);
        var hostService = new ComponentHostService();
        ((ICoreServiceBase)hostService).Initialize();
        Core.AddStartedService(hostService);
    }

    /// <summary>
    /// The variant is inserted as raw JSON, so callers pass a whole object. The server's address is
    /// known only at run time, which is why the section is built here.
    /// </summary>
    private string Section(string variant) =>
        "{\"serverConfig\":{\"url\":\"" + server.Url("/") + "\"},\"resources\":[{\"identifier\":\"sample\",\"defaultVariant\":" + variant + "}]}";

    [Fact]
    public void ABundleServedOnTheLoopback_IsDownloadedThenLoadedFrameByFrame_AndASecondLoadWhileItIsLoadedFails()
    {
        StartWithHost();
        var url = SampleBundle.Serve(server);

        var request = service.LoadTemporaryBundle(url, 1, ended.Add, r => progress.Add(r.Progress));
        StepUntil(() => ended.Count > 0);

        Assert.Equal((true, AssetsRequestStatusCode.Success, null), (request.IsSuccessful, request.StatusCode, request.Error));
        var bundle = request.Bundle!;
        Assert.Equal(SampleBundle.Name, bundle.Name);
        Assert.Equal(8, bundle.LoadAsset<Texture2D>(SampleBundle.Texture)!.Width);
        Assert.Equal(24, bundle.LoadAsset<Mesh>(SampleBundle.Mesh)!.VertexCount);
        Assert.Equal(22050, bundle.LoadAsset<AudioClip>(SampleBundle.Sound)!.Frequency);
        Assert.Equal(SampleBundle.TextContent, bundle.LoadAsset<TextAsset>(SampleBundle.Text)!.Text);
        Assert.Equal([bundle], AssetBundle.GetAllLoadedAssetBundles());
        // Takes only what follows the last 0, which is the load from file, and folds values
        // repeated over frames. For example 0, 0.6, 1, 0, 0.25, 0.25, 0.5, 0.75, 1 leaves 0.25,
        // 0.5, 0.75, 1.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], progress.Skip(progress.LastIndexOf(0f) + 1).Distinct());
        var basePath = AssetsUtility.GetTemporaryBasePathForUrl(url);
        Assert.Equal([basePath, basePath + ".meta"], FilesUnder("Temp"));

        // From the cache this time, but a bundle of that name is in memory already.
        ended.Clear();
        var again = service.LoadTemporaryBundle(url, 1, ended.Add);
        StepUntil(() => ended.Count > 0);

        Assert.Equal((false, AssetsRequestStatusCode.ResourceLoadFailed, AssetsResourcesLoader.BundleErrorText), (again.IsSuccessful, again.StatusCode, again.Error));
        // Still one request after two loads, so the second took the file from the cache and failed
        // only when loading it.
        Assert.Single(server.RequestsTo("/files/" + SampleBundle.FileName));
        Assert.Equal([bundle], AssetBundle.GetAllLoadedAssetBundles());
    }

    [Theory]
    [InlineData("packed")]
    [InlineData("cached")]
    [InlineData("remote")]
    public void AConfiguredBundle_LoadsFromThePackedCopy_TheCache_OrTheServer_AndThenFromMemoryByItsName(string source)
    {
        var url = SampleBundle.Serve(server);
        var packed = "";
        if (source == "packed")
        {
            Application.DataPath = "/data/app/x/base.apk";
            Directory.CreateDirectory(Path.Combine(Application.StreamingAssetsPath, "packs"));
            File.WriteAllBytes(Path.Combine(Application.StreamingAssetsPath, "packs", "sample.bundle"), SampleBundle.Build());
            packed = "packs/sample.bundle";
        }
        else if (source == "cached")
        {
            // Cached writes the sidecar for version 1 along with placeholder text, which the next
            // line replaces with a real bundle. In the other order the placeholder would overwrite
            // the bundle.
            Cached("AssetBundles/sample", 1);
            File.WriteAllBytes(Data("AssetBundles/sample"), SampleBundle.Build());
        }

        // The packed path stays empty for the cached and remote cases, while the server path is
        // given in all three, so the request count below shows which source was used.
        StartWithHost(Section("{\"resourceName\":\"" + SampleBundle.Name + "\",\"serverRelativePath\":\"files/" + SampleBundle.FileName + "\",\"streamingAssetsPath\":\"" + packed + "\"}"));

        var first = service.LoadBundle("sample", ended.Add);
        StepUntil(() => ended.Count > 0);
        // No frame is stepped after this call: a bundle already in memory gives a request that is
        // done on return.
        var second = service.LoadBundle("sample");

        Assert.True(first.IsSuccessful, first.Error);
        Assert.Equal(SampleBundle.Name, first.Bundle!.Name);
        // Only the remote case may reach the server; a packed or cached copy must be used without
        // asking it.
        Assert.Equal(source == "remote" ? 1 : 0, server.RequestsTo(new Uri(url).AbsolutePath).Count);
        Assert.Equal((true, true, AssetsRequestStatusCode.Success), (second.IsDone, second.IsSuccessful, second.StatusCode));
        Assert.Same(first.Bundle, second.Bundle);
        Assert.Contains(host.Log.Entries, e => e.Message == "Loading asset bundle \"sample\" from memory...");
    }

    [Fact]
    public void StoppingTheAssetService_EndsALoadUnderWay_AsClosedByTheClient_AndLoadsNothing()
    {
        Cached("AssetBundles/sample", 1);
        File.WriteAllBytes(Data("AssetBundles/sample"), SampleBundle.Build());
        StartWithHost(Section("{\"serverRelativePath\":\"files/" + SampleBundle.FileName + "\"}"));
        var request = service.LoadBundle("sample", ended.Add);
        // Two frames are enough to have the load under way but not finished, which the next check
        // confirms before the service is stopped.
        host.StepFrames(2);
        Assert.False(request.IsDone);

        ((ICoreServiceBase)service).Deinitialize();
        // Further frames give a load that was not really stopped the chance to finish, or to end
        // the request a second time.
        host.StepFrames(10);

        Assert.Equal([request], ended);
        Assert.Equal((false, AssetsRequestStatusCode.ClientClosedRequest, "Client closed the request."), (request.IsSuccessful, request.StatusCode, request.Error));
        Assert.Null(request.Bundle);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // A bundle whose name is already in memory fails to load, as the first test shows, so this
        // success proves that the stopped load left nothing holding the name.
        Assert.NotNull(AssetBundle.LoadFromMemory(SampleBundle.Build()));
    }
}
