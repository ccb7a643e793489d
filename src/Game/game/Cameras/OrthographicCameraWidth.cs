using Engine;

/// <summary>Keeps an orthographic camera's visible width the same across screen shapes.</summary>
public sealed class OrthographicCameraWidth : Behaviour
{
    public float aspect = 1f;
    public Camera? cam;

    /// <summary>The orthographic size that shows the width of <paramref name="aspect"/> at the screen's aspect ratio.</summary>
    public static float Size(float aspect, float screenAspect) => aspect / screenAspect * 20f;

    protected override void Awake() => cam = GetComponent<Camera>();

    protected override void Update()
    {
        var main = Camera.Main;
        if (cam != null && main != null && main.Aspect > 0)
        {
            cam.OrthographicSize = Size(aspect, main.Aspect);
        }
    }
}
