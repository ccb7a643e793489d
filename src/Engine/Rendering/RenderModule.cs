/*
 * Collects what is to be drawn during a frame and turns it into camera passes for the backend.
 * Objects register while live, and code queues meshes for one frame. OnInput and OnFixedStep let
 * the interpolation record poses; OnRender then sorts the cameras, runs Build for each, sends the
 * frame to the backend and empties the queues. RenderNow takes the same Build path for a single
 * camera but leaves the frame and the queues alone. Queueing must happen before OnRender to show
 * in that frame.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The drawing stage of one engine: the live cameras, lights and renderers, the queue of code-drawn meshes,
/// the overlay drawers, and the backend that draws. Each frame it builds one pass per enabled camera
/// (render-texture cameras first, then screen cameras, each group by depth) and hands the frame to the backend.
/// </summary>
public sealed class RenderModule : EngineModule
{
    private readonly List<Camera> cameras = [];
    private readonly List<Light> lights = [];
    private readonly List<Renderer> renderers = [];
    private readonly List<IOverlayDrawer> overlays = [];
    private readonly List<QueuedMesh> queuedMeshes = [];
    private readonly List<InstancedDraw> queuedInstanced = [];
    /// <summary>
    /// Instanced draws already used, kept so that QueueInstanced can refill them instead of
    /// allocating each frame.
    /// </summary>
    private readonly List<InstancedDraw> instancedPool = [];
    /// <summary>
    /// Scratch list for OnRender's sorted cameras; the registration order in cameras stays
    /// untouched.
    /// </summary>
    private readonly List<Camera> order = [];
    private readonly RenderFrame frame = new();
    private readonly DrawInterpolation interpolation = new();
    /// <summary>
    /// The view-projection each camera last drew with and the number given to it; see ViewEpoch.
    /// </summary>
    private readonly Dictionary<Camera, (Matrix4x4 ViewProjection, int Epoch)> views = [];
    private int lastEpoch;
    /// <summary>
    /// Starting with the recording backend means there is a backend to call from the start, without
    /// null checks.
    /// </summary>
    private IRenderBackend backend = new RecordingBackend();
    private Material? defaultMaterial;

    /// <summary>Draws after every other module's drawing step, so what they queue is in the frame.</summary>
    public override int Order => 1000;

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Renderer> Renderers => renderers;

    public IRenderBackend Backend => backend;

    /// <summary>The headless record, while no window backend is in use.</summary>
    public RecordingBackend? Recording => backend as RecordingBackend;

    /// <summary>The frame built in the last drawing step.</summary>
    public RenderFrame LastFrame => frame;

    public int ScreenWidth { get; private set; } = 540;

    public int ScreenHeight { get; private set; } = 960;

    public Color AmbientLight { get; set; } = new(0.38f, 0.40f, 0.46f);

    /// <summary>What renderers without a material draw with.</summary>
    public Material DefaultMaterial => defaultMaterial = defaultMaterial != null ? defaultMaterial : new Material(Color.White) { Name = "Default-Material" };

    /// <summary>
    /// The first registered camera with the main tag, searched afresh on each call, or null when
    /// none has it.
    /// </summary>
    internal Camera? MainCamera
    {
        get
        {
            foreach (var camera in cameras)
            {
                if (camera.CompareTag(Camera.MainCameraTag))
                {
                    return camera;
                }
            }

            return null;
        }
    }

    internal static RenderModule Current => GameEngine.RequireCurrent().Module<RenderModule>();

    internal static RenderModule Of(GameEngine engine) => engine.Module<RenderModule>();

    /// <summary>Replaces the backend (the window host installs Raylib's); the old one is disposed.</summary>
    public void UseBackend(IRenderBackend newBackend)
    {
        ArgumentNullException.ThrowIfNull(newBackend);
        // Installing the backend already in use does nothing; without this test it would be
        // disposed and then kept.
        if (!ReferenceEquals(backend, newBackend))
        {
            backend.Dispose();
            backend = newBackend;
        }
    }

    /// <summary>The size the screen has now; the window host sets it every frame.</summary>
    public void SetScreenSize(int width, int height)
    {
        // Held to at least 1, so a window reported as 0 x 0 does not give a zero size to divide
        // by.
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    internal void RequestScreenSize(int width, int height)
    {
        SetScreenSize(width, height);
        // Passes on the clamped properties, not the raw arguments, so the backend and this module
        // agree on the size.
        backend.ResizeScreen(ScreenWidth, ScreenHeight);
    }

    public void AddOverlay(IOverlayDrawer drawer)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        // Adding a drawer twice has no effect, so one RemoveOverlay is enough to take it out.
        if (!overlays.Contains(drawer))
        {
            overlays.Add(drawer);
        }
    }

    public void RemoveOverlay(IOverlayDrawer drawer) => overlays.Remove(drawer);

    internal void Register(Camera camera) => AddOnce(cameras, camera);

    internal void Unregister(Camera camera)
    {
        // Also drops the records kept per camera, which would otherwise hold on to it. If it
        // registers again, its first pass gets a new epoch.
        cameras.Remove(camera);
        views.Remove(camera);
        interpolation.Forget(camera);
    }

    internal void Register(Light light) => AddOnce(lights, light);

    internal void Unregister(Light light) => lights.Remove(light);

    internal void Register(Renderer renderer) => AddOnce(renderers, renderer);

    internal void Unregister(Renderer renderer) => renderers.Remove(renderer);

    internal void QueueMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera? camera, int subMesh)
    {
        // The unsigned comparison checks both ends at once: -1 becomes 4294967295 and fails like
        // any index that is too large. Such requests are ignored without an error.
        if ((uint)subMesh < (uint)mesh.SubMeshCount)
        {
            queuedMeshes.Add(new QueuedMesh(new MeshDraw(mesh, material != null ? material : DefaultMaterial, matrix, layer, null, subMesh), camera));
        }
    }

    internal void QueueInstanced(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Matrix4x4> matrices, int layer, Camera? camera)
    {
        if ((uint)subMesh >= (uint)mesh.SubMeshCount)
        {
            return;
        }

        InstancedDraw draw;
        if (instancedPool.Count > 0)
        {
            draw = instancedPool[^1];
            instancedPool.RemoveAt(instancedPool.Count - 1);
        }
        else
        {
            draw = new InstancedDraw();
        }

        // A pooled draw still carries its last use, so each of these values must be set again
        // before it is queued.
        draw.Mesh = mesh;
        draw.SubMesh = subMesh;
        draw.Material = material != null ? material : DefaultMaterial;
        draw.Layer = layer;
        draw.Camera = camera;
        draw.Fill(matrices);
        queuedInstanced.Add(draw);
    }

    protected internal override void OnInput() => interpolation.BeforeFixedSteps();

    /// <summary>Last in every fixed step: the poses that drawing blends between.</summary>
    protected internal override void OnFixedStep(float deltaTime) => interpolation.AfterFixedStep(Engine, cameras);

    protected internal override void OnRender()
    {
        // Must come before the passes are built, since Build asks the interpolation for camera and
        // renderer poses.
        interpolation.BeginFrame(Engine.Clock);
        frame.Reset();
        frame.FrameCount = Engine.Clock.FrameCount;
        frame.ScreenWidth = ScreenWidth;
        frame.ScreenHeight = ScreenHeight;

        // Render-texture cameras first, then by depth; cameras of equal rank keep the order they were enabled in.
        order.Clear();
        foreach (var camera in cameras)
        {
            var i = order.Count;
            order.Add(camera);
            // Insertion sort, moving larger entries up. DrawsBefore is strict, so equal cameras
            // never pass each other: depths 0, 1, 0 end up as first, third, second. List.Sort
            // would not promise that.
            while (i > 0 && DrawsBefore(camera, order[i - 1]))
            {
                order[i] = order[i - 1];
                i--;
            }

            order[i] = camera;
        }

        foreach (var camera in order)
        {
            Build(frame.NextPass(), camera);
        }

        // Sorts the kept list itself. List.Sort is not stable, so drawers that need a fixed
        // sequence need different OverlayOrder values.
        overlays.Sort(static (a, b) => a.OverlayOrder.CompareTo(b.OverlayOrder));
        frame.Overlays.AddRange(overlays);
        try
        {
            backend.RenderFrame(frame);
        }
        finally
        {
            // Runs even when the backend throws, or this frame's queued meshes would be drawn
            // again in the next. It must not run earlier, because the passes use the instanced
            // draws that go back to the pool here.
            ClearQueues();
        }
    }

    /// <summary>Builds and draws one camera's pass now.</summary>
    internal void RenderNow(Camera camera)
    {
        // A pass of its own, not one from the frame's pool, so that the frame being kept or built
        // is not disturbed. Meshes queued so far are included and stay queued for OnRender.
        var pass = new CameraPass();
        Build(pass, camera);
        backend.RenderPass(pass);
    }

    public override void Dispose()
    {
        backend.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Fills a pass in dependent order: pose and projection first, then the frustum and epoch made
    /// from them, then the draws tested against these.
    /// </summary>
    private void Build(CameraPass pass, Camera camera)
    {
        pass.Camera = camera;
        pass.Target = camera.TargetTexture;
        pass.Width = camera.PixelWidth;
        pass.Height = camera.PixelHeight;
        if (interpolation.TryCameraPose(camera, out var position, out var rotation))
        {
            // The view is the inverse of the camera's world pose, built from rotation and then
            // translation only, so the object's scale plays no part.
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out var view);
            pass.View = view;
            pass.CameraPosition = position;
            pass.CameraRotation = rotation;
        }
        else
        {
            pass.View = camera.WorldToCameraMatrix;
            pass.CameraPosition = camera.Transform.Position;
            pass.CameraRotation = camera.Transform.Rotation;
        }

        pass.Projection = camera.ProjectionMatrix;
        pass.ClearFlags = camera.ClearFlags;
        pass.Background = camera.BackgroundColor;
        pass.Ambient = AmbientLight;
        SetLight(pass);

        // Row vectors go through the left matrix first: world to camera, then camera to clip
        // space.
        var viewProjection = pass.View * pass.Projection;
        var epoch = ViewEpoch(camera, viewProjection);
        var frustum = new Frustum(viewProjection);
        var mask = camera.CullingMask;
        interpolation.BeginPass();
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            // Each layer is one bit of the mask: layer 3 is drawn only if the bit worth 8 is set.
            if (renderer.IsDestroyed || !renderer.IsActiveAndEnabled || (mask & (1 << renderer.GameObject.Layer)) == 0)
            {
                continue;
            }

            // The assignment is intended: it also writes false, clearing the flag from an earlier
            // pass. DrawBlend is only refreshed when the flag is true, so it has no meaning
            // otherwise. Both must be set before the renderer is asked to collect.
            if (renderer.DrawBlended = interpolation.TryBlend(renderer, out var blend))
            {
                renderer.DrawBlend = blend;
            }

            if (renderer is MeshRenderer meshRenderer)
            {
                // Mesh renderers do the view test and the collecting in one call, so they skip the
                // general path below.
                meshRenderer.CollectIfInView(pass, frustum, epoch);
                continue;
            }

            // Renderers that do not opt in through CullByBounds are collected without a view test.
            if (renderer.CullByBounds && !renderer.InView(frustum, epoch))
            {
                continue;
            }

            renderer.Collect(pass);
        }

        foreach (var queued in queuedMeshes)
        {
            var draw = queued.Draw;
            // The mesh may have been destroyed after it was queued, so that is checked here,
            // before its bounds are read and moved into world space.
            if (Accepts(queued.Camera, camera, mask, draw.Layer) && !draw.Mesh.IsDestroyed && frustum.Intersects(draw.Mesh.Bounds.Transformed(draw.Matrix)))
            {
                pass.Meshes.Add(draw);
            }
        }

        foreach (var draw in queuedInstanced)
        {
            // Batches are not tested against the frustum: one accepted by camera and layer goes in
            // whole.
            if (Accepts(draw.Camera, camera, mask, draw.Layer) && !draw.Mesh.IsDestroyed)
            {
                pass.Instanced.Add(draw);
            }
        }
    }

    /// <summary>A number that stays while the camera's view does, and is new (for every camera) once it changes.</summary>
    private int ViewEpoch(Camera camera, Matrix4x4 viewProjection)
    {
        // One counter serves all cameras, so a number never stands for two views. Camera A gets 1
        // and B gets 2; if A moves it gets 3, while B keeps 2. Moving back to an earlier view also
        // gives a new number, as only the last one is remembered.
        if (!views.TryGetValue(camera, out var view) || view.ViewProjection != viewProjection)
        {
            view = (viewProjection, ++lastEpoch);
            views[camera] = view;
        }

        return view.Epoch;
    }

    /// <summary>
    /// True only if a must come strictly before b: a texture camera beats a screen camera whatever
    /// their depths, and depth decides within a group.
    /// </summary>
    private static bool DrawsBefore(Camera a, Camera b)
    {
        var aScreen = a.TargetTexture == null;
        var bScreen = b.TargetTexture == null;
        return aScreen != bScreen ? !aScreen : a.Depth < b.Depth;
    }

    /// <summary>
    /// A null camera on a queued draw means every camera; the layer must pass the mask in either
    /// case.
    /// </summary>
    private static bool Accepts(Camera? only, Camera camera, int mask, int layer) =>
        (ReferenceEquals(only, null) || ReferenceEquals(only, camera)) && (mask & (1 << layer)) != 0;

    private void SetLight(CameraPass pass)
    {
        Light? best = null;
        foreach (var light in lights)
        {
            // Keeps the strongest active directional light. The comparison is strict, so of two
            // equally strong ones the one registered first wins.
            if (light.Type == LightType.Directional && light.IsActiveAndEnabled && (ReferenceEquals(best, null) || light.Intensity > best.Intensity))
            {
                best = light;
            }
        }

        if (ReferenceEquals(best, null))
        {
            // With no such light, a fixed grey light from above is used, so scenes without lights
            // are still shaded.
            pass.LightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
            pass.LightColor = new Color(0.8f, 0.8f, 0.8f);
        }
        else
        {
            pass.LightDirection = best.Transform.Forward;
            pass.LightColor = best.Color * best.Intensity;
        }
    }

    private void ClearQueues()
    {
        queuedMeshes.Clear();
        // Hands the draws back to the pool before the queue forgets them.
        instancedPool.AddRange(queuedInstanced);
        queuedInstanced.Clear();
    }

    /// <summary>
    /// Registering twice would draw an object twice and leave a copy behind, since Remove takes out
    /// only one entry.
    /// </summary>
    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    /// <summary>
    /// Pairs a draw with the one camera it is meant for, or null for all.
    /// </summary>
    private readonly record struct QueuedMesh(MeshDraw Draw, Camera? Camera);
}
