using Engine;
using Maltrove;
using Maltrove.Assets;
using Platform.WebServices;

namespace Sdk.Tests.core.Assets;

/// <summary>
/// An asset test: its own engine on fresh folders, a web-services host on the loopback, and the asset service started
/// on a packed "CoreAssets" section.
/// </summary>
public abstract class AssetsTest : CoreTest, IAsyncLifetime
{
    protected WebServicesHost server { get; private set; } = null!;

    protected AssetsService service { get; } = new();

    public async Task InitializeAsync() => server = await WebServicesHost.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    protected static byte[] Png(int width = 3, int height = 2) => new Texture2D(width, height).EncodeToPNG();

    protected static byte[] Jpeg()
    {
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(new byte[8 * 4 * 3], 8, 4, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream, 90);
        return stream.ToArray();
    }

    /// <summary>Starts the service on <paramref name="section"/> (the "CoreAssets" JSON object).</summary>
    protected void Start(string section = "{}")
    {
        Pack("{" + QuietSections + ",\"CoreAssets\":" + section + "}");
        ((ICoreServiceBase)service).Initialize();
    }

    protected string Data(string relativePath) => Path.Combine(DataFolder, relativePath);

    /// <summary>Writes a cached file with its sidecar, as a download would have left it.</summary>
    protected void Cached(string relativePath, uint version, string extension = "", string content = "x")
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Data(relativePath + extension))!);
        File.WriteAllText(Data(relativePath + extension), content);
        File.WriteAllText(Data(relativePath + Cache.MetaExtension), $"{{\"fileVersion\":{version},\"mimeType\":null,\"fileExtension\":\"{extension}\"}}");
    }

    /// <summary>Steps frames until <paramref name="done"/>, so results handed to the main thread arrive.</summary>
    protected void StepUntil(Func<bool> done) => WaitUntil(() =>
    {
        host.Step();
        return done();
    });

    protected string[] FilesUnder(string folder) =>
        Directory.Exists(Data(folder)) ? [.. Directory.GetFiles(Data(folder), "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(DataFolder, f).Replace('\\', '/')).Order()] : [];
}
