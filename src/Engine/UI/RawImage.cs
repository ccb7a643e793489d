namespace Engine;

/// <summary>A texture over the element's rectangle, such as the frames a <see cref="VideoPlayer"/> writes.</summary>
public sealed class RawImage : Graphic
{
    [SerializeField]
    private Texture2D? texture;
    [SerializeField]
    private Rect uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture
    {
        get => texture;
        set => texture = value;
    }

    /// <summary>The part of the texture shown, in 0-1 texture space.</summary>
    public Rect UvRect
    {
        get => uvRect;
        set => uvRect = value;
    }

    internal override void Draw(OverlayCanvas canvas, in UIDrawState state)
    {
        if (texture == null)
        {
            canvas.FillRect(state.ScreenRect, DrawColor(state));
        }
        else
        {
            canvas.DrawTexture(texture, state.ScreenRect, uvRect, DrawColor(state));
        }
    }
}
