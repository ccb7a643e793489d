/*
 * Checks that packed app files can be read through the Java stream classes by a jar:file URL. Each
 * test creates a TestEngine first, because Pack writes into that engine's PackageAssetsPath, and
 * then opens the same relative path through PackedUrl and openStream. The reads cover text lines,
 * raw bytes and an empty file, and the last test covers paths that must not open.
 */
using Platform.Android;

namespace Platform.Tests.Android;

public class PackedFileTests
{
    /// <summary>
    /// The path goes into the URL unchanged, so a path with ".." reaches the URL class as written.
    /// </summary>
    private static string PackedUrl(string path) => $"jar:file://{AndroidBridge.Current.Device.PackageCodePath}!/assets/{path}";

    private static void Pack(TestEngine test, string path, string text)
    {
        // File.WriteAllText creates no folders, so the parent is made first; "Core/config.json"
        // needs Core.
        var full = Path.Combine(test.Engine.Folders.PackageAssetsPath, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Fact]
    public void TextReads_LineByLine()
    {
        using var test = new TestEngine();
        Pack(test, "Core/config.json", "a\nb");

        using var url = new AndroidJavaObject("java.net.URL", PackedUrl("Core/config.json"));
        using var stream = url.Call<AndroidJavaObject>("openStream");
        using var chars = new AndroidJavaObject("java.io.InputStreamReader", stream);
        using var lines = new AndroidJavaObject("java.io.BufferedReader", chars);

        Assert.Equal("a", lines.Call<string>("readLine"));
        Assert.Equal("b", lines.Call<string>("readLine"));
        Assert.Null(lines.Call<string>("readLine"));
        lines.Call("close");
    }

    [Fact]
    public void ByteReads_UseAvailableAndOneRead()
    {
        using var test = new TestEngine();
        Pack(test, "data.bin", "xyz");

        using var url = new AndroidJavaObject("java.net.URL", PackedUrl("data.bin"));
        using var stream = url.Call<AndroidJavaObject>("openStream");
        // The buffer takes its size from available, so this passes only if available reports the
        // whole length, 3 for "xyz", before anything is read.
        var buffer = new byte[stream.Call<int>("available")];

        Assert.Equal(3, stream.Call<int>("read", buffer));
        Assert.Equal("xyz"u8.ToArray(), buffer);
        Assert.Equal(-1, stream.Call<int>("read"));
    }

    [Fact]
    public void AnEmptyFile_ReadsEndOfStreamAtOnce()
    {
        using var test = new TestEngine();
        Pack(test, "empty.txt", "");

        using var url = new AndroidJavaObject("java.net.URL", PackedUrl("empty.txt"));
        using var stream = url.Call<AndroidJavaObject>("openStream");
        using var reader = new AndroidJavaObject("java.io.InputStreamReader", stream);

        Assert.Equal(-1, reader.Call<int>("read"));
    }

    [Theory]
    [InlineData("missing.txt")]
    [InlineData("../data/escape.txt")]
    [InlineData("linked/escape.txt")]
    public void MissingOrEscapingPaths_AreFileNotFound(string path)
    {
        using var test = new TestEngine();
        // This file really exists, so following the link in "linked/escape.txt" would find it;
        // that case must fail by refusal and not for want of a file.
        File.WriteAllText(Path.Combine(test.Engine.Folders.PersistentDataPath, "escape.txt"), "secret");
        Directory.CreateDirectory(test.Engine.Folders.PackageAssetsPath);
        Directory.CreateSymbolicLink(Path.Combine(test.Engine.Folders.PackageAssetsPath, "linked"), test.Engine.Folders.PersistentDataPath);

        using var url = new AndroidJavaObject("java.net.URL", PackedUrl(path));
        // The URL is built outside the assertion, so the error has to come from openStream.
        var error = Assert.Throws<AndroidJavaException>(() => url.Call<AndroidJavaObject>("openStream"));
        Assert.Contains("FileNotFoundException", error.Message, StringComparison.Ordinal);
    }
}
