/*
 * Pins the pure text functions behind the asset cache: the URL hash, the temporary and variant
 * cache paths, and the joining of server addresses. The temporary path is built from the hash, so
 * a change to either gives a URL another place in the cache.
 */
using Maltrove.Assets;

namespace Sdk.Tests.core.Assets;

public sealed class AssetsUtilityTests : SdkTest
{
    [Theory]
    [InlineData("", 371857150)]
    [InlineData("abc", 1099313834)]
    public void TheUrlHash_IsTheTwoLaneTextHash(string text, int hash) => Assert.Equal(hash, AssetsUtility.GetUrlHash(text));

    [Fact]
    public void TheUrlHash_StopsAtAZeroUnit_AndItsNumberIsPositive()
    {
        // A zero character ends the text for the hash, so "ab\0cd" hashes as "ab".
        Assert.Equal(AssetsUtility.GetUrlHash("ab"), AssetsUtility.GetUrlHash("ab\0cd"));
        Assert.Equal(AssetsUtility.GetUrlHash("abc"), AssetsUtility.GetUrlHash("abc\0"));
        const string url = "https://cdn.example/creatives/video.mp4";
        // Widening to long before taking the absolute value matters for int.MinValue, whose
        // absolute value does not fit an int.
        Assert.Equal(Math.Abs((long)AssetsUtility.GetUrlHash(url)).ToString(System.Globalization.CultureInfo.InvariantCulture), AssetsUtility.GetUrlHashNumber(url));
    }

    /// <summary>
    /// The stem is what follows the last slash, even one inside the query, less its last extension:
    /// "clip.final.mp4" keeps "clip.final", and "get?file=.." loses one dot. Backslashes and
    /// control characters such as a tab become underscores.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/creatives/video.mp4", "video")]
    [InlineData("https://cdn.example/a/clip.final.mp4", "clip.final")]
    [InlineData("https://cdn.example/a/noext", "noext")]
    [InlineData("https://cdn.example/a/", "")]
    [InlineData("https://cdn.example/get?file=banners/wide.png", "wide")]
    [InlineData("https://cdn.example/get?file=..", "get?file=.")]
    [InlineData("https://cdn.example/a\\b.png", "a_b")]
    [InlineData("https://cdn.example/tab\there.png", "tab_here")]
    public void TheBasePath_IsTempThenTheSafeStemThenTheHashNumber(string url, string stem) =>
        Assert.Equal("Temp/" + stem + "_" + AssetsUtility.GetUrlHashNumber(url), AssetsUtility.GetTemporaryBasePathForUrl(url));

    [Fact]
    public void ALongStem_IsCutSoTheSidecarNameFitsOneFileName()
    {
        var url = "https://cdn.example/" + new string('é', 300) + ".png";

        var name = Path.GetFileName(AssetsUtility.GetTemporaryBasePathForUrl(url));

        // The limit counts UTF-8 bytes, not characters: 300 times "é" is already 600 bytes. The
        // lower bound catches a stem that is cut far more than needed.
        Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(name + ".html.meta"), 200, 255);
    }

    /// <summary>
    /// All trailing slashes of the base and the leading one of the relative part fold into one,
    /// which stays even when the relative part is empty.
    /// </summary>
    [Theory]
    [InlineData("https://a.example/", "/x/y.png", "https://a.example/x/y.png")]
    [InlineData("https://a.example///", "x", "https://a.example/x")]
    [InlineData("https://a.example", "", "https://a.example/")]
    public void CombineUri_JoinsWithOneSlash(string baseUri, string relative, string expected) =>
        Assert.Equal(expected, AssetsUtility.CombineUri(baseUri, relative));

    [Fact]
    public void CombineUri_RefusesAnEmptyServer() =>
        Assert.Equal("Server url cannot be empty. (Parameter 'baseUri')", Assert.Throws<ArgumentException>(() => AssetsUtility.CombineUri("", "x")).Message);

    [Theory]
    [InlineData("logo", "", "AssetBundles/logo")]
    [InlineData("logo", "hd", "AssetBundles/logo/hd")]
    [InlineData("packs/logo", "hd", "AssetBundles/packs/logo/hd")]
    public void TheVariantCachePath_IsUnderAssetBundles(string resource, string variant, string expected) =>
        Assert.Equal(expected, AssetsUtility.GetVariantCachePath(new AssetsResource { identifier = resource }, new AssetsResourceVariant { identifier = variant }));

    /// <summary>
    /// Rooted names and ".." steps are refused in the resource and in the variant alike. An empty
    /// resource is refused too, while an empty variant is allowed and adds no folder.
    /// </summary>
    [Theory]
    [InlineData("/etc", "")]
    [InlineData("..", "")]
    [InlineData("a/../../b", "")]
    [InlineData("\\share", "")]
    [InlineData("logo", "../../x")]
    [InlineData("logo", "/abs")]
    [InlineData("", "")]
    public void IdentifiersThatLeaveTheCache_AreRefused(string resource, string variant) =>
        Assert.Throws<ArgumentException>(() => AssetsUtility.GetVariantCachePath(new AssetsResource { identifier = resource }, new AssetsResourceVariant { identifier = variant }));
}
