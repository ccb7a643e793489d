using System.Numerics;

namespace Engine;

/// <summary>What a UI element needs to draw itself: where it is on the screen and how faded its groups make it.</summary>
public readonly record struct UIDrawState(Rect ScreenRect, Vector2 PixelsPerUnit, float Alpha, Canvas Canvas);
