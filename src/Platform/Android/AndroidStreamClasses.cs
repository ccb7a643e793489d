/*
 * Defines the URL, stream and reader classes on a bridge so that Java-style code can open an
 * address and read its bytes or text. Control starts at openStream, which resolves the address to
 * a file path, loads the whole file and puts the bytes and a read position in the fields of a new
 * stream object. Byte reads move that position, while readers follow their "source" field down to
 * the stream and decode what is left into one StringReader. All state lives in the Fields of the
 * JavaObjects, so the helpers depend on those field names and on the boxed types stored there.
 */
using System.Text;
using Engine;

namespace Platform.Android;

/// <summary>
/// java.net.URL and the java.io streams and readers over it, for files packed in the app: an address of the form
/// "jar:file://{package}!/assets/{path}" reads {path} from the engine's package assets folder, and a "file://" address
/// or a plain path reads that file. Paths may not leave the assets folder.
/// </summary>
internal static class AndroidStreamClasses
{
    public const string Url = "java.net.URL";
    public const string InputStream = "java.io.InputStream";
    public const string InputStreamReader = "java.io.InputStreamReader";
    public const string BufferedReader = "java.io.BufferedReader";

    private const string AssetsMarker = "!/assets/";

    public static void Register(AndroidBridge bridge)
    {
        var stream = bridge.DefineClass(InputStream)
            .Method("read", (self, args) => args.Length == 0 ? ReadByte(self) : ReadInto(self, (byte[])args[0]!))
            .Method("available", (self, _) => Data(self).Length - Position(self))
            .Method("close", (self, _) => self.Fields["closed"] = true);

        // Only a null or non-string address fails here; the form of the address is judged later,
        // when openStream calls Resolve.
        bridge.DefineClass(Url)
            .Constructor((self, args) => self.Fields["address"] = args[0] as string ?? throw new AndroidJavaException("java.net.MalformedURLException: null"))
            .Method("toString", (self, _) => self.Fields["address"])
            .Method("openStream", (self, _) =>
            {
                var path = Resolve(bridge, (string)self.Fields["address"]!);
                if (!File.Exists(path))
                {
                    throw new AndroidJavaException($"java.io.FileNotFoundException: {self.Fields["address"]}");
                }

                // NewObject runs no constructor, so both fields must be set here: Data and
                // Position cast them without a check for a missing entry. The position must be
                // boxed as an int, because Position unboxes it as one.
                var opened = stream.NewObject();
                opened.Fields["data"] = File.ReadAllBytes(path);
                opened.Fields["position"] = 0;
                return opened;
            });

        bridge.DefineClass(InputStreamReader)
            .Constructor((self, args) => self.Fields["source"] = args[0] as JavaObject ?? throw new AndroidJavaException("java.lang.NullPointerException: no stream"))
            .Method("read", (self, _) => ReadChar(Text(self)))
            .Method("close", (self, _) => self.Fields["closed"] = true);

        bridge.DefineClass(BufferedReader)
            .Constructor((self, args) => self.Fields["source"] = args[0] as JavaObject ?? throw new AndroidJavaException("java.lang.NullPointerException: no reader"))
            .Method("readLine", (self, _) => Text(self).ReadLine())
            .Method("read", (self, _) => ReadChar(Text(self)))
            .Method("close", (self, _) => self.Fields["closed"] = true);
    }

    /// <summary>
    /// Turns an address into a file path without testing that the file exists; openStream does
    /// that. For a jar address, the text after the marker is unescaped and placed under the assets
    /// folder, so "...!/assets/a%20b.txt" gives "a b.txt" there. A null from PathGuard, or the
    /// assets folder itself, is reported as a missing file.
    /// </summary>
    private static string Resolve(AndroidBridge bridge, string address)
    {
        var assets = Path.GetFullPath(bridge.Engine.Folders.PackageAssetsPath);
        var marker = address.IndexOf(AssetsMarker, StringComparison.Ordinal);
        if (address.StartsWith("jar:", StringComparison.Ordinal) && marker >= 0)
        {
            var inside = PathGuard.Inside(assets, Uri.UnescapeDataString(address[(marker + AssetsMarker.Length)..]));
            return inside is null || PathGuard.SameFolder(inside, assets)
                ? throw new AndroidJavaException($"java.io.FileNotFoundException: {address}")
                : inside;
        }

        if (address.StartsWith("file://", StringComparison.Ordinal))
        {
            return Uri.UnescapeDataString(address["file://".Length..]);
        }

        throw new AndroidJavaException($"java.net.MalformedURLException: unknown protocol in {address}");
    }

    private static byte[] Data(JavaObject stream) => (byte[])stream.Fields["data"]!;

    private static int Position(JavaObject stream) => (int)stream.Fields["position"]!;

    private static int ReadByte(JavaObject stream)
    {
        var position = Position(stream);
        var data = Data(stream);
        if (position >= data.Length)
        {
            return -1;
        }

        stream.Fields["position"] = position + 1;
        return data[position];
    }

    /// <summary>
    /// Copies as much as fits and returns the number of bytes copied. With 10 bytes of data,
    /// position 8 and a buffer of 4, it copies 2, moves to 10 and returns 2; the next call returns
    /// -1. An empty buffer gives 0 even at the end.
    /// </summary>
    private static int ReadInto(JavaObject stream, byte[] buffer)
    {
        var position = Position(stream);
        var data = Data(stream);
        var count = Math.Min(buffer.Length, data.Length - position);
        if (count <= 0)
        {
            return buffer.Length == 0 ? 0 : -1;
        }

        Array.Copy(data, position, buffer, 0, count);
        stream.Fields["position"] = position + count;
        return count;
    }

    /// <summary>The decoded text of the stream under a reader chain, made once on first read.</summary>
    private static StringReader Text(JavaObject reader)
    {
        // Readers in a chain share one StringReader, so characters taken through one of them are
        // gone for the others.
        if (reader.Fields.TryGetValue("text", out var existing) && existing is StringReader ready)
        {
            return ready;
        }

        var source = (JavaObject)reader.Fields["source"]!;
        StringReader text;
        if (source.ClassName == InputStream)
        {
            var data = Data(source);
            var position = Position(source);
            // Decoding takes all remaining bytes at once, so the stream is marked as used up:
            // afterwards its read gives -1 and available gives 0.
            source.Fields["position"] = data.Length;
            text = new StringReader(Encoding.UTF8.GetString(data, position, data.Length - position));
        }
        else
        {
            text = Text(source);
        }

        reader.Fields["text"] = text;
        return text;
    }

    private static int ReadChar(StringReader text) => text.Read();
}
