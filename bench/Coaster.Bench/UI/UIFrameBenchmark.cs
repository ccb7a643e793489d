/*
 * Measures a whole engine frame over a crowded interface. Setup builds the canvas, group, buttons
 * and bars through Element, places a mouse and a touch, and runs some frames first; the benchmark
 * then only steps the engine over that unchanged scene.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Coaster.Bench.Toolkit;
using Engine;

namespace Coaster.Bench.UI;

/// <summary>
/// One headless frame of a busy screen: 200 buttons with labels and 100 filled bars under a fading group, laid out,
/// hit-tested for the mouse and a finger, and drawn onto a canvas that draws nothing (the headless record would
/// measure its own strings); steady frames allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UIFrameBenchmark
{
    private BenchEngine bench = null!;

    [Params(200)]
    public int Buttons { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        bench = new BenchEngine();
        // Swapped in before any frame is stepped, so the warm-up frames use it as well.
        bench.Engine.Module<RenderModule>().UseBackend(new SilentBackend());
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        var group = Element("Group", canvas.Transform, Vector2.Zero, new Vector2(1000, 1800)).GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.9f;
        for (var i = 0; i < Buttons; i++)
        {
            // Ten columns 90 apart and rows 80 apart, by integer division: button 23 is in column
            // 3, row 2, at (-130, -640).
            var button = Element("Button" + i, group.Transform, new Vector2((i % 10 * 90) - 400, (i / 10 * 80) - 800), new Vector2(80, 60));
            button.GameObject.AddComponent<Image>();
            button.GameObject.AddComponent<Button>();
            var label = Element("Label", button.Transform, Vector2.Zero, new Vector2(80, 60)).GameObject.AddComponent<Text>();
            label.Value = "Buy " + i;
            label.Alignment = TextAnchor.MiddleCenter;
        }

        for (var i = 0; i < Buttons / 2; i++)
        {
            var bar = Element("Bar" + i, group.Transform, new Vector2(0, (i * 16) - 800), new Vector2(600, 10)).GameObject.AddComponent<Image>();
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            // The cast avoids integer division, which would give 0 for every bar. With 200 buttons
            // the last of the 100 bars is filled to 99 / 200 = 0.495.
            bar.FillAmount = i / (float)Buttons;
        }

        var input = bench.Engine.Module<InputModule>();
        // The middle of the 540 x 960 canvas that the silent backend draws to.
        input.SetMousePosition(new Vector2(270, 480));
        input.SetTouch(1, new Vector2(100, 100));
        bench.Engine.StepFrames(10, BenchEngine.Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark]
    public void Frame() => bench.Step();

    /// <summary>
    /// Position and size are set after parenting, on the RectTransform that callers use as parent
    /// for nested elements.
    /// </summary>
    private static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }
}
