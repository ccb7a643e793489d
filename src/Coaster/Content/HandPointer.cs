using System.Numerics;
using Engine;

namespace Coaster.Content;

/// <summary>
/// The start screens' hand pointer: a white-gloved hand drawn in code, its finger pointing up and to the left, that
/// taps once a second where it points: it presses in and shrinks a little, a ring spreads from under the fingertip,
/// and the hand lifts back.
/// </summary>
public static class HandPointer
{
    /// <summary>One tap, press and lift and the pause after them.</summary>
    public const float TapSeconds = 1f;

    private const int TextureSize = 128;

    // The press moves the hand up and left by this share of its size.
    private const float PressShare = 0.06f;

    // How far the hand is turned from upright, and where its picture's centre lies in its own frame.
    private const float Turn = 28f * MathF.PI / 180f;
    private static readonly Vector2 Centre = new(0.53f, 0.47f);

    // Where the finger touches: the middle of its rounded tip, in the hand's own frame and in its picture (0,0 lower
    // left to 1,1 upper right). The hand presses and scales about it.
    private static readonly Vector2 TipInHand = new(-0.09f, 0.44f);
    private static readonly Vector2 Fingertip = Turned(TipInHand, Turn) + Centre;

    private static readonly Color Glove = new(1f, 1f, 1f);
    private static readonly Color Line = new(0.13f, 0.13f, 0.18f);
    private static readonly Color Cuff = new(0.25f, 0.55f, 0.95f);

    /// <summary>
    /// Builds the pointer under <paramref name="parent"/> with its fingertip at <paramref name="tip"/> (canvas units from
    /// the parent's centre), the hand <paramref name="size"/> units square; the object to show and hide.
    /// </summary>
    public static GameObject Build(Transform parent, Vector2 tip, float size)
    {
        var root = UIDemoScene.Element("Hand Pointer", parent, tip, new Vector2(size * 0.5f));

        // The ring spreads from where the fingertip presses.
        var press = size * PressShare;
        var ring = UIDemoScene.Element("Ring", root.Transform, new Vector2(-press, press), new Vector2(size * 0.6f));
        var ringImage = ring.GameObject.AddComponent<Image>();
        ringImage.Sprite = Picture("Tap Ring", RingShape, static (_, _) => Glove);
        ringImage.RaycastTarget = false;

        var hand = UIDemoScene.Element("Hand", root.Transform, Vector2.Zero, new Vector2(size));
        hand.Pivot = Fingertip;
        hand.AnchoredPosition = Vector2.Zero;
        var handImage = hand.GameObject.AddComponent<Image>();
        handImage.Sprite = Picture("Hand", HandShape, HandColor);
        handImage.RaycastTarget = false;

        root.GameObject.AddComponent<Animator>().Controller = TapController(size);
        return root.GameObject;
    }

    /// <summary>The loop: the hand presses towards its fingertip by 0.35 s and lifts by 0.6 s; the ring spreads and fades from the press.</summary>
    private static AnimatorController TapController(float size)
    {
        var clip = DataAsset.CreateInstance<AnimationClip>();
        clip.Name = "Tap";
        clip.length = TapSeconds;
        clip.loop = true;
        var press = size * PressShare;
        AnimationCurve Toward(float by) => AnimationCurve.Piecewise((0, 0), (0.35f, by), (0.6f, 0), (TapSeconds, 0));
        clip.SetVectorCurves("Hand", typeof(Transform), "localPosition", Toward(-press), Toward(press), AnimationCurve.Constant(0, TapSeconds, 0));
        var shrink = AnimationCurve.Piecewise((0, 1), (0.35f, 0.88f), (0.6f, 1), (TapSeconds, 1));
        clip.SetVectorCurves("Hand", typeof(Transform), "localScale", shrink, shrink, AnimationCurve.Constant(0, TapSeconds, 1));
        var spread = AnimationCurve.Piecewise((0, 0.2f), (0.35f, 0.2f), (0.9f, 1.3f), (TapSeconds, 1.3f));
        clip.SetVectorCurves("Ring", typeof(Transform), "localScale", spread, spread, AnimationCurve.Constant(0, TapSeconds, 1));
        clip.SetCurve("Ring", typeof(Image), "color.a", AnimationCurve.Piecewise((0, 0), (0.34f, 0), (0.35f, 0.9f), (0.9f, 0), (TapSeconds, 0)));

        var controller = DataAsset.CreateInstance<AnimatorController>();
        controller.Name = "Hand Pointer";
        controller.AddLayer("Base Layer").AddState("Tap", clip);
        controller.layers[0].defaultState = "Tap";
        return controller;
    }

    /// <summary>A sprite over a square texture: <paramref name="shape"/> gives each point's distance outside the shape (below 0 inside), <paramref name="paint"/> its colour.</summary>
    private static Sprite Picture(string name, Func<Vector2, float> shape, Func<Vector2, float, Color> paint)
    {
        var texture = new Texture2D(TextureSize, TextureSize) { Name = name };
        var pixel = 1f / TextureSize;
        for (var y = 0; y < TextureSize; y++)
        {
            for (var x = 0; x < TextureSize; x++)
            {
                var at = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                var outside = shape(at);
                var coverage = Math.Clamp(0.5f - (outside / pixel), 0f, 1f);
                var color = coverage > 0 ? paint(at, outside) : Glove;
                texture.SetPixel(x, y, color with { A = color.A * coverage });
            }
        }

        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, TextureSize, TextureSize), new Vector2(0.5f, 0.5f));
    }

    private static float RingShape(Vector2 at) => MathF.Abs(Vector2.Distance(at, new Vector2(0.5f)) - 0.4f) - 0.06f;

    // The hand's parts in its own upright frame (finger straight up), back to front; the picture turns it to point
    // up and to the left.
    private static readonly (Func<Vector2, float> Shape, bool IsCuff)[] Parts =
    [
        (p => Capsule(p, new Vector2(-0.2f, -0.05f), new Vector2(-0.34f, 0.12f), 0.075f), false), // thumb
        (p => Box(p, new Vector2(0.03f, -0.1f), new Vector2(0.2f, 0.2f), 0.1f), false), // palm
        (p => Capsule(p, new Vector2(0.23f, 0.0f), new Vector2(0.23f, 0.06f), 0.07f), false), // little finger
        (p => Capsule(p, new Vector2(0.14f, 0.05f), new Vector2(0.14f, 0.13f), 0.075f), false), // ring finger
        (p => Capsule(p, new Vector2(0.03f, 0.07f), new Vector2(0.03f, 0.16f), 0.075f), false), // middle finger
        (p => Capsule(p, new Vector2(-0.09f, -0.02f), new Vector2(-0.09f, 0.42f), 0.08f), false), // index finger
        (p => Box(p, new Vector2(0.03f, -0.37f), new Vector2(0.19f, 0.08f), 0.04f), true), // cuff
    ];

    private const float Outline = 0.028f;

    /// <summary>A point of the picture (0..1) in the hand's upright frame.</summary>
    private static Vector2 Upright(Vector2 at) => Turned(at - Centre, -Turn);

    /// <summary>Turned anticlockwise by <paramref name="angle"/> radians.</summary>
    private static Vector2 Turned(Vector2 p, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2((p.X * cos) - (p.Y * sin), (p.X * sin) + (p.Y * cos));
    }

    private static float HandShape(Vector2 at)
    {
        var p = Upright(at);
        var nearest = float.MaxValue;
        foreach (var (shape, _) in Parts)
        {
            nearest = MathF.Min(nearest, shape(p));
        }

        return nearest;
    }

    /// <summary>The frontmost part under the point paints it: its rim in the line colour, its inside glove or cuff.</summary>
    private static Color HandColor(Vector2 at, float outside)
    {
        var p = Upright(at);
        for (var i = Parts.Length - 1; i >= 0; i--)
        {
            var d = Parts[i].Shape(p);
            if (d < 0)
            {
                return d > -Outline ? Line : Parts[i].IsCuff ? Cuff : Glove;
            }
        }

        // The soft edge just outside the outline.
        return outside < Outline ? Line : Glove;
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t)) - radius;
    }

    private static float Box(Vector2 p, Vector2 centre, Vector2 half, float round)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }
}
