/*
 * Checks building, loading, cancelling and unloading of asset bundles against a live test engine.
 * Sample gives a good bundle of four assets, while Faulty gives a broken one for a named fault,
 * zipped by hand or made with the builder. A load request advances as the engine is stepped, so
 * StepUntilDone drives it and notes the progress after each frame. The engine's list of loaded
 * bundles is the shared state: a name on it, or still loading, blocks a second load until the
 * first is unloaded or cancelled.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Engine.Tests.Bundles;

public sealed class AssetBundleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no loaded bundle or log entry
    /// carries over from one to the next.
    /// </summary>
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void ABundle_LoadsOneAssetAFrameThroughTheEngineReaders_AndJoinsTheLoadedList()
    {
        var path = Path.Combine(engine.Root, "packs", "sample.bundle");
        Sample().Save(path);

        var request = AssetBundle.LoadFromFileAsync(path);
        var progress = StepUntilDone(request);

        // The first frame ends with no asset read, then each of the four assets adds a quarter,
        // which gives five steps.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], progress);
        var bundle = request.AssetBundle!;
        Assert.Equal(("sample", null), (bundle.Name, request.Error));
        Assert.Equal(["checker", "triangle", "tone", "notes"], bundle.GetAllAssetNames());
        Assert.Equal(Checker().GetPixels(), bundle.LoadAsset<Texture2D>("checker")!.GetPixels());
        var mesh = bundle.LoadAsset<Mesh>("triangle")!;
        // Meshes are compared corner by corner, not vertex by vertex, so a loaded mesh may number
        // its vertices differently and still match.
        Assert.Equal(Corners(Triangle()), Corners(mesh));
        Assert.All(Tone().GetData().Zip(bundle.LoadAsset<AudioClip>("tone")!.GetData()), p => Assert.Equal(p.First, p.Second, 1e-4f));
        Assert.Equal(Tone().Frequency, bundle.LoadAsset<AudioClip>("tone")!.Frequency);
        Assert.Equal("Grüße", bundle.LoadAsset<TextAsset>("notes")!.Text);
        Assert.Equal("checker", bundle.LoadAsset("checker")!.Name);
        // The name exists but the type does not fit, which gives null just as an unknown name
        // does.
        Assert.Null(bundle.LoadAsset<Mesh>("checker"));
        Assert.Null(bundle.LoadAsset("absent"));
        // Asking twice gives the same object, not a fresh copy for each call.
        Assert.Same(bundle.LoadAsset("triangle"), bundle.LoadAsset("triangle"));
        Assert.Equal([bundle], AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void ABundleOfALoadedOrLoadingName_FailsUntilTheFirstIsUnloaded()
    {
        var first = AssetBundle.LoadFromMemoryAsync(Sample().Build());
        var second = AssetBundle.LoadFromMemoryAsync(Sample().Build());
        engine.Step();
        // The name is taken while the first load is still under way, so the second fails on the
        // first frame instead of racing it to the end.
        Assert.Equal((true, false), (second.IsDone, first.IsDone));
        Assert.Contains("a bundle named \"sample\" is loaded already", second.Error, StringComparison.Ordinal);

        StepUntilDone(first);
        Assert.Null(AssetBundle.LoadFromMemory(Sample().Build()));
        // Keeping the assets alive still frees the bundle's name.
        first.AssetBundle!.Unload(false);

        Assert.NotNull(AssetBundle.LoadFromMemory(Sample().Build()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unloading_TakesTheBundleOffTheList_AndDestroysItsAssetsOnlyWhenAsked(bool unloadAllLoadedObjects)
    {
        var bundle = AssetBundle.LoadFromMemory(Sample().Build())!;
        var texture = bundle.LoadAsset<Texture2D>("checker")!;

        bundle.Unload(unloadAllLoadedObjects);

        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // The overloaded comparison reports an unloaded bundle as null although the variable still
        // refers to the object, which is why it can be called again below.
        Assert.True(bundle == null);
        Assert.Equal(unloadAllLoadedObjects, texture == null);
        // Holds in both cases: with false the texture lives on, yet the bundle no longer hands it
        // out.
        Assert.Null(bundle!.LoadAsset("checker"));
    }

    [Fact]
    public void ACancelledLoad_LoadsNothing_AndLeavesTheNameFree()
    {
        var request = AssetBundle.LoadFromMemoryAsync(Sample().Build());
        // Two frames bring the progress to 0 and then 0.25, so one asset has been read when the
        // cancel comes.
        engine.StepFrames(2);

        request.Cancel();
        engine.Step();

        // A cancelled request counts as done, keeps the progress it had reached and gives no
        // bundle.
        Assert.Equal((true, (AssetBundle?)null, 0.25f), (request.IsDone, request.AssetBundle, request.Progress));
        Assert.Equal("the load was cancelled", request.Error);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.NotNull(AssetBundle.LoadFromMemory(Sample().Build()));
    }

    /// <summary>
    /// The first five faults are themselves the file path put in the archive; the others are keys
    /// that Faulty looks up.
    /// </summary>
    [Theory]
    [InlineData("../escape.png", "names a folder above it")]
    [InlineData("packs/../../escape.png", "names a folder above it")]
    [InlineData("/etc/escape.png", "has an empty part")]
    [InlineData("packs\\escape.png", "holds \"\\\"")]
    [InlineData("C:escape.png", "holds \":\"")]
    [InlineData("link", "is a link or a special file")]
    [InlineData("unlisted", "\"plugin.dll\" is not one of the assets the manifest lists")]
    [InlineData("script", "has the type \"Script\"")]
    [InlineData("no manifest", "it has no \"bundle.json\"")]
    [InlineData("missing file", "names the file \"gone.png\", which is not in the archive")]
    [InlineData("twice", "is in the archive twice")]
    [InlineData("same name", "is listed twice")]
    [InlineData("format 2", "\"format\" is not 1")]
    [InlineData("not json", "the manifest is not JSON")]
    [InlineData("not zip", "it is not a zip archive")]
    [InlineData("bad image", "the Texture2D \"checker\" in \"0-checker.png\" cannot be read: it is not a PNG or JPEG image")]
    [InlineData("huge image", "it is 100000 x 1 pixels")]
    [InlineData("bad mesh", "cannot be read: Line 4: the corner \"4\" names a vertex")]
    [InlineData("bad sound", "cannot be read: It is not a RIFF WAVE file")]
    [InlineData("bad text", "cannot be read: Unable to translate bytes")]
    public void ABundleThatBreaksARule_FailsWithTheReason_AndLoadsNothing(string fault, string reason)
    {
        var request = AssetBundle.LoadFromMemoryAsync(Faulty(fault));
        StepUntilDone(request);

        Assert.Null(request.AssetBundle);
        Assert.Contains(reason, request.Error, StringComparison.Ordinal);
        // The reason reaches the caller through the request and is also logged as a warning, so
        // both places must carry it.
        Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(reason, StringComparison.Ordinal));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void AMissingFile_Fails()
    {
        var request = AssetBundle.LoadFromFileAsync(Path.Combine(engine.Root, "none.bundle"));
        StepUntilDone(request);

        // The request passes on the runtime's own message for a missing file instead of throwing.
        Assert.Contains("Could not find file", request.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The three names climb out of the bundle, clash with the manifest's own entry and name a
    /// folder instead of a file.
    /// </summary>
    [Theory]
    [InlineData("../x.png")]
    [InlineData("bundle.json")]
    [InlineData("folder/")]
    public void TheBuilder_RefusesFilesAReaderWouldRefuse(string file) =>
        Assert.Throws<ArgumentException>(() => new AssetBundleBuilder("b").AddFile("a", nameof(TextAsset), file, []));

    /// <summary>
    /// Each Sample call makes its own texture, mesh and clip, so equal output must come from their
    /// content alone. Zip entries also carry a time stamp, which therefore has to be the same in
    /// both builds.
    /// </summary>
    [Fact]
    public void TheBuilder_GivesTheSameBytesEveryTime() => Assert.Equal(Sample().Build(), Sample().Build());

    /// <summary>
    /// Returns the progress after each step, or an empty list if the request was done before the
    /// first one.
    /// </summary>
    private List<float> StepUntilDone(AssetBundleCreateRequest request)
    {
        var progress = new List<float>();
        while (!request.IsDone)
        {
            // Stops after 20 frames, so a load that hangs fails the test instead of blocking the
            // run.
            Assert.True(progress.Count < 20, "The load did not end.");
            engine.Step();
            progress.Add(request.Progress);
        }

        return progress;
    }

    private static AssetBundleBuilder Sample() => new AssetBundleBuilder("sample")
        .AddTexture("checker", Checker())
        .AddMesh("triangle", Triangle())
        .AddAudioClip("tone", Tone())
        .AddText("notes", "Grüße");

    private static Texture2D Checker()
    {
        var texture = new Texture2D(4, 2);
        for (var i = 0; i < 8; i++)
        {
            // The index runs along the rows: i = 5 is column 1, row 1, and blue. As the width is
            // even, both rows start with red, so the colours form vertical stripes.
            texture.SetPixel(i % 4, i / 4, i % 2 == 0 ? Color.Red : Color.Blue);
        }

        return texture;
    }

    private static Mesh Triangle()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX], Uv = [Vector2.Zero, Vector2.UnitY, Vector2.One] };
        mesh.Triangles = [0, 1, 2];
        // Normals are worked out from the vertices and triangles, so this comes last; Corners
        // reads one normal for each corner.
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>Each triangle corner's position, uv and normal, in drawing order.</summary>
    private static (Vector3, Vector2, Vector3)[] Corners(Mesh mesh) => [.. mesh.Triangles.Select(i => (mesh.Vertices[i], mesh.Uv[i], mesh.Normals[i]))];

    private static AudioClip Tone() => AudioClip.Tone("tone", 440, 0.01f, frequency: 8000);

    /// <summary>
    /// Paths and manifests the builder may refuse are zipped by hand; faults inside an asset's
    /// content go through the builder.
    /// </summary>
    private static byte[] Faulty(string fault)
    {
        // A valid image, so the path and manifest cases can fail for no reason but the one under
        // test.
        var png = Checker().EncodeToPNG();
        (string, string, string)[] one = [("checker", nameof(Texture2D), "escape.png")];
        // An unlisted key falls to the last arm, which uses it as both manifest path and entry
        // name. "bad image" puts a good text asset first, so the load fails after one success and
        // must still leave nothing behind. In "twice" the two entries differ in case alone, so
        // names must be compared without regard to case.
        return fault switch
        {
            "link" => Zip([Manifest(("link", nameof(TextAsset), "link")), ("link", "/etc/passwd"u8.ToArray(), 0xA1FF)]),
            "unlisted" => Zip([Manifest(), ("plugin.dll", [0x4D, 0x5A], 0)]),
            "script" => Zip([Manifest(("run", "Script", "run.cs")), ("run.cs", [], 0)]),
            "no manifest" => Zip([("escape.png", png, 0)]),
            "missing file" => Zip([Manifest(("gone", nameof(Texture2D), "gone.png"))]),
            "twice" => Zip([Manifest(one), ("escape.png", png, 0), ("Escape.png", png, 0)]),
            "same name" => Zip([Manifest([.. one, .. one]), ("escape.png", png, 0)]),
            "format 2" => Zip([("bundle.json", "{\"format\":2,\"name\":\"b\",\"assets\":[]}"u8.ToArray(), 0)]),
            "not json" => Zip([("bundle.json", "{\"format\":"u8.ToArray(), 0)]),
            "not zip" => [1, 2, 3],
            "bad image" => new AssetBundleBuilder("b").AddText("notes", "fine").AddFile("checker", nameof(Texture2D), "0-checker.png", [1, 2, 3]).Build(),
            "huge image" => new AssetBundleBuilder("b").AddFile("checker", nameof(Texture2D), "c.png", Huge(png)).Build(),
            "bad mesh" => new AssetBundleBuilder("b").AddFile("m", nameof(Mesh), "m.obj", "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 4\n"u8.ToArray()).Build(),
            "bad sound" => new AssetBundleBuilder("b").AddFile("s", nameof(AudioClip), "s.wav", png).Build(),
            "bad text" => new AssetBundleBuilder("b").AddFile("t", nameof(TextAsset), "t.txt", [0xC3, 0x28]).Build(),
            _ => Zip([Manifest(("checker", nameof(Texture2D), fault)), (fault, png, 0)]),
        };
    }

    /// <summary>A PNG whose header claims a width of 100000.</summary>
    private static byte[] Huge(byte[] png)
    {
        // Works on a copy so the caller's image stays intact. A PNG holds its width at byte 16 and
        // its height at byte 20, both big-endian; the pixel data stays that of the 4 x 2 image.
        var copy = (byte[])png.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), 100000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), 1);
        return copy;
    }

    /// <summary>
    /// Gives an entry ready for Zip; with no arguments the asset list is empty. Backslashes in the
    /// file path are the one thing escaped, so names must not hold quotes or control characters.
    /// </summary>
    private static (string, byte[], int) Manifest(params (string Name, string Type, string File)[] assets) =>
        ("bundle.json", Encoding.UTF8.GetBytes("{\"format\":1,\"name\":\"b\",\"assets\":["
            + string.Join(",", assets.Select(a => $"{{\"name\":\"{a.Name}\",\"type\":\"{a.Type}\",\"file\":\"{a.File.Replace("\\", "\\\\", StringComparison.Ordinal)}\"}}")) + "]}"), 0);

    private static byte[] Zip((string Name, byte[] Content, int UnixMode)[] entries)
    {
        using var output = new MemoryStream();
        // The archive writes its directory when disposed, so this block must end before the bytes
        // are taken. leaveOpen keeps that from closing the output.
        using (var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, content, mode) in entries)
            {
                var entry = archive.CreateEntry(name);
                // The Unix mode belongs in the upper 16 bits of the attributes. It is what makes
                // the "link" entry a link; the other entries pass 0.
                entry.ExternalAttributes = mode << 16;
                // Closed at the end of each pass, since an archive being created allows one open
                // entry at a time.
                using var stream = entry.Open();
                stream.Write(content);
            }
        }

        return output.ToArray();
    }
}
