/*
 * Checks textures and sprites: encoding and decoding of image data, sampling between pixels,
 * sprite rectangles and reading back from a render texture. Most tests start from a small texture
 * with known colours, often from Checker, and compare pixels after the operation. Tests that need
 * a real file write it through WriteTemp into a folder that Dispose clears up.
 */
using System.Numerics;
using StbImageWriteSharp;

namespace Engine.Tests.Rendering;

public sealed class TextureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own folder
    /// object and disposes of it at its end.
    /// </summary>
    private readonly TemporaryFolder files = new();

    public void Dispose() => files.Dispose();

    [Fact]
    public void PngEncodingAndDecoding_KeepEveryPixelAndTheLowerLeftOrigin()
    {
        // Width and height differ, so swapped axes would show, and the half-transparent green
        // squares require alpha to survive as well.
        var texture = Checker(5, 3);

        var decoded = new Texture2D();
        Assert.True(decoded.LoadImage(texture.EncodeToPNG()));

        Assert.Equal(5, decoded.Width);
        Assert.Equal(3, decoded.Height);
        Assert.Equal(texture.GetPixels(), decoded.GetPixels());
        Assert.Equal(Color.Red, decoded.GetPixel(0, 0));
    }

    [Fact]
    public void APngFile_StoresTheTopRowFirst()
    {
        var texture = new Texture2D(1, 2);
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(0, 1, Color.Blue);

        // Decodes with the library directly, since LoadImage could hide a wrong row order by
        // turning the rows back. Blue, set at y = 1, must come first in the data.
        var image = StbImageSharp.ImageResult.FromMemory(texture.EncodeToPNG(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);

        Assert.Equal([0, 0, 255, 255, 255, 0, 0, 255], image.Data);
    }

    [Fact]
    public void JpegFiles_DecodeToAboutTheirColours()
    {
        var pixels = new byte[16 * 16 * 3];
        for (var i = 0; i < pixels.Length; i += 3)
        {
            pixels[i] = 200;
            pixels[i + 1] = 40;
            pixels[i + 2] = 90;
        }

        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, 16, 16, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream, 95);
        var path = WriteTemp(stream.ToArray(), ".jpg");

        var texture = Texture2D.LoadFromFile(path);

        var c = texture.GetPixel(8, 8);
        // The source values divided by 255 are about 0.78, 0.16 and 0.35. JPEG loses some
        // precision, so the checks allow a range around each.
        Assert.Equal(16, texture.Width);
        Assert.InRange(c.R, 0.74f, 0.83f);
        Assert.InRange(c.G, 0.10f, 0.22f);
        Assert.InRange(c.B, 0.30f, 0.41f);
    }

    [Fact]
    public void DataThatIsNoImage_LeavesTheTextureUnchanged()
    {
        var texture = Checker(2, 2);

        Assert.False(texture.LoadImage([1, 2, 3, 4, 5]));
        Assert.Equal(2, texture.Width);
        Assert.Equal(Color.Red, texture.GetPixel(0, 0));
        // The same kind of bad data gives false from LoadImage but an exception from LoadFromFile,
        // which has no earlier texture to keep.
        Assert.Throws<InvalidDataException>(() => Texture2D.LoadFromFile(WriteTemp([9, 9, 9])));
    }

    [Fact]
    public void BilinearSampling_BlendsNeighbouringPixels()
    {
        var texture = new Texture2D(2, 1);
        texture.SetPixel(0, 0, Color.Black);
        texture.SetPixel(1, 0, Color.White);

        Assert.Equal(0.5f, texture.GetPixelBilinear(0.5f, 0.5f).R, 2);
        // The pixel centres lie at 0.25 and 0.75, so 0.5 blends both equally. At the outer edges
        // the nearest pixel must be held: wrapping around would give 0.5 there too.
        Assert.Equal(0f, texture.GetPixelBilinear(0f, 0.5f).R, 2);
        Assert.Equal(1f, texture.GetPixelBilinear(1f, 0.5f).R, 2);
    }

    [Fact]
    public void ASprite_KeepsItsRectangle_AndItsPivotInPixels()
    {
        var texture = new Texture2D(64, 32);

        var sprite = Sprite.Create(texture, new Rect(16, 0, 32, 32), new Vector2(0.5f, 0.25f));

        // The pivot is measured within the sprite's rectangle: 0.5 and 0.25 of 32 give 16 and 8.
        // The texture coordinates are fractions of the whole texture, so x is 16 / 64 = 0.25 and
        // the width 32 / 64 = 0.5.
        Assert.Equal(new Vector2(16, 8), sprite.Pivot);
        Assert.Equal(new Rect(0.25f, 0, 0.5f, 1), sprite.UvRect);
        // This rectangle would end at x = 72, beyond the texture's width of 64.
        Assert.Throws<ArgumentException>(() => Sprite.Create(texture, new Rect(40, 0, 32, 32), Vector2.Zero));
    }

    [Fact]
    public void ReadingPixelsHeadless_GivesTransparentBlack()
    {
        using var engine = TestEngines.Create();
        var target = new RenderTexture(4, 4);
        RenderTexture.Active = target;
        // Starts with visible colours, so finding each pixel clear proves that ReadPixels wrote
        // over all of them.
        var texture = Checker(4, 4);

        texture.ReadPixels(new Rect(0, 0, 4, 4), 0, 0);

        Assert.All(texture.GetPixels(), c => Assert.Equal(Color.Clear, c));
    }

    /// <summary>
    /// Pixels whose x + y is even are red, so (0, 0) is red at any size, which other tests rely on.
    /// The rest are green with half alpha.
    /// </summary>
    internal static Texture2D Checker(int w, int h)
    {
        var texture = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                texture.SetPixel(x, y, (x + y) % 2 == 0 ? Color.Red : new Color(0, 1, 0, 0.5f));
            }
        }

        texture.Apply();
        return texture;
    }

    private string WriteTemp(byte[] data, string extension = ".png")
    {
        // Creating a folder that already exists does nothing, so this can run before each file.
        // The random name keeps files within one test apart.
        Directory.CreateDirectory(files.Path);
        var path = Path.Combine(files.Path, Guid.NewGuid().ToString("N") + extension);
        File.WriteAllBytes(path, data);
        return path;
    }
}
