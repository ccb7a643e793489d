using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// The frame time in the top-left corner and, under it, where it goes stage by stage (<see cref="FrameTimings"/>);
/// toggled with F3 in the window.
/// </summary>
public sealed class FrameTimeOverlay : IOverlayDrawer
{
    private const double Smoothing = 0.1;
    private const float Size = 20;

    private static readonly FrameStage[] Stages = Enum.GetValues<FrameStage>();

    private readonly double[] stageAverages = new double[Stages.Length];
    private double average = 1.0 / 60.0;

    public bool Visible { get; set; }

    public int OverlayOrder => int.MaxValue;

    /// <summary>Folds one frame's length (seconds) and, when given, its stages' times into the smoothed values shown.</summary>
    public void Record(double seconds, FrameTimings? stages = null)
    {
        average += (seconds - average) * Smoothing;
        if (stages is null)
        {
            return;
        }

        foreach (var stage in Stages)
        {
            stageAverages[(int)stage] += (stages[stage] - stageAverages[(int)stage]) * Smoothing;
        }
    }

    public string Text => string.Format(CultureInfo.InvariantCulture, "{0:F1} ms  {1:F0} fps", average * 1000, average > 0 ? 1 / average : 0);

    /// <summary>The stages' smoothed times in milliseconds, in frame order, e.g. "wait 7.9  input 0.1  fixed 1.2 ...".</summary>
    public string StagesText
    {
        get
        {
            var parts = new string[Stages.Length];
            foreach (var stage in Stages)
            {
                parts[(int)stage] = string.Format(CultureInfo.InvariantCulture, "{0} {1:F1}", Label(stage), stageAverages[(int)stage] * 1000);
            }

            return string.Join("  ", parts) + " ms";
        }
    }

    public void DrawOverlay(OverlayCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (!Visible)
        {
            return;
        }

        var text = Text;
        var stages = StagesText;
        var width = Math.Max(canvas.MeasureText(text, Size).X, canvas.MeasureText(stages, Size).X);
        var top = canvas.Height - 8;
        canvas.FillRect(new Rect(4, top - (2 * Size) - 12, width + 12, (2 * Size) + 12), new Color(0, 0, 0, 0.6f));
        canvas.DrawText(text, new Vector2(10, top - Size - 4), Size, Color.White);
        canvas.DrawText(stages, new Vector2(10, top - (2 * Size) - 8), Size, Color.White);
    }

    private static string Label(FrameStage stage) => stage switch
    {
        FrameStage.Wait => "wait",
        FrameStage.Input => "input",
        FrameStage.FixedSteps => "fixed",
        FrameStage.Update => "update",
        FrameStage.LateUpdate => "late",
        FrameStage.Draw => "draw",
        _ => "end",
    };
}
