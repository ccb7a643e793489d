/*
 * Covers reading typed configuration sections and changing the configuration with JSON patches.
 * Patches replace one another: the counter-patch stored beside each one holds the values from
 * before it, so the next can undo it first. The last patch is stored in the data folder and
 * applied again at launch, which the tests imitate with Relaunch. Most of them compare three
 * things that must agree: the property tree, the live section objects, and the stored files with
 * their ids in Prefs.
 */
using Engine;
using Maltrove.Config;
using Maltrove.Data.Config;
using Maltrove.Serialization.Json;

namespace Sdk.Tests.core.Config;

public sealed class ConfigTests : CoreTest
{
    /// <summary>
    /// The base for each test. The values of Sample differ from the defaults in its class, for
    /// example count 2 against 1, so a test can tell packed from default. The level is left out on
    /// purpose and so stays at its default of 5.
    /// </summary>
    private const string Packed = "{" + QuietSections + ",\"CrossPromo\":{\"x\":\"0\",\"y\":\"0\"},\"Sample\":{\"count\":2,\"name\":\"packed\",\"list\":[1,2],\"array\":[5,6],\"map\":{\"k\":\"v\"},\"child\":{\"value\":1,\"text\":\"t\"}}}";

    public ConfigTests() => Pack(Packed);

    private static Maltrove.Config.Config Config => Core.Config;

    /// <summary>
    /// Returns null for a missing file, so "was absent and still is" can be checked with a plain
    /// equality.
    /// </summary>
    private string? FileOrNothing(string name) => File.Exists(Path.Combine(DataFolder, name)) ? File.ReadAllText(Path.Combine(DataFolder, name)) : null;

    [Fact]
    public void Section_IsReadWithItsValues_AndIsTheSameObjectWhileHeld()
    {
        // The local variable keeps the object alive; the configuration holds sections through weak
        // references, so identity is promised only while someone holds one.
        var first = Config.GetDeserializedPropertyTree<SampleSection>("Sample")!;

        Assert.Same(first, Config.GetDeserializedPropertyTree<SampleSection>("Sample"));
        Assert.Equal(2, first.count);
        Assert.Equal("packed", first.name);
        Assert.Equal([1, 2], first.list);
        Assert.Equal(1, first.child!.value);
    }

    [Fact]
    public void MissingSection_TakesConstructorDefaults_MadeOncePerObject()
    {
        var first = Config.GetDeserializedPropertyTree<SampleSection>("Absent")!;

        Assert.Same(first, Config.GetDeserializedPropertyTree<SampleSection>("Absent"));
        Assert.Equal(1, first.count);
        Assert.Equal("default", first.name);
        // The message must appear once for the two reads, which shows that the defaulted object
        // was kept too.
        Assert.Single(host.Log.Entries, e => e.Message == "Could not find property tree data under Absent. Defaulting values!");
    }

    [Fact]
    public void Section_AskedAsAnotherType_IsLoggedAndMadeWithoutCaching()
    {
        var sample = Config.GetDeserializedPropertyTree<SampleSection>("Sample");
        // The key already belongs to a live SampleSection. The caller still gets a usable object,
        // but it must not take the place of the first, as the last line checks.
        var other = Config.GetDeserializedPropertyTree<OtherSection>("Sample");

        Assert.NotNull(other);
        Assert.Contains(host.Errors, e => e.StartsWith("Requested property tree as type 'Sdk.Tests.core.Config.OtherSection' is incompatible", StringComparison.Ordinal));
        Assert.Same(sample, Config.GetDeserializedPropertyTree<SampleSection>("Sample"));
    }

    [Fact]
    public void GetConfigNode_KeysPlainSectionsByTheirCatalogueName_AndRefusesOthers()
    {
        Assert.Equal(3, Config.GetConfigNode<PlainSection>()!.level);
        // The key is the full type name and the assembly name, without version or culture.
        Assert.Equal("Sdk.Tests.core.Config.PlainSection, Sdk.Tests", new PlainSection().Key);
        // SampleSection defines a key of its own and is not a JsonConfigNode, so it cannot be
        // fetched by type alone; the answer is null with an error in the log.
        Assert.Null(Config.GetConfigNode<SampleSection>());
        Assert.Contains(host.Errors, e => e.StartsWith("Unable to retrieve config node key for config node of type", StringComparison.Ordinal));
    }

    [Fact]
    public void Patches_ReplaceEachOther_AndTheLastIsAppliedAgainAtTheNextLaunch()
    {
        ConfigTools.ApplyPatch("{\"CrossPromo\":{\"x\":\"1\"}}", true);
        Assert.Equal("1", Config.GetProperty("CrossPromo/x")!.Value);

        const string second = "{\"CrossPromo\":{\"y\":\"2\"}}";
        ConfigTools.ApplyPatch(second, true);

        // The second patch does not mention x, so its value goes from 1 back to the packed 0
        // instead of staying patched.
        Assert.Equal("0", Config.GetProperty("CrossPromo/x")!.Value);
        Assert.Equal("2", Config.GetProperty("CrossPromo/y")!.Value);
        // The counter-patch covers only what the second patch changed; x is already restored and
        // needs no entry.
        Assert.Equal("{\"CrossPromo\":{\"y\":\"0\"}}", File.ReadAllText(Path.Combine(DataFolder, "lastCounterPatch.json")));
        Assert.Equal(second, File.ReadAllText(Path.Combine(DataFolder, "lastPatch.json")));
        Assert.Equal(Maltrove.Utility.CryptographyUtility.MD5(second), Prefs.GetString("Core_LastPatchId"));
        // Ties the stored patch to the packed configuration it was made for, so that a launch with
        // another one can tell it no longer fits.
        Assert.Equal(ConfigHash.HashValue, Prefs.GetString("Core_PatchedConfigHash"));

        ConfigTools.ApplyPatch(second, true);
        Assert.Contains(host.Log.Entries, e => e.Message == "New patch is identical to currently applied one");

        using var relaunch = Relaunch(Packed);
        Assert.Equal("2", Core.Config.GetProperty("CrossPromo/y")!.Value);
        Assert.Equal("0", Core.Config.GetProperty("CrossPromo/x")!.Value);
    }

    /// <summary>A key only the first patch set, absent from the packed file, goes back to the section's default under the second.</summary>
    [Theory]
    [InlineData("{\"Sample\":{\"level\":7}}", "Sample", "level=5")]
    [InlineData("{\"Sample\":{\"map\":{\"n\":\"m\"}}}", "Sample", "map=k:v")]
    [InlineData("{\"Added\":{\"level\":7,\"count\":4}}", "Added", "level=5,count=1")]
    public void ReplacingPatch_GivesKeysItWithdrawsTheirValuesFromBeforeAnyPatch(string first, string key, string expected)
    {
        var section = Config.GetDeserializedPropertyTree<SampleSection>(key)!;
        ConfigTools.ApplyPatch(first, true);
        // Makes sure the first patch really changed something; otherwise the checks below would
        // pass even if nothing were restored.
        Assert.NotEqual(expected, Describe(section, expected));

        // This patch touches neither section, so any change seen in them is the first patch being
        // withdrawn. In the "Added" row level goes 5, 7, 5 and count goes 1, 4, 1, the class
        // defaults, as the packed file has no such section.
        ConfigTools.ApplyPatch("{\"CrossPromo\":{\"y\":\"2\"}}", true);

        Assert.Equal(expected, Describe(section, expected));
        Assert.Same(section, Config.GetDeserializedPropertyTree<SampleSection>(key));
        // Forces the next read to build a new object from the property tree, which shows that the
        // tree was restored as well as the live object.
        Config.ClearWeakReferences();
        Assert.Equal(expected, Describe(Config.GetDeserializedPropertyTree<SampleSection>(key)!, expected));
    }

    /// <summary>The app stops after one file step of storing the second patch; the next launch, given that patch again, ends as if nothing had stopped.</summary>
    [Theory]
    [InlineData("lastCounterPatch.json.new", "1")]
    [InlineData("lastPatch.json.new", "0")]
    [InlineData("lastCounterPatch.json", "0")]
    [InlineData("lastPatch.json", "0")]
    public void ACrashWhileAPatchIsStored_IsRecoveredAtTheNextLaunch(string stoppedAfter, string xAtRelaunch)
    {
        const string second = "{\"CrossPromo\":{\"y\":\"2\"}}";
        ConfigTools.ApplyPatch("{\"CrossPromo\":{\"x\":\"1\"}}", true);
        // Runs after each file step and throws at the chosen one, which leaves the disk as a
        // stopped app would.
        ConfigTools.StoreStepDone = step => _ = step == stoppedAfter ? throw new OperationCanceledException("the app stops") : 0;

        Assert.Throws<OperationCanceledException>(() => ConfigTools.ApplyPatch(second, true));

        // Must be cleared before the relaunch, or the recovery and the second patch could be
        // stopped at the same step.
        ConfigTools.StoreStepDone = null;
        using var relaunch = Relaunch(Packed);
        // With only the new counter-patch written, the first patch is still in force and x is 1.
        // Once the new patch file is written as well, the first is no longer applied and x is the
        // packed 0.
        Assert.Equal(xAtRelaunch, Core.Config.GetProperty("CrossPromo/x")!.Value);

        // Whatever the launch found, giving the patch again must lead to the same values and files
        // as an undisturbed run.
        ConfigTools.ApplyPatch(second, true);

        Assert.Equal("0", Core.Config.GetProperty("CrossPromo/x")!.Value);
        Assert.Equal("2", Core.Config.GetProperty("CrossPromo/y")!.Value);
        Assert.Equal("{\"CrossPromo\":{\"y\":\"0\"}}", FileOrNothing("lastCounterPatch.json"));
        Assert.Equal(second, FileOrNothing("lastPatch.json"));
        Assert.Empty(Directory.GetFiles(DataFolder, "*.new"));
    }

    [Fact]
    public void StoredPatch_IsDropped_WhenTheAppShipsAnotherConfiguration()
    {
        ConfigTools.ApplyPatch("{\"CrossPromo\":{\"x\":\"1\"}}", true);

        // The other packed text gives another build hash, so the stored patch no longer matches.
        // The 9 differs from both the old packed 0 and the patched 1, so the check below shows
        // which source won.
        using var relaunch = Relaunch(Packed.Replace("\"x\":\"0\"", "\"x\":\"9\"", StringComparison.Ordinal));

        Assert.Equal("9", Core.Config.GetProperty("CrossPromo/x")!.Value);
        Assert.False(File.Exists(Path.Combine(DataFolder, "lastPatch.json")));
        Assert.False(File.Exists(Path.Combine(DataFolder, "lastCounterPatch.json")));
        Assert.Equal("", Prefs.GetString("Core_PatchedConfigHash"));
        Assert.Equal("", Prefs.GetString("Core_LastPatchId"));
    }

    [Fact]
    public void CorruptStoredPatch_IsDropped_AndThePackedConfigurationUsed()
    {
        ConfigTools.ApplyPatch("{\"CrossPromo\":{\"x\":\"1\"}}", true);
        // Cut off in the middle, as a damaged file might be; the counter-patch beside it is still
        // valid but has to go too.
        File.WriteAllText(Path.Combine(DataFolder, "lastPatch.json"), "{\"CrossPromo\":{\"x\":");

        using var relaunch = Relaunch(Packed);

        Assert.Equal("0", Core.Config.GetProperty("CrossPromo/x")!.Value);
        Assert.Contains(relaunch.Errors, e => e.StartsWith("The stored patch cannot be read", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(DataFolder, "lastPatch.json")));
        Assert.False(File.Exists(Path.Combine(DataFolder, "lastCounterPatch.json")));
        Assert.Equal("", Prefs.GetString("Core_LastPatchId"));
    }

    [Fact]
    public void PatchInForce_WithoutItsCounterPatch_IsNotReplaced()
    {
        ConfigTools.ApplyPatch("{\"CrossPromo\":{\"x\":\"1\"}}", true);
        // Without this file the values from before the first patch are unknown, so the patch
        // cannot be undone.
        File.Delete(Path.Combine(DataFolder, "lastCounterPatch.json"));

        ConfigTools.ApplyPatch("{\"CrossPromo\":{\"y\":\"2\"}}", true);

        Assert.Contains("Can't load last patch's counter-patch. To prevent data corruption, merge won't happen!", host.Errors);
        // The new patch is refused whole, and the earlier one stays stored and in force.
        Assert.Equal("0", Config.GetProperty("CrossPromo/y")!.Value);
        Assert.Equal("{\"CrossPromo\":{\"x\":\"1\"}}", File.ReadAllText(Path.Combine(DataFolder, "lastPatch.json")));
    }

    [Theory]
    [InlineData("lastCounterPatch.json", false)]
    [InlineData("lastPatch.json", true)]
    public void FailedWrite_ChangesNothing(string blocked, bool withEarlierPatch)
    {
        string? counterBefore = null;
        if (withEarlierPatch)
        {
            ConfigTools.ApplyPatch("{\"CrossPromo\":{\"x\":\"1\"}}", true);
            counterBefore = File.ReadAllText(Path.Combine(DataFolder, "lastCounterPatch.json"));
            // Frees the name for the directory made below. It also means that no lastPatch.json
            // file exists before the failing call.
            File.Delete(Path.Combine(DataFolder, blocked));
        }

        var idBefore = Prefs.GetString("Core_LastPatchId");
        // A directory that is not empty stands where the file should go, so the file cannot be put
        // in place and an I/O error follows.
        Directory.CreateDirectory(Path.Combine(DataFolder, blocked, "in-the-way"));

        Assert.Throws<IOException>(() => ConfigTools.ApplyPatch("{\"CrossPromo\":{\"y\":\"2\"}}", true));

        Assert.Contains("Could not save patch on the disk because of I/O Exception", host.Errors);
        Assert.Equal("0", Config.GetProperty("CrossPromo/y")!.Value);
        Assert.Equal(idBefore, Prefs.GetString("Core_LastPatchId"));
        // In the second row the counter-patch may already have been replaced when the patch itself
        // fails, so it must be put back to its earlier text. In the first row none existed, and
        // both sides are null.
        Assert.Equal(counterBefore, FileOrNothing("lastCounterPatch.json"));
        // File.Exists is false for a directory, so the obstacle itself does not disturb this
        // check.
        Assert.False(File.Exists(Path.Combine(DataFolder, "lastPatch.json")));
    }

    [Theory]
    [InlineData("{\"servicesFacade\":{\"initializeCoreAutomatically\":true}}")]
    [InlineData("{\"diagnostics\":{\"throwExceptions\":false}}")]
    [InlineData("{\"CrossPromo\":{\"x\":\"5\",\"waterfallsSource\":\"Evil, Sdk\"}}")]
    [InlineData("{\"consent\":{\"consentStatusDataTypeName\":\"Evil, Sdk\"}}")]
    [InlineData("{\"CrossPromo\":{\"x\":\"5\",\"nested\":{\"core_InstanceType\":\"Evil, Sdk\"}}}")]
    [InlineData("{\"CrossPromo\":{\"x\":\"5\"},\"servicesFacade/initializeCoreAutomatically\":\"false\"}")]
    [InlineData("{\"CrossPromo\":{\"x\":\"5\"},\"diagnostics/throwExceptions\":\"false\"}")]
    [InlineData("{\"servicesFacade/servicesConfig\":{\"dataServiceType\":\"Evil, Sdk\"}}")]
    [InlineData("{\"/servicesFacade/\":{\"waitForRemoteConfig\":true}}")]
    [InlineData("{\"CrossPromo\":{\"x\":\"5\",\"nested/waterfallsSource\":\"Evil, Sdk\"}}")]
    [InlineData("{\"consent/consentStatusDataTypeName\":\"Evil, Sdk\"}")]
    public void Patch_ThatTouchesProtectedSettings_IsRefusedWhole(string patch)
    {
        // The rows reach protected settings in several spellings: as nested objects, as keys
        // joined with slashes, and with slashes at the ends. The check has to work on the
        // resulting path, not on the key as written.
        ConfigTools.ApplyPatch(patch, true);

        Assert.Contains(host.Errors, e => e.StartsWith("Unable to apply patch. It changes", StringComparison.Ordinal));
        // Several rows also carry a harmless x of 5; it must not be applied either, since a patch
        // is taken whole or not at all.
        Assert.Equal("0", Config.GetProperty("CrossPromo/x")!.Value);
        Assert.False(File.Exists(Path.Combine(DataFolder, "lastPatch.json")));
        Assert.Equal("", Prefs.GetString("Core_LastPatchId"));
    }

    [Fact]
    public void StoredPatch_ThatTouchesProtectedSettings_IsDroppedAtTheNextLaunch()
    {
        ConfigTools.ApplyPatch("{\"CrossPromo\":{\"x\":\"1\"}}", true);
        // Written straight to disk, so the check in ApplyPatch never sees it and the launch has to
        // make its own.
        File.WriteAllText(Path.Combine(DataFolder, "lastPatch.json"), "{\"CrossPromo\":{\"x\":\"1\"},\"servicesFacade/initializeCoreAutomatically\":\"true\"}");

        using var relaunch = Relaunch(Packed);

        // The stored text also sets x to 1, so a 0 shows that the harmless part was dropped too.
        Assert.Equal("0", Core.Config.GetProperty("CrossPromo/x")!.Value);
        Assert.Equal("false", Core.Config.GetProperty("servicesFacade/initializeCoreAutomatically")!.Value);
        Assert.False(File.Exists(Path.Combine(DataFolder, "lastPatch.json")));
    }

    [Fact]
    public void Patch_ThatIsNotJson_IsLoggedAndRaised()
    {
        // Broken JSON is both logged and thrown, unlike a protected setting, which is only logged.
        Assert.ThrowsAny<Exception>(() => ConfigTools.ApplyPatch("{\"CrossPromo\":", true));
        Assert.Contains(host.Errors, e => e.StartsWith("Unable to apply patch. Invalid json format.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{\"a\":\"p\"}", "{\"a\":\"c\"}", "{\"a\":\"k\"}", "{\"a\":\"c\"}")]
    [InlineData("{\"a\":\"p\"}", "{}", "{\"a\":\"k\"}", "{\"a\":\"k\"}")]
    [InlineData("{\"a\":\"p\"}", "{}", "{}", "{\"a\":null}")]
    [InlineData("{\"s\":{\"a\":\"p\"}}", "{}", "{}", "{\"s\":null}")]
    [InlineData("{\"s\":{\"a\":\"p\",\"b\":\"p\"}}", "{\"s\":{\"a\":\"c\"}}", "{\"s\":{\"b\":\"k\"}}", "{\"s\":{\"a\":\"c\",\"b\":\"k\"}}")]
    [InlineData("{\"s\":{\"a\":\"p\"}}", "{\"s\":null}", "{\"s\":{\"a\":\"k\"}}", "{\"s\":null}")]
    public void ThreeWayMerge_HoldsThePatchKeysWithTheirEarlierValues(string source, string first, string second, string expected)
    {
        // For each key in the source, the value in first wins, then the one in second, and a key
        // in neither becomes null, which stands for removal. An explicit null in first counts as a
        // value, so it beats second. When every key of a section would be removed, the section
        // itself becomes null.
        var merged = ConfigTools.ThreeWayMerge(Json.GetPropertyTreeFromJson(source), Json.GetPropertyTreeFromJson(first), Json.GetPropertyTreeFromJson(second));

        Assert.Equal(expected, Json.GetJsonFromPropertyTree(merged));
    }

    [Theory]
    [InlineData("{\"Sample\":{\"count\":5}}", "count=5")]
    [InlineData("{\"Sample\":{\"name\":\"NULL\"}}", "name=")]
    [InlineData("{\"Sample\":{\"list\":{\"1\":9}}}", "list=1,9")]
    [InlineData("{\"Sample\":{\"list\":{\"2\":7}}}", "list=1,2,7")]
    [InlineData("{\"Sample\":{\"array\":{\"0\":8}}}", "array=8,6")]
    [InlineData("{\"Sample\":{\"array\":{\"2\":8}}}", "array=5,6")]
    [InlineData("{\"Sample\":{\"map\":{\"k\":\"w\",\"n\":\"m\"}}}", "map=k:w,n:m")]
    [InlineData("{\"Sample\":{\"child\":{\"value\":4}}}", "child=4,t")]
    [InlineData("{\"Sample\":{\"nothing\":1}}", "count=2")]
    public void Patch_UpdatesALiveSectionInPlace(string patch, string expected)
    {
        var section = Config.GetDeserializedPropertyTree<SampleSection>("Sample")!;
        var child = section.child;
        // Counts the notices sent to holders of the section; one patch must give exactly one, even
        // where it changes no field.
        var told = 0;
        section.UpdatedExternally += () => told++;

        // Lists are patched by index: "1" replaces the second entry, while "2" on a list of two
        // adds a third. An array cannot grow, so index 2 is ignored there. Maps gain or replace
        // keys and keep the rest, and the text NULL sets a string to null.
        ConfigTools.ApplyPatch(patch, false);

        // Splits at the first equals sign, so "name=" gives the field name and an empty value.
        var (field, value) = (expected[..expected.IndexOf('=', StringComparison.Ordinal)], expected[(expected.IndexOf('=', StringComparison.Ordinal) + 1)..]);
        var actual = field switch
        {
            "count" => section.count.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "name" => section.name ?? "",
            "list" => string.Join(",", section.list),
            "array" => string.Join(",", section.array),
            "map" => string.Join(",", section.map.Select(static p => p.Key + ":" + p.Value)),
            _ => section.child!.value + "," + section.child.text,
        };
        Assert.Equal(value, actual);
        // The nested object is updated too, not replaced: value becomes 4 while text keeps its
        // "t", and code that holds the child sees the change.
        Assert.Same(child, section.child);
        Assert.Equal(1, told);
        Assert.Same(section, Config.GetDeserializedPropertyTree<SampleSection>("Sample"));
    }

    /// <summary>
    /// Writes the section in the same form as the expected text, picking the fields by what that
    /// text mentions, so one test body can serve rows about different fields.
    /// </summary>
    private static string Describe(SampleSection section, string like) => like.StartsWith("map", StringComparison.Ordinal)
        ? "map=" + string.Join(",", section.map.Select(static p => p.Key + ":" + p.Value))
        : like.Contains("count", StringComparison.Ordinal) ? FormattableString.Invariant($"level={section.level},count={section.count}") : FormattableString.Invariant($"level={section.level}");

    [Fact]
    public void Patch_LogsWhatItCannotApplyInPlace()
    {
        // Reads the section first so that the patch finds an object to update in place.
        _ = Config.GetDeserializedPropertyTree<SampleSection>("Sample");

        ConfigTools.ApplyPatch("{\"Sample\":{\"array\":{\"2\":8},\"nothing\":1}}", false);

        Assert.Contains("Dynamic expansion of arrays is not supported through reflection. Array will not be updated!", host.Errors);
        // Both messages come from one patch, so the refused array entry does not stop the fields
        // after it from being handled.
        Assert.Contains("Could not find field `nothing` for object of type <SampleSection>", host.Errors);
    }
}
