using System.Numerics;

namespace Engine;

/// <summary>
/// A sprite (or a plain colour without one) over the element's rectangle; as <see cref="ImageType.Filled"/> it shows
/// the part <see cref="FillAmount"/> gives: a progress bar, a cooldown ring.
/// </summary>
public sealed class Image : Graphic
{
    [SerializeField]
    private Sprite? sprite;
    [SerializeField]
    private ImageType type = ImageType.Simple;
    [SerializeField]
    private FillMethod fillMethod = FillMethod.Radial360;
    [SerializeField]
    private int fillOrigin;
    [SerializeField]
    private bool fillClockwise = true;
    [SerializeField]
    private float fillAmount = 1f;
    [SerializeField]
    private bool preserveAspect;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public ImageType Type
    {
        get => type;
        set => type = value;
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>Where filling starts; see <see cref="Engine.FillMethod"/> for each method's values.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = value;
    }

    public bool FillClockwise
    {
        get => fillClockwise;
        set => fillClockwise = value;
    }

    /// <summary>0 to 1, clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Mathf.Clamp01(value);
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle, centred.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite != null)
        {
            RectTransform.SizeDelta = sprite.Rect.Size;
        }
    }

    internal override void Draw(OverlayCanvas canvas, in UIDrawState state)
    {
        var rect = state.ScreenRect;
        if (preserveAspect && sprite != null && sprite.Rect.Height > 0 && rect.Height > 0)
        {
            rect = Fit(rect, sprite.Rect.Width / sprite.Rect.Height);
        }

        var color = DrawColor(state);
        var uv = sprite != null ? sprite.UvRect : new Rect(0, 0, 1, 1);
        if (type != ImageType.Filled || fillAmount >= 1f)
        {
            DrawPart(canvas, rect, uv, color);
            return;
        }

        if (fillAmount <= 0f)
        {
            return;
        }

        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    var w = rect.Width * fillAmount;
                    var uw = uv.Width * fillAmount;
                    var fromRight = fillOrigin == 1;
                    DrawPart(canvas, new Rect(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height), new Rect(fromRight ? uv.XMax - uw : uv.X, uv.Y, uw, uv.Height), color);
                    break;
                }

            case FillMethod.Vertical:
                {
                    var h = rect.Height * fillAmount;
                    var uh = uv.Height * fillAmount;
                    var fromTop = fillOrigin == 1;
                    DrawPart(canvas, new Rect(rect.X, fromTop ? rect.YMax - h : rect.Y, rect.Width, h), new Rect(uv.X, fromTop ? uv.YMax - uh : uv.Y, uv.Width, uh), color);
                    break;
                }

            default:
                DrawRadial(canvas, rect, uv, color);
                break;
        }
    }

    /// <summary>Whether a point (0-1 of the rectangle) lies in the filled part of a radial fill.</summary>
    internal bool InRadialFill(Vector2 unit)
    {
        var start = fillOrigin switch
        {
            1 => 0f,
            2 => 90f,
            3 => 180f,
            _ => -90f,
        };
        var angle = MathF.Atan2(unit.Y - 0.5f, unit.X - 0.5f) * (180f / MathF.PI);
        var swept = fillClockwise ? start - angle : angle - start;
        swept = ((swept % 360f) + 360f) % 360f;
        return swept <= fillAmount * 360f;
    }

    // The overlay draws axis-aligned rectangles only, so a pie is drawn as columns of cells, each run of filled cells
    // in a column as one rectangle.
    private void DrawRadial(OverlayCanvas canvas, Rect rect, Rect uv, Color color)
    {
        // An even count keeps cell centres off the centre lines, so half a turn covers exactly half the cells.
        var cells = Math.Clamp((int)(MathF.Max(rect.Width, rect.Height) / 6f), 4, 48) * 2;
        for (var x = 0; x < cells; x++)
        {
            var runStart = -1;
            for (var y = 0; y <= cells; y++)
            {
                var filled = y < cells && InRadialFill(new Vector2((x + 0.5f) / cells, (y + 0.5f) / cells));
                if (filled && runStart < 0)
                {
                    runStart = y;
                }
                else if (!filled && runStart >= 0)
                {
                    var u0 = x / (float)cells;
                    var v0 = runStart / (float)cells;
                    var du = 1f / cells;
                    var dv = (y - runStart) / (float)cells;
                    DrawPart(
                        canvas,
                        new Rect(rect.X + (u0 * rect.Width), rect.Y + (v0 * rect.Height), du * rect.Width, dv * rect.Height),
                        new Rect(uv.X + (u0 * uv.Width), uv.Y + (v0 * uv.Height), du * uv.Width, dv * uv.Height),
                        color);
                    runStart = -1;
                }
            }
        }
    }

    private void DrawPart(OverlayCanvas canvas, Rect rect, Rect uv, Color color)
    {
        if (sprite == null)
        {
            canvas.FillRect(rect, color);
        }
        else
        {
            canvas.DrawTexture(sprite.Texture, rect, uv, color);
        }
    }

    internal static Rect Fit(Rect rect, float aspect)
    {
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.X + ((rect.Width - w) / 2), rect.Y, w, rect.Height);
        }

        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + ((rect.Height - h) / 2), rect.Width, h);
    }
}
