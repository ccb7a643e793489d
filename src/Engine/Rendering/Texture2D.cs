using StbImageSharp;
using StbImageWriteSharp;

namespace Engine;

/// <summary>
/// An RGBA texture in CPU memory, drawn after <see cref="Apply"/>. Pixel (0, 0) is the lower-left corner,
/// as in uv space and on the screen.
/// </summary>
public sealed class Texture2D : DataAsset
{
    [SerializeField]
    private int width;
    [SerializeField]
    private int height;

    // Four bytes a pixel, rows from the bottom up.
    [SerializeField]
    private byte[] pixels;

    [SerializeField]
    private FilterMode filterMode = FilterMode.Bilinear;

    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = "Texture2D";
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    public Texture2D()
        : this(1, 1)
    {
    }

    public int Width => width;

    public int Height => height;

    public FilterMode FilterMode
    {
        get => filterMode;
        set => filterMode = value;
    }

    /// <summary>Bumped by <see cref="Apply"/> and by loads, so drawing knows when to upload again.</summary>
    public int Version { get; private set; }

    internal ReadOnlySpan<byte> RawPixels => pixels;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        var i = ((y * width) + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            return;
        }

        var i = ((y * width) + x) * 4;
        var (r, g, b, a) = color.ToBytes();
        pixels[i] = r;
        pixels[i + 1] = g;
        pixels[i + 2] = b;
        pixels[i + 3] = a;
    }

    /// <summary>The colour at uv (0-1 each, clamped), blended from the four nearest pixel centres.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var x = (Math.Clamp(u, 0f, 1f) * width) - 0.5f;
        var y = (Math.Clamp(v, 0f, 1f) * height) - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var bottom = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var top = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Color.Lerp(bottom, top, fy);
    }

    /// <summary>Every pixel, row by row from the bottom.</summary>
    public Color[] GetPixels()
    {
        var result = new Color[width * height];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = Color.FromBytes(pixels[i * 4], pixels[(i * 4) + 1], pixels[(i * 4) + 2], pixels[(i * 4) + 3]);
        }

        return result;
    }

    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != width * height)
        {
            throw new ArgumentException($"A {width} x {height} texture takes {width * height} colours, not {colors.Length}.", nameof(colors));
        }

        for (var i = 0; i < colors.Length; i++)
        {
            SetPixel(i % width, i / width, colors[i]);
        }
    }

    /// <summary>Makes pixel changes visible to drawing.</summary>
    public void Apply() => Version++;

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(newWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(newHeight);
        width = newWidth;
        height = newHeight;
        pixels = new byte[width * height * 4];
        Version++;
    }

    /// <summary>
    /// Copies a rectangle of the active render texture (<see cref="RenderTexture.Active"/>, or the screen) into this
    /// texture at (destX, destY). Call <see cref="Apply"/> to draw it.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var module = RenderModule.Current;
        module.Backend.ReadPixels(RenderTexture.Active, source, this, destX, destY);
    }

    /// <summary>The texture as a PNG file.</summary>
    public byte[] EncodeToPNG()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(TopDownBytes(), width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Writes the texture as PNG to a file, creating or replacing it.</summary>
    public void SavePNG(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        File.WriteAllBytes(path, EncodeToPNG());
    }

    /// <summary>Replaces size and pixels with a decoded PNG or JPEG file; false (texture unchanged) when it cannot be decoded.</summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return false;
        }

        if (image is null || image.Width <= 0 || image.Height <= 0)
        {
            return false;
        }

        width = image.Width;
        height = image.Height;
        pixels = new byte[width * height * 4];
        var row = width * 4;
        for (var y = 0; y < height; y++)
        {
            // Files store the top row first.
            Array.Copy(image.Data, (height - 1 - y) * row, pixels, y * row, row);
        }

        Version++;
        return true;
    }

    /// <summary>A texture decoded from a PNG or JPEG file.</summary>
    public static Texture2D LoadFromFile(string path)
    {
        var texture = new Texture2D { Name = Path.GetFileNameWithoutExtension(path) };
        if (!texture.LoadImage(File.ReadAllBytes(path)))
        {
            throw new InvalidDataException($"\"{path}\" is not a PNG or JPEG image that can be decoded.");
        }

        return texture;
    }

    /// <summary>Sets every pixel from bytes stored top row first (as screens and files are).</summary>
    internal void SetTopDownBytes(ReadOnlySpan<byte> topDown, int w, int h)
    {
        if (w != width || h != height)
        {
            width = w;
            height = h;
            pixels = new byte[w * h * 4];
        }

        var row = w * 4;
        for (var y = 0; y < h; y++)
        {
            topDown.Slice((h - 1 - y) * row, row).CopyTo(pixels.AsSpan(y * row, row));
        }

        Version++;
    }

    internal void CopyBottomUpRegion(ReadOnlySpan<byte> bottomUp, int sourceWidth, int sourceHeight, int x, int y, int w, int h, int destX, int destY)
    {
        for (var row = 0; row < h; row++)
        {
            var sy = y + row;
            var dy = destY + row;
            if (sy < 0 || sy >= sourceHeight || dy < 0 || dy >= height)
            {
                continue;
            }

            for (var col = 0; col < w; col++)
            {
                var sx = x + col;
                var dx = destX + col;
                if (sx < 0 || sx >= sourceWidth || dx < 0 || dx >= width)
                {
                    continue;
                }

                bottomUp.Slice(((sy * sourceWidth) + sx) * 4, 4).CopyTo(pixels.AsSpan(((dy * width) + dx) * 4, 4));
            }
        }
    }

    private byte[] TopDownBytes()
    {
        var result = new byte[pixels.Length];
        var row = width * 4;
        for (var y = 0; y < height; y++)
        {
            Array.Copy(pixels, y * row, result, (height - 1 - y) * row, row);
        }

        return result;
    }
}
