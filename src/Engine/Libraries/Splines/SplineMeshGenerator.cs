using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a coaster-like track along the spline of its <see cref="SplinePathInput"/>: rails as tubes, spacers
/// across them at a spacing, and poles from the track down to the ground, each part one run-time mesh with one
/// shared material, on the child objects "Rails", "Spacers" and "Poles". It rebuilds at most once per frame,
/// in its late step, when the input's spline was replaced or the spline's shape changed.
/// </summary>
/// <remarks>Meshes are in this object's local space, built from the spline's world shape at the time of the build.</remarks>
public sealed class SplineMeshGenerator : Behaviour
{
    /// <summary>Lateral (x, to the right) and vertical (y) offsets of each rail from the spline.</summary>
    public List<Vector2> railOffsets = [new(-0.5f, 0), new(0.5f, 0)];
    public float railRadius = 0.08f;
    public int railSides = 8;

    /// <summary>Metres of track per ring of the rail tubes.</summary>
    public float railSegmentLength = 0.5f;

    public float spacerSpacing = 1f;

    /// <summary>Width across the track, height and depth along it.</summary>
    public Vector3 spacerSize = new(1.3f, 0.08f, 0.2f);
    public float spacerOffset = -0.1f;

    public float poleSpacing = 4f;
    public float poleRadius = 0.1f;
    public int poleSides = 6;
    public float poleTopOffset = -0.15f;

    /// <summary>World height where poles end.</summary>
    public float groundHeight;

    public Material? railMaterial;
    public Material? spacerMaterial;
    public Material? poleMaterial;

    [SerializeField]
    private SplinePathInput? input;

    private readonly MeshParts parts = new();

    // Meshes this generator made; a copied generator shares its template's meshes at first and must not overwrite them.
    private readonly Dictionary<string, Mesh> ownMeshes = [];
    private Spline? builtSpline;
    private int builtVersion = -1;
    private bool builtOnce;

    /// <summary>The path input: the one set, else the one on this object, added when missing.</summary>
    public SplinePathInput Input
    {
        get
        {
            if (input == null)
            {
                input = GameObject.GetOrAddComponent<SplinePathInput>();
            }

            return input;
        }

        set => input = value;
    }

    /// <summary>How many times the meshes were built, for tests and diagnostics.</summary>
    public int RebuildCount { get; private set; }

    public Mesh? RailMesh => PartMesh("Rails");

    public Mesh? SpacerMesh => PartMesh("Spacers");

    public Mesh? PoleMesh => PartMesh("Poles");

    protected override void LateUpdate()
    {
        var spline = Input.Spline;
        if (spline == null)
        {
            spline = null;
        }

        var shapeVersion = spline == null ? -1 : spline.Version;
        if (builtOnce && ReferenceEquals(spline, builtSpline) && shapeVersion == builtVersion)
        {
            return;
        }

        Rebuild();
    }

    /// <summary>Builds the meshes now from the input's current spline; an empty or missing spline clears them.</summary>
    public void Rebuild()
    {
        var spline = Input.Spline;
        if (spline == null)
        {
            spline = null;
        }

        railMaterial = railMaterial != null ? railMaterial : new Material(new Color(0.85f, 0.15f, 0.12f)) { Name = "Rail" };
        spacerMaterial = spacerMaterial != null ? spacerMaterial : new Material(new Color(0.35f, 0.25f, 0.2f)) { Name = "Spacer" };
        poleMaterial = poleMaterial != null ? poleMaterial : new Material(new Color(0.6f, 0.6f, 0.65f)) { Name = "Pole" };

        var toLocal = Transform.WorldToLocalMatrix;
        BuildRails(spline, toLocal);
        BuildSpacers(spline, toLocal);
        BuildPoles(spline, toLocal);

        builtSpline = spline;
        builtVersion = spline == null ? -1 : spline.Version;
        builtOnce = true;
        RebuildCount++;
    }

    private void BuildRails(Spline? spline, Matrix4x4 toLocal)
    {
        parts.Clear();
        var length = spline == null ? 0 : spline.Length;
        if (spline != null && length > 0 && railSides >= 3)
        {
            var rings = Math.Max(1, (int)MathF.Ceiling(length / Math.Max(0.01f, railSegmentLength))) + 1;
            var centres = new Vector3[rings];
            var directions = new Vector3[rings];
            var sides = new Vector3[rings];
            foreach (var offset in railOffsets)
            {
                var previousRight = Vector3.UnitX;
                for (var k = 0; k < rings; k++)
                {
                    var frame = FrameAt(spline, length * k / (rings - 1), ref previousRight);
                    centres[k] = ToLocal(frame.Position + (frame.Right * offset.X) + (frame.Up * offset.Y), toLocal);
                    directions[k] = ToLocalDirection(frame.Tangent, toLocal);
                    sides[k] = ToLocalDirection(frame.Right, toLocal);
                }

                parts.AddTube(centres, directions, sides, railRadius, railSides);
            }
        }

        Publish("Rails", railMaterial!);
    }

    private void BuildSpacers(Spline? spline, Matrix4x4 toLocal)
    {
        parts.Clear();
        var length = spline == null ? 0 : spline.Length;
        if (spline != null && length > 0 && spacerSpacing > 0)
        {
            var previousRight = Vector3.UnitX;
            for (var d = 0f; d <= length + 1e-4f; d += spacerSpacing)
            {
                var frame = FrameAt(spline, Math.Min(d, length), ref previousRight);
                var centre = ToLocal(frame.Position + (frame.Up * spacerOffset), toLocal);
                parts.AddBox(
                    centre,
                    ToLocalDirection(frame.Right, toLocal) * (spacerSize.X * 0.5f),
                    ToLocalDirection(frame.Up, toLocal) * (spacerSize.Y * 0.5f),
                    ToLocalDirection(frame.Tangent, toLocal) * (spacerSize.Z * 0.5f));
            }
        }

        Publish("Spacers", spacerMaterial!);
    }

    private void BuildPoles(Spline? spline, Matrix4x4 toLocal)
    {
        parts.Clear();
        var length = spline == null ? 0 : spline.Length;
        if (spline != null && length > 0 && poleSpacing > 0 && poleSides >= 3)
        {
            var down = ToLocalDirection(-Vector3.UnitY, toLocal);
            var side = ToLocalDirection(Vector3.UnitX, toLocal);
            for (var d = poleSpacing * 0.5f; d <= length; d += poleSpacing)
            {
                var top = spline.GetPosition(spline.DistanceToParameter(d)) + new Vector3(0, poleTopOffset, 0);
                if (top.Y - groundHeight < 0.05f)
                {
                    continue;
                }

                var bottom = top with { Y = groundHeight };
                parts.AddTube([ToLocal(top, toLocal), ToLocal(bottom, toLocal)], [down, down], [side, side], poleRadius, poleSides);
            }
        }

        Publish("Poles", poleMaterial!);
    }

    private static (Vector3 Position, Vector3 Tangent, Vector3 Right, Vector3 Up) FrameAt(Spline spline, float distance, ref Vector3 previousRight)
    {
        spline.InterpolateAtDistance(distance, out var position, out var tangent);

        // Right is level with the ground; on a vertical stretch keep the last one so the rails do not twist.
        var right = Vector3.Cross(Vector3.UnitY, tangent);
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : previousRight;
        previousRight = right;
        var up = Vector3.Normalize(Vector3.Cross(tangent, right));
        return (position, tangent, right, up);
    }

    private static Vector3 ToLocal(Vector3 world, Matrix4x4 toLocal) => Vector3.Transform(world, toLocal);

    private static Vector3 ToLocalDirection(Vector3 world, Matrix4x4 toLocal)
    {
        var local = Vector3.TransformNormal(world, toLocal);
        return local.LengthSquared() > 0 ? Vector3.Normalize(local) : world;
    }

    private void Publish(string partName, Material material)
    {
        var part = Transform.Find(partName);
        MeshRenderer renderer;
        if (part == null)
        {
            var go = new GameObject(partName);
            go.Transform.SetParent(Transform, worldPositionStays: false);
            go.Layer = GameObject.Layer;
            renderer = go.AddComponent<MeshRenderer>();
        }
        else
        {
            renderer = part.GameObject.GetOrAddComponent<MeshRenderer>();
        }

        if (!ownMeshes.TryGetValue(partName, out var mesh))
        {
            mesh = new Mesh { Name = $"{Name} {partName}" };
            ownMeshes[partName] = mesh;
        }

        parts.WriteTo(mesh);
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }

    private Mesh? PartMesh(string partName)
    {
        var part = Transform.Find(partName);
        var renderer = part == null ? null : part.GameObject.GetComponent<MeshRenderer>();
        return renderer != null ? renderer.Mesh : null;
    }
}
