namespace Engine;

/// <summary>
/// Lights the scene. Drawing uses the brightest enabled directional light, shining along its object's forward axis,
/// plus the ambient light; with none, a soft light from above front.
/// </summary>
public sealed class Light : Behaviour
{
    [SerializeField]
    private LightType type = LightType.Directional;
    [SerializeField]
    private Color color = Color.White;
    [SerializeField]
    private float intensity = 1f;
    [SerializeField]
    private float range = 10f;

    public LightType Type
    {
        get => type;
        set => type = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Intensity
    {
        get => intensity;
        set => intensity = value;
    }

    public float Range
    {
        get => range;
        set => range = value;
    }

    protected override void OnEnable() => RenderModule.Of(Engine).Register(this);

    protected override void OnDisable() => RenderModule.Of(Engine).Unregister(this);
}
