using Engine;

namespace Coaster.Content;

/// <summary>
/// Keeps the whole portrait layout on screen at any window size: a window wider than the layout matches its height,
/// a narrower one its width, so the layout's frame always fits with room on the other axis.
/// </summary>
public sealed class PortraitFit : Behaviour
{
    public Canvas? canvas;

    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        if (canvas == null || Screen.Height <= 0)
        {
            return;
        }

        var wide = (float)Screen.Width / Screen.Height >= canvas.ReferenceResolution.X / canvas.ReferenceResolution.Y;
        var match = wide ? 1f : 0f;
        if (canvas.MatchWidthOrHeight != match)
        {
            canvas.MatchWidthOrHeight = match;
        }
    }
}
