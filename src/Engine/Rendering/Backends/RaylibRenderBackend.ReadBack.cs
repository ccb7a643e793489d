/*
 * Copies pixels out of the screen or a render texture into an engine texture. The source is loaded
 * from the GPU as a Raylib image, turned into bottom-first RGBA bytes by ToBottomUp, and passed to
 * CopyBottomUpRegion. ReadPixels goes through OnGl to reach the GL context, while CopyImage runs
 * as part of drawing a frame that has a capture texture.
 */
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Engine;

/// <summary>Pixels read back from the screen or a render texture, rows bottom first as textures keep them.</summary>
public sealed unsafe partial class RaylibRenderBackend
{
    public void ReadPixels(RenderTexture? source, Rect rect, Texture2D destination, int destX, int destY)
    {
        ArgumentNullException.ThrowIfNull(destination);
        OnGl(() => ReadPixelsHere(source, rect, destination, destX, destY));
    }

    private void ReadPixelsHere(RenderTexture? source, Rect rect, Texture2D destination, int destX, int destY)
    {
        RlImage image;
        bool topFirst;
        if (source == null)
        {
            image = Raylib.LoadImageFromScreen();
            topFirst = true;
        }
        else
        {
            // A target that has no native texture yet is created here; already on the GL side,
            // EnsureTarget's own OnGl call runs inline.
            image = Raylib.LoadImageFromTexture(EnsureTarget(source).Texture);
            topFirst = false;
        }

        try
        {
            var pixels = ToBottomUp(image, topFirst);
            destination.CopyBottomUpRegion(pixels, image.Width, image.Height, (int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height, destX, destY);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static ReadOnlySpan<byte> ToBottomUp(RlImage image, bool topFirst)
    {
        var bytes = new byte[image.Width * image.Height * 4];
        // LoadImageColors yields four bytes per pixel whatever the image's format, which is what
        // the buffer size above counts on.
        var colors = Raylib.LoadImageColors(image);
        try
        {
            new ReadOnlySpan<byte>(colors, bytes.Length).CopyTo(bytes);
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
        }

        if (!topFirst)
        {
            return bytes;
        }

        var flipped = new byte[bytes.Length];
        var row = image.Width * 4;
        for (var y = 0; y < image.Height; y++)
        {
            // With a height of 3, row 0 lands in row 2, row 1 stays, and row 2 lands in row 0.
            Array.Copy(bytes, y * row, flipped, (image.Height - 1 - y) * row, row);
        }

        return flipped;
    }

    private static void CopyImage(RlImage image, Texture2D target, bool topFirst)
    {
        var pixels = ToBottomUp(image, topFirst);
        // The target takes the image's size first, so the full-size copy below starts at 0, 0 and
        // covers it.
        target.Reinitialize(image.Width, image.Height);
        target.CopyBottomUpRegion(pixels, image.Width, image.Height, 0, 0, image.Width, image.Height, 0, 0);
        target.Apply();
    }
}
