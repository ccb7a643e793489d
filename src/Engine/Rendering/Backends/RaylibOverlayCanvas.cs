/*
 * Records overlay drawing as a list of calls and replays it later through Raylib. Begin binds a
 * frame and its screen size, the drawing and clip methods convert their input to pixels with y
 * down and append calls to that frame, and End closes an open clip and unbinds it. Draw works from
 * the frame it is given, so it needs no bound frame. Calls made while no frame is bound are
 * dropped.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Overlay drawing on Raylib's 2D pass; flips the engine's y-up screen points to Raylib's y-down ones. The overlays'
/// calls are kept in a <see cref="PreparedFrame"/> as the frame is prepared and drawn from there with the frame.
/// </summary>
internal sealed class RaylibOverlayCanvas : OverlayCanvas
{
    private readonly RaylibText text;
    /// <summary>
    /// Each entry is already intersected with the one below it, so the top alone is the region in
    /// force.
    /// </summary>
    private readonly Stack<Rect> clips = new();
    private PreparedFrame? frame;
    private int width;
    private int height;

    public RaylibOverlayCanvas(RaylibText text)
    {
        this.text = text;
    }

    internal RaylibRenderBackend? Backend { get; set; }

    public override int Width => width;

    public override int Height => height;

    /// <summary>Starts keeping the calls in <paramref name="into"/>, on a screen of its size.</summary>
    public void Begin(PreparedFrame into)
    {
        frame = into;
        width = into.ScreenWidth;
        height = into.ScreenHeight;
        // Clips left from a recording that was not ended would otherwise cut into this frame's.
        clips.Clear();
    }

    public void End()
    {
        // One EndClip is enough however many clips remain, because PushClip ends the outer scissor
        // before it begins the inner one.
        if (clips.Count > 0)
        {
            Add(new OverlayCall(OverlayCallKind.EndClip, default, default));
            clips.Clear();
        }

        frame = null;
    }

    /// <summary>Draws the calls kept in <paramref name="prepared"/>.</summary>
    public void Draw(PreparedFrame prepared)
    {
        // The span views the list's own storage, so nothing may be added to the overlays during
        // this loop.
        foreach (var call in CollectionsMarshal.AsSpan(prepared.Overlays))
        {
            switch (call.Kind)
            {
                case OverlayCallKind.Rectangle:
                    Raylib.DrawRectangleRec(call.Dest, call.Color);
                    break;
                case OverlayCallKind.Texture:
                    Raylib.DrawTexturePro(call.Texture, call.Source, call.Dest, Vector2.Zero, 0, call.Color);
                    break;
                case OverlayCallKind.Text:
                    text.DrawLine(prepared.OverlayText.Span(call.TextStart, call.TextLength), call.Dest.Position, call.Size, call.Color);
                    break;
                case OverlayCallKind.BeginClip:
                    Raylib.BeginScissorMode((int)call.Dest.X, (int)call.Dest.Y, (int)call.Dest.Width, (int)call.Dest.Height);
                    break;
                case OverlayCallKind.EndClip:
                    Raylib.EndScissorMode();
                    break;
                default:
                    break;
            }
        }
    }

    /// <summary>
    /// The rectangle's top edge becomes its y: on a screen 600 high, y 10 and height 20 give 570.
    /// </summary>
    public override void FillRect(Rect rect, Color color) =>
        Add(new OverlayCall(OverlayCallKind.Rectangle, new Rectangle(rect.X, height - rect.Y - rect.Height, rect.Width, rect.Height), RaylibRenderBackend.ToRaylib(color)));

    public override void DrawTexture(Texture2D texture, Rect rect, Rect uv, Color tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (Backend is null)
        {
            return;
        }

        var gpu = Backend.TextureFor(texture);

        // Textures sit bottom row first on the GPU; a negative height draws them upright.
        var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, -uv.Height * texture.Height);
        var dest = new Rectangle(rect.X, height - rect.Y - rect.Height, rect.Width, rect.Height);
        Add(new OverlayCall(OverlayCallKind.Texture, dest, RaylibRenderBackend.ToRaylib(tint), gpu, source));
    }

    public override void DrawText(ReadOnlySpan<char> value, Vector2 position, float size, Color color)
    {
        if (frame is null)
        {
            return;
        }

        // The characters are copied, and the call keeps an index, which stays valid when the pool
        // grows into a new array.
        var start = frame.OverlayText.Add(value);
        // The position is the line's bottom, with size as its height: 600 high, y 100 and size 20
        // give 480.
        var at = new Rectangle(position.X, height - position.Y - size, 0, 0);
        Add(new OverlayCall(OverlayCallKind.Text, at, RaylibRenderBackend.ToRaylib(color), TextStart: start, TextLength: value.Length, Size: size));
    }

    public override Vector2 MeasureText(ReadOnlySpan<char> value, float size) => text.Measure(value, size);

    public override void PushClip(Rect rect)
    {
        if (clips.Count > 0)
        {
            var outer = clips.Peek();
            // Disjoint clips give a maximum below the minimum: x 0 to 100 with 150 to 200 gives
            // 150 to 100.
            rect = Rect.MinMaxRect(Math.Max(rect.XMin, outer.XMin), Math.Max(rect.YMin, outer.YMin), Math.Min(rect.XMax, outer.XMax), Math.Min(rect.YMax, outer.YMax));
            Add(new OverlayCall(OverlayCallKind.EndClip, default, default));
        }

        clips.Push(rect);
        Scissor(rect);
    }

    public override void PopClip()
    {
        if (clips.Count == 0)
        {
            return;
        }

        clips.Pop();
        Add(new OverlayCall(OverlayCallKind.EndClip, default, default));
        // EndClip switched scissoring off altogether, so the outer clip has to be begun again.
        if (clips.Count > 0)
        {
            Scissor(clips.Peek());
        }
    }

    private void Add(in OverlayCall call) => frame?.Overlays.Add(call);

    /// <summary>
    /// Casts drop the fraction, so a top of 569.5 becomes 569; negative sizes become 0.
    /// </summary>
    private void Scissor(Rect r) =>
        Add(new OverlayCall(OverlayCallKind.BeginClip, new Rectangle((int)r.X, (int)(height - r.Y - r.Height), (int)Math.Max(0, r.Width), (int)Math.Max(0, r.Height)), default));
}
