using System.Numerics;

namespace Engine;

/// <summary>One finger on the screen this frame. Positions are pixels from the lower-left corner, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
