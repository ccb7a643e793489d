using System.Numerics;

namespace Engine;

/// <summary>A rectangle of a texture with a pivot, as UI images and icons show it.</summary>
public sealed class Sprite : DataAsset
{
    [SerializeField]
    private Texture2D texture = null!;
    [SerializeField]
    private Rect rect;
    [SerializeField]
    private Vector2 pivot;
    [SerializeField]
    private float pixelsPerUnit = 100f;

    private Sprite()
    {
        Name = "Sprite";
    }

    public Texture2D Texture => texture;

    /// <summary>The sprite's part of the texture, in pixels from its lower-left corner.</summary>
    public Rect Rect => rect;

    /// <summary>The pivot in pixels from the rectangle's lower-left corner.</summary>
    public Vector2 Pivot => pivot;

    public float PixelsPerUnit => pixelsPerUnit;

    /// <summary>The rectangle in 0-1 texture space.</summary>
    public Rect UvRect => new(rect.X / texture.Width, rect.Y / texture.Height, rect.Width / texture.Width, rect.Height / texture.Height);

    /// <summary>A sprite over <paramref name="rect"/> of the texture; <paramref name="pivot"/> is relative to the rectangle (0-1).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height || rect.Width <= 0 || rect.Height <= 0)
        {
            throw new ArgumentException($"The rectangle {rect} is not inside the {texture.Width} x {texture.Height} texture.", nameof(rect));
        }

        return new Sprite
        {
            texture = texture,
            rect = rect,
            pivot = new Vector2(pivot.X * rect.Width, pivot.Y * rect.Height),
            pixelsPerUnit = pixelsPerUnit,
            Name = texture.Name,
        };
    }
}
