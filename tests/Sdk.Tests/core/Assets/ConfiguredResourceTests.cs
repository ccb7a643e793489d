/*
 * Covers resources named in the configuration: where a load takes its file from, how a variant is
 * chosen, and how downloads of it succeed, fail or are refused. Most tests build a configuration
 * with Section, start the service with it, then step the engine until a callback has run. The
 * local server counts requests, which shows whether the network was used at all. Files of
 * configured resources go under AssetBundles, at a path made from the resource and variant
 * identifiers.
 */
using Maltrove.Assets;
using Maltrove.Utility;
using Platform.WebServices;

namespace Sdk.Tests.core.Assets;

public sealed class ConfiguredResourceTests : AssetsTest
{
    /// <summary>
    /// Builds a configuration aimed at the local server. The logo has a default variant, whose JSON
    /// a test may replace; skins has only the named variants sd and hd, so asking for it without a
    /// name depends on the default variant list.
    /// </summary>
    private string Section(string logoVariant = "{\"serverRelativePath\":\"files/logo.png\"}") =>
        "{\"serverConfig\":{\"url\":\"" + server.Url("/") + "\"},\"resources\":["
        + "{\"identifier\":\"logo\",\"defaultVariant\":" + logoVariant + "},"
        + "{\"identifier\":\"skins\",\"variants\":[{\"identifier\":\"sd\",\"serverRelativePath\":\"files/sd.png\"},{\"identifier\":\"hd\",\"serverRelativePath\":\"files/hd.png\"}]}]}";

    [Theory]
    [InlineData("packed")]
    [InlineData("cached")]
    [InlineData("remote")]
    public void ATexture_LoadsFromThePackedCopy_TheCache_OrTheServer(string source)
    {
        server.Files.Add("logo.png", Png(4, 4));
        if (source == "packed")
        {
            Application.DataPath = "/data/app/x/base.apk";
            Directory.CreateDirectory(Path.Combine(Application.StreamingAssetsPath, "pics"));
            File.WriteAllBytes(Path.Combine(Application.StreamingAssetsPath, "pics", "logo.png"), Png(4, 4));
        }
        else if (source == "cached")
        {
            // The helper supplies the sidecar with version 1; the next line replaces the content
            // with a real picture, since the texture has to decode.
            Cached("AssetBundles/logo", 1);
            File.WriteAllBytes(Data("AssetBundles/logo"), Png(4, 4));
        }

        Start(Section("{\"serverRelativePath\":\"files/logo.png\",\"streamingAssetsPath\":\"" + (source == "packed" ? "pics/logo.png" : "") + "\",\"versionInStreamingAssets\":2}"));
        ITextureRequest? ended = null;

        var request = service.LoadTexture("logo", r => ended = r);
        StepUntil(() => ended is not null);

        Assert.True(request.IsSuccessful, request.Error);
        Assert.Equal(4, request.LoadedTexture!.Width);
        // The picture is on the server in all three cases, so a count of zero proves that a local
        // copy was used.
        Assert.Equal(source == "remote" ? 1 : 0, server.RequestsTo("/files/logo.png").Count);
        // The packed copy states version 2, more than the configuration requires, so using it
        // leaves this warning.
        Assert.Equal(source == "packed", host.Log.Entries.Any(e => e.Message.Contains("version in streaming assets is higher than required", StringComparison.Ordinal)));
        if (source == "remote")
        {
            // A configured file keeps its cache path; its type is in the sidecar only.
            Assert.Equal(["AssetBundles/logo", "AssetBundles/logo.meta"], FilesUnder("AssetBundles"));
            Assert.Contains("\"mimeType\":\"image/png\",\"fileExtension\":\"\"", File.ReadAllText(Data("AssetBundles/logo.meta")), StringComparison.Ordinal);
            Assert.True(service.IsResourceUpToDate("logo"));
        }
    }

    [Fact]
    public void ASecondLoad_WhileTheVariantDownloads_FailsAtOnceWithTheAlreadyDownloadingCode()
    {
        server.Files.Add("logo.png", Png());
        Start(Section());
        ITextureRequest? first = null;

        service.LoadTexture("logo", r => first = r);
        // No engine step separates the two calls, so the first download is still running. The
        // second request comes back already finished with an error instead of joining the first.
        var second = service.LoadTexture("logo");

        Assert.True(service.IsDownloadingResource("logo"));
        Assert.Equal((true, false, AssetsRequestStatusCode.AlreadyDownloading), (second.IsDone, second.IsSuccessful, second.StatusCode));
        StepUntil(() => first is not null);
        Assert.True(first!.IsSuccessful);
        Assert.False(service.IsDownloadingResource("logo"));
        // The variant's request must be released at the end, or later loads would keep getting the
        // already downloading code.
        Assert.Null(service.GetCurrentDownloadRequest("logo"));
    }

    [Fact]
    public void Variants_AreFoundByDefaultOrName_AndMissingOnesAreArgumentErrors()
    {
        Start(Section());

        // The skins resource has no default variant of its own, and no default names have been
        // added yet.
        Assert.Contains("None from default variants were found.", Assert.Throws<ArgumentException>(() => service.GetCachedResourcePath("skins")).Message, StringComparison.Ordinal);
        Assert.StartsWith("Variant with identifier \"xl\" does not exist in \"skins\" resource.", Assert.Throws<ArgumentException>(() => service.GetVariant("skins", "xl")).Message, StringComparison.Ordinal);
        Assert.StartsWith("Could not find resource named \"none\" in Assets config.", Assert.Throws<ArgumentException>(() => service.IsResourceUpToDate("none")).Message, StringComparison.Ordinal);

        // Names are tried in the order added: skins has no xl, so the search goes on to hd. A name
        // given in the call, as sd below, overrides the list.
        service.AddDefaultVariant("xl");
        service.AddDefaultVariant("hd");
        Assert.Equal(Data("AssetBundles/skins/hd"), service.GetCachedResourcePath("skins"));
        Assert.Equal(Data("AssetBundles/skins/sd"), service.GetCachedResourcePath("skins", "sd"));
        Assert.Equal(["xl", "hd"], service.GetDefaultVariants());
        Assert.Equal(["logo", "skins"], AssetsResourceSelectorAttribute.GetOptions(Core.Config));
    }

    [Theory]
    [InlineData("../../outside.png")]
    [InlineData("/etc/hostname")]
    public void AServerPathThatLeavesTheCache_IsRefused(string serverPath)
    {
        Start(Section("{\"serverRelativePath\":\"" + serverPath + "\"}"));

        // The path is checked inside the call, so the caller gets an exception rather than a
        // failed request, and the server is never contacted.
        Assert.Throws<ArgumentException>(() => service.LoadTexture("logo"));
        Assert.Throws<ArgumentException>(() => service.DownloadResource("logo"));
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void DownloadResource_FetchesOnce_ThenAnswersFromTheCache_AndDeleteRemovesTheFolders()
    {
        server.Files.Add("hd.png", Png());
        Start(Section());
        var results = new List<string>();

        service.DownloadResource("skins", "hd", null, r => results.Add("ok " + r.StatusCode), r => results.Add("failed"));
        StepUntil(() => results.Count == 1);
        // No step follows this call, so its callback has to run before the call returns for the
        // second entry to be in the list.
        service.DownloadResource("skins", "hd", null, r => results.Add("cached " + r.IsDone), r => results.Add("failed"));

        Assert.Equal(["ok 0", "cached True"], results);
        Assert.Single(server.RequestsTo("/files/hd.png"));
        // This was the only cached file, so the emptied skins and AssetBundles folders go with it.
        service.DeleteCachedResource("skins", "hd");
        Assert.False(Directory.Exists(Data("AssetBundles")));
    }

    [Fact]
    public void AFailedConfiguredDownload_ClearsTheVariantsRequest_AndLeavesNoFile()
    {
        server.Files.Route.Default = WebServiceBehaviour.Answer(500);
        Start(Section());
        IAssetFileDownloadRequest? failed = null;

        service.DownloadResource("logo", null, null, r => failed = r);
        // Checked before any step, while the request is still held; the check after the failure
        // then shows that it was let go.
        Assert.True(service.IsDownloadingResource("logo"));
        StepUntil(() => failed is not null);

        Assert.Equal(AssetsRequestStatusCode.ServerError, failed!.StatusCode);
        Assert.False(service.IsDownloadingResource("logo"));
        Assert.Empty(FilesUnder("AssetBundles"));
    }

    [Fact]
    public void ADownloadWithoutProgressPastTheTimeout_EndsWithTheUnknownCode_AndNoFile()
    {
        var url = server.Files.Add("slow.png", new byte[20000]);
        // The server sends the first 100 bytes and then nothing more, so the transfer neither
        // completes nor breaks by itself.
        server.Files.Route.Default = WebServiceBehaviour.Stall(100);
        // Stepping must not wait for the stalled exchange, or engine time would never reach the
        // time-out.
        host.WaitForWebExchanges = false;
        Start("{\"timeout\":500}");
        IAssetFileDownloadRequest? failed = null;

        service.DownloadTemporaryResource(url, 1, null, null, r => failed = r);
        StepUntil(() => failed is not null);

        Assert.Equal((AssetsRequestStatusCode.UnknownError, "Request timed out."), (failed!.StatusCode, failed.Error));

        // The cancelled transfer removes its partial file on its own thread, after the result.
        WaitUntil(() => FilesUnder("Temp").Length == 0);
    }

    [Fact]
    public void AConfiguredFileThatIsNoBundle_FailsWithTheBundleError_AtOnceWithoutTheCoresHost()
    {
        // The helper writes plain content that is no bundle, with a valid sidecar, so the cache
        // accepts the file and only the bundle load can fail.
        Cached("AssetBundles/logo", 1);
        Start(Section());

        // The file is already cached and nothing is stepped, so the request has to be finished
        // when the call returns.
        var request = service.LoadBundle("logo");

        Assert.Equal((true, false, AssetsRequestStatusCode.ResourceLoadFailed), (request.IsDone, request.IsSuccessful, request.StatusCode));
    }
}
