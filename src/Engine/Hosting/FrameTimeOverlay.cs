using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>The frame time in the top-left corner, toggled with F3 in the window.</summary>
public sealed class FrameTimeOverlay : IOverlayDrawer
{
    private double average = 1.0 / 60.0;

    public bool Visible { get; set; }

    public int OverlayOrder => int.MaxValue;

    /// <summary>Folds one frame's length (seconds) into the smoothed value shown.</summary>
    public void Record(double seconds) => average += (seconds - average) * 0.1;

    public string Text => string.Format(CultureInfo.InvariantCulture, "{0:F1} ms  {1:F0} fps", average * 1000, average > 0 ? 1 / average : 0);

    public void DrawOverlay(OverlayCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (!Visible)
        {
            return;
        }

        const float Size = 20;
        var text = Text;
        var measured = canvas.MeasureText(text, Size);
        var top = canvas.Height - 8;
        canvas.FillRect(new Rect(4, top - Size - 8, measured.X + 12, Size + 8), new Color(0, 0, 0, 0.6f));
        canvas.DrawText(text, new Vector2(10, top - Size - 4), Size, Color.White);
    }
}
