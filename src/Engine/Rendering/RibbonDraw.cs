using System.Numerics;

namespace Engine;

/// <summary>A strip of world points with a width and colour at each, drawn facing the camera (lines and trails).</summary>
public readonly record struct RibbonDraw(Renderer Renderer, Vector3[] Points, float[] Widths, Color[] Colors, int Count, Material Material, bool Loop);
