using System.Numerics;
using Engine;

/// <summary>
/// Renders a copy of a template object, sized to 1.5 units under <see cref="mount"/>, through <see cref="camera"/> into
/// a square texture, a sprite or a PNG file. The camera's target and the active render target are put back afterwards.
/// A skinned mesh can be frozen in its current pose into a plain mesh object first, to render or place it.
/// </summary>
/// <remarks>Main thread only. Rendering reads the GPU back at once, so it suits menus, not every frame.</remarks>
public class IconRenderer : SafeInstancedComponent<IconRenderer>
{
    private const float IconWorldSize = 1.5f;
    private const int DepthBits = 16;

    public Camera? camera;
    public Transform? mount;
    public Vector3 cameraOffset = new(0, 0, -3);
    public string manualRenderPath = "Assets/icon-test.png";
    public int manualRenderResolution = 256;

    /// <summary>A <paramref name="resolution"/>-pixel square picture of <paramref name="template"/>; <paramref name="op"/> may change the placed copy first.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The resolution is not positive.</exception>
    /// <exception cref="InvalidOperationException">No camera is set.</exception>
    public Texture2D RenderIconTexture(GameObject? template, Action<GameObject>? op = null, int resolution = 256)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(resolution);
        if (camera == null)
        {
            throw new InvalidOperationException("IconRenderer: no camera is set to render icons with.");
        }

        var copy = template != null ? Place(template, op) : null;
        var texture = new Texture2D(resolution, resolution) { Name = template != null ? template.Name + " icon" : "icon" };
        var target = new RenderTexture(resolution, resolution, DepthBits) { FilterMode = FilterMode.Trilinear };
        var previousTarget = camera.TargetTexture;
        var previousActive = RenderTexture.Active;
        try
        {
            camera.TargetTexture = target;
            camera.Render();
            RenderTexture.Active = target;
            texture.ReadPixels(new Rect(0, 0, resolution, resolution), 0, 0);
            texture.Apply();
        }
        finally
        {
            // Put back before the release, so nothing is left pointing at a freed target.
            camera.TargetTexture = previousTarget;
            RenderTexture.Active = previousActive;
            target.Release();
            DestroyImmediate(target);
            if (copy != null)
            {
                DestroyImmediate(copy);
            }
        }

        return texture;
    }

    /// <summary>A sprite over the whole icon texture, pivot at its centre.</summary>
    public Sprite RenderIconSprite(GameObject? template, Action<GameObject>? op = null, int resolution = 256)
    {
        var texture = RenderIconTexture(template, op, resolution);
        return Sprite.Create(texture, new Rect(0, 0, resolution, resolution), new Vector2(0.5f, 0.5f));
    }

    /// <summary>Renders the icon and writes it as PNG to <paramref name="path"/> (created or replaced).</summary>
    public Texture2D RenderIconPNG(string path, GameObject? template, Action<GameObject>? op = null, int resolution = 256)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var texture = RenderIconTexture(template, op, resolution);
        texture.SavePNG(path);
        return texture;
    }

    /// <summary>
    /// A new object "Static-" + the skinned object's name, standing where the skinned renderer stands, that draws the
    /// skinned mesh's current pose as a plain mesh with the skinned renderer's shared materials.
    /// </summary>
    /// <exception cref="ArgumentException">The skinned renderer is missing or destroyed.</exception>
    public static GameObject MakeStaticMeshCopyOfSkinnedMesh(SkinnedMeshRenderer sm)
    {
        if (sm == null)
        {
            throw new ArgumentException("The skinned renderer to copy is missing or destroyed.", nameof(sm));
        }

        var name = "Static-" + sm.GameObject.Name;
        var mesh = new Mesh { Name = name };
        sm.BakeMesh(mesh);
        var copy = new GameObject(name);
        var pose = sm.Transform;
        copy.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        copy.Transform.LocalScale = pose.LossyScale;
        var renderer = copy.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = sm.SharedMaterials;
        return copy;
    }

    private GameObject Place(GameObject template, Action<GameObject>? op)
    {
        var copy = Instantiate(template, mount, false);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = Vector3.One;

        // Templates may sit inactive in the scene; the copy has to be active to be drawn and measured.
        copy.SetActive(true);
        GameUtil.SizeObjectToFixedWorldSize(copy, IconWorldSize);
        op?.Invoke(copy);
        if (GameUtil.TryGetCombinedBounds(copy, out var bounds))
        {
            camera!.Transform.Position = bounds.Center + cameraOffset;
            camera.Transform.LookAt(bounds.Center, Vector3.UnitY);
        }

        return copy;
    }
}
