using System.Numerics;

namespace Engine;

/// <summary>
/// World-space text: a line height, a pose (the text lies in its xy plane, read from -z) and an anchor. The characters
/// may be the label's own buffer, good until its text changes.
/// </summary>
public readonly record struct TextDraw(TextMesh Source, ReadOnlyMemory<char> Text, Matrix4x4 Pose, float CharacterSize, Color Color, TextAnchor Anchor);
