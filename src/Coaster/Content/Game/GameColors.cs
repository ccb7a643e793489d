/*
 * Shared colours read by the data and dialog builders; Money tints both the currency text and the
 * coin icon, so a change here reaches both.
 */
using Engine;

namespace Coaster.Content;

/// <summary>The screens' palette: light panels, dark text, and one colour per kind of button.</summary>
internal static class GameColors
{
    public static readonly Color Money = new(1f, 0.82f, 0.2f);
    /// <summary>
    /// The fourth number is alpha, so about 18% of whatever lies behind shows through.
    /// </summary>
    public static readonly Color Panel = new(0.1f, 0.12f, 0.2f, 0.82f);
    public static readonly Color Card = new(0.97f, 0.95f, 0.9f);
    public static readonly Color Ink = new(0.16f, 0.16f, 0.22f);
    public static readonly Color Go = new(0.22f, 0.7f, 0.33f);
    public static readonly Color Video = new(0.55f, 0.3f, 0.85f);
    public static readonly Color Buy = new(0.16f, 0.5f, 0.9f);
    public static readonly Color Greyed = new(0.5f, 0.5f, 0.52f);
    public static readonly Color Red = new(0.9f, 0.25f, 0.2f);
    public static readonly Color White = Color.White;
}
