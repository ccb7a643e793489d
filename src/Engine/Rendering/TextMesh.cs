using System.Numerics;

namespace Engine;

/// <summary>
/// Text drawn in the world at its object's pose: it lies in the object's xy plane and reads from the -z side
/// (turn the object 90 degrees about x to lay it flat), or, with <see cref="FaceCamera"/>, always faces the camera.
/// </summary>
public sealed class TextMesh : Renderer
{
    [SerializeField]
    private string text = "";
    [SerializeField]
    private float characterSize = 1f;
    [SerializeField]
    private Color color = Color.White;
    [SerializeField]
    private TextAnchor anchor = TextAnchor.MiddleCenter;
    [SerializeField]
    private bool faceCamera;
    [NonSerialized]
    private TextChars chars;

    public string Text
    {
        get
        {
            chars.Settle(ref text);
            return text;
        }

        set => chars.Assign(ref text, value ?? "");
    }

    /// <summary>Shows <paramref name="value"/>'s characters, kept in the label's own buffer: no string is made for them.</summary>
    public void SetText(ReadOnlySpan<char> value) => chars.Set(text, value);

    /// <summary>The height of one line in world units (times the object's scale).</summary>
    public float CharacterSize
    {
        get => characterSize;
        set => characterSize = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public TextAnchor Anchor
    {
        get => anchor;
        set => anchor = value;
    }

    public bool FaceCamera
    {
        get => faceCamera;
        set => faceCamera = value;
    }

    /// <summary>An estimate without the font: 0.6 of the line height per character.</summary>
    public override Bounds Bounds
    {
        get
        {
            var lines = Text.Split('\n');
            var width = lines.Max(l => l.Length) * characterSize * 0.6f;
            var size = new Vector3(width, lines.Length * characterSize, 0) * Transform.LossyScale;
            return new Bounds(Transform.Position, size);
        }
    }

    internal override void Collect(CameraPass pass)
    {
        var shown = chars.Current(text);
        if (shown.Length == 0)
        {
            return;
        }

        var rotation = faceCamera ? pass.CameraRotation : Transform.Rotation;
        var pose = Matrix4x4.CreateScale(Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(Transform.Position);
        var tint = ActiveMaterial == null ? color : color * ActiveMaterial.color;
        pass.Texts.Add(new TextDraw(this, shown, pose, characterSize, tint, anchor));
    }

    internal override void SettleContent() => chars.Settle(ref text);
}
