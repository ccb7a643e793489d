using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// A screen-space marker over a world target, kept <see cref="borderSize"/> pixels inside the screen's edges, with the
/// local player's distance to the target. It sits under a screen-space canvas, where positions are screen pixels.
/// </summary>
/// <remarks>Main thread only. Does nothing while there is no local player or no target.</remarks>
public class UILocationMarker : Behaviour
{
    private const float FarDistance = 8f;

    public Transform? target;
    public GameObject? baseIcon;
    public GameObject? distanceMessage;
    public Text? message;
    public Text? distance;
    public Image? icon;
    public Image? background;
    public float heightOffset = 2.4f;
    public float borderSize = 32f;
    public Camera? cam;

    /// <summary>Points the marker at <paramref name="target"/>; the optional parts change only when given.</summary>
    public void Refresh(Transform? target, string? message, Sprite? icon, Color? backgroundColor = null)
    {
        this.target = target;
        if (this.message != null)
        {
            this.message.Value = message ?? "";
        }

        if (icon != null && this.icon != null)
        {
            this.icon.Sprite = icon;
        }

        if (backgroundColor is { } color && background != null)
        {
            background.Color = color;
        }
    }

    protected override void Start() => cam = CameraUtility.mainCamera;

    protected override void Update()
    {
        var player = PlayerCharacter.localPlayer;
        if (player == null || target == null)
        {
            return;
        }

        var d = Vector3.Distance(player.Transform.Position, target.Position);
        if (distance != null)
        {
            distance.Value = Math.Round(d, MidpointRounding.ToEven).ToString(CultureInfo.CurrentCulture) + "m";
        }

        if (distanceMessage != null)
        {
            distanceMessage.SetActive(d > FarDistance);
        }

        var camera = cam != null ? cam : CameraUtility.mainCamera;
        if (camera == null)
        {
            return;
        }

        var p = camera.WorldToScreenPoint(target.Position + (Vector3.UnitY * heightOffset));
        var width = Screen.Width;
        var height = Screen.Height;
        var x = Math.Clamp(p.X, borderSize, MathF.Max(borderSize, width - borderSize));
        var y = Math.Clamp(p.Y, borderSize, MathF.Max(borderSize, height - borderSize));
        Transform.Position = new Vector3(x, y, p.Z);
        if (baseIcon != null)
        {
            var inside = borderSize < x && x < width - borderSize && borderSize < y && y < height - borderSize;
            baseIcon.SetActive(!inside);
        }
    }
}
