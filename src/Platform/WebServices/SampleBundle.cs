using Engine;

namespace Platform.WebServices;

/// <summary>
/// An asset bundle made by code for the loopback web services to serve, so that a bundle's download and load can be
/// tried end to end: a checker texture, a cube mesh, a short chime and a text.
/// </summary>
public static class SampleBundle
{
    public const string Name = "sample";

    /// <summary>Its file name under the host's file route.</summary>
    public const string FileName = "bundles/sample.bundle";

    public const string Texture = "checker";
    public const string Mesh = "cube";
    public const string Sound = "chime";
    public const string Text = "readme";

    public const string TextContent = "A sample bundle of the loopback web services.";

    /// <summary>The bundle file's bytes, the same on every call.</summary>
    public static byte[] Build()
    {
        var checker = new Texture2D(8, 8) { FilterMode = FilterMode.Point };
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                checker.SetPixel(x, y, (x + y) % 2 == 0 ? Color.White : new Color(0.9f, 0.2f, 0.2f));
            }
        }

        return new AssetBundleBuilder(Name)
            .AddTexture(Texture, checker)
            .AddMesh(Mesh, Primitives.CreateMesh(PrimitiveType.Cube))
            .AddAudioClip(Sound, AudioClip.Tone(Sound, 880, 0.2f, frequency: 22050))
            .AddText(Text, TextContent)
            .Build();
    }

    /// <summary>Serves the bundle on <paramref name="host"/> as a plain binary file; answers its address.</summary>
    public static string Serve(WebServicesHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Files.Add(FileName, Build(), WebServiceFiles.DefaultContentType);
    }
}
