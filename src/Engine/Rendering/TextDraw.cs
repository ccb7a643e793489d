using System.Numerics;

namespace Engine;

/// <summary>World-space text: a line height, a pose (the text lies in its xy plane, read from -z) and an anchor.</summary>
public readonly record struct TextDraw(TextMesh Source, string Text, Matrix4x4 Pose, float CharacterSize, Color Color, TextAnchor Anchor);
