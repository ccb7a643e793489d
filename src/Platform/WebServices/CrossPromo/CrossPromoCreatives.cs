using System.Buffers.Binary;
using System.Globalization;
using System.Net;
using System.Text;
using Engine;

namespace Platform.WebServices.CrossPromo;

/// <summary>Creative files made in code: banner pictures, host pages and MP4 files that declare their length.</summary>
public static class CrossPromoCreatives
{
    /// <summary>A picture of <paramref name="width"/> x <paramref name="height"/> in one colour with a darker frame.</summary>
    public static byte[] Picture(int width, int height, Color colour)
    {
        var texture = new Texture2D(width, height);
        var frame = new Color(colour.R * 0.5f, colour.G * 0.5f, colour.B * 0.5f);
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var edge = x < 2 || y < 2 || x >= width - 2 || y >= height - 2;
                pixels[(y * width) + x] = edge ? frame : colour;
            }
        }

        texture.SetPixels(pixels);
        texture.Apply();
        return texture.EncodeToPNG();
    }

    /// <summary>A static page naming the app; it holds no script.</summary>
    public static byte[] HostPage(string appName) => Encoding.UTF8.GetBytes(
        "<!DOCTYPE html>\n<html><head><meta charset=\"utf-8\"><title>" + WebUtility.HtmlEncode(appName)
        + "</title></head><body><h1>" + WebUtility.HtmlEncode(appName) + "</h1></body></html>\n");

    /// <summary>An MP4 file of a file-type box and a movie header declaring <paramref name="seconds"/>; it has no frames.</summary>
    public static byte[] Video(double seconds)
    {
        const uint timescale = 1000;
        var header = new byte[100];
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(12), timescale);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(16), (uint)Math.Round(seconds * timescale));
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(20), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(24), 0x0100);
        return [.. Box("ftyp", Encoding.ASCII.GetBytes("isom\0\0\u0002\0isomiso2mp41")), .. Box("moov", Box("mvhd", header))];
    }

    /// <summary>"#rrggbb" as a colour; anything else is grey.</summary>
    public static Color ParseColour(string text)
    {
        if (text is ['#', .. var hex] && hex.Length == 6 && int.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
        {
            return new Color(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f);
        }

        return new Color(0.5f, 0.5f, 0.5f);
    }

    private static byte[] Box(string type, byte[] body)
    {
        var box = new byte[body.Length + 8];
        BinaryPrimitives.WriteUInt32BigEndian(box, (uint)box.Length);
        Encoding.ASCII.GetBytes(type, box.AsSpan(4));
        body.CopyTo(box, 8);
        return box;
    }
}
