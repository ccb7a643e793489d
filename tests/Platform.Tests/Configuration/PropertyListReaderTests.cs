/*
 * Checks what PropertyListReader makes of well-formed lists: a dictionary whose values are all
 * looked up as text, whether the source is XML, binary or ASCII. Most tests read the sample file
 * beside the test assembly, and the binary case is made by writing that sample's Raw object back
 * out. The last two tests separate a valid list with another root, which gives null, from input
 * that is no list, which throws.
 */
using System.Text;
using Claunia.PropertyList;
using Platform.Configuration;

namespace Platform.Tests.Configuration;

public class PropertyListReaderTests
{
    /// <summary>
    /// The sample is read from the build output, so the project must copy it there.
    /// </summary>
    private static byte[] Sample() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Configuration", "AndroidConfiguration.plist"));

    [Theory]
    [InlineData("Facebook_appId", "000000000000001")]
    [InlineData("AppsFlyer_devKey", "sample-dev-key")]
    [InlineData("initialize_after_remote_config", "TRUE")]
    [InlineData("wait_for_deeplink", "TRUE")]
    [InlineData("manual_interstitial_caching", "FALSE")]
    [InlineData("deeplink_wait_time", "4.5")]
    [InlineData("QV_MidCore", "true")]
    [InlineData("banner_slots", "3")]
    [InlineData("servers", "[\"a.example\",2]")]
    [InlineData("note", "Ünïcødé & \"quotes\"")]
    public void SampleFile_ValuesReadAsText(string key, string text)
    {
        var configuration = PropertyListReader.ReadDictionary(Sample())!;

        // The indexer and GetText must agree for a key that exists. Casing is not evened out, as
        // both "TRUE" and "true" are expected, and an array comes back as JSON text.
        Assert.Equal(text, configuration[key]);
        Assert.Equal(text, configuration.GetText(key));
    }

    [Fact]
    public void SampleFile_AbsentKeys_GiveTheFallback()
    {
        var configuration = PropertyListReader.ReadDictionary(Sample())!;

        // The exact count means that adding or removing a sample key needs a change here too.
        Assert.Equal(13, configuration.Count);
        Assert.False(configuration.ContainsKey("deepling_wait_time"));
        // The key differs by one letter from "deeplink_wait_time", which the sample has, so lookup
        // must be exact; without a given fallback the text is empty, not null.
        Assert.Equal("", configuration.GetText("deepling_wait_time"));
        Assert.Equal("6", configuration.GetText("deepling_wait_time", "6"));
    }

    [Fact]
    public void BinaryAndAsciiLists_ReadTheSame()
    {
        var xml = PropertyListReader.ReadDictionary(Sample())!;
        var binary = PropertyListReader.ReadDictionary(BinaryPropertyListWriter.WriteToArray(xml.Raw))!;
        var ascii = PropertyListReader.ReadDictionary(Encoding.UTF8.GetBytes("{ appId = \"com.tavrin.coaster\"; flag = TRUE; }"))!;

        // Both sides are sorted by key so that only content is compared, not the order in which
        // each format yields its entries.
        Assert.Equal(xml.OrderBy(p => p.Key), binary.OrderBy(p => p.Key));
        Assert.Equal("com.tavrin.coaster", ascii["appId"]);
    }

    [Fact]
    public void ARootThatIsNoDictionary_GivesNull()
    {
        var array = "<?xml version=\"1.0\"?><plist version=\"1.0\"><array><string>a</string></array></plist>";
        Assert.Null(PropertyListReader.ReadDictionary(Encoding.UTF8.GetBytes(array)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("<plist><dict><key>a</key></plist>")]
    [InlineData("bplist00garbage")]
    public void NoPropertyList_IsAFormatError(string text) =>
        Assert.Throws<FormatException>(() => PropertyListReader.ReadDictionary(Encoding.UTF8.GetBytes(text)));
}
