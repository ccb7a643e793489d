using System.Numerics;

namespace Engine;

/// <summary>Vertex and triangle lists that the track generator fills and hands to a <see cref="Mesh"/>.</summary>
internal sealed class MeshParts
{
    public readonly List<Vector3> Vertices = [];
    public readonly List<int> Triangles = [];

    public void Clear()
    {
        Vertices.Clear();
        Triangles.Clear();
    }

    /// <summary>
    /// A tube through ring centres, each ring spanned by its side axis and the cross of direction and side.
    /// Triangles wind so that their normals point away from the axis; the ends stay open.
    /// </summary>
    public void AddTube(ReadOnlySpan<Vector3> centres, ReadOnlySpan<Vector3> directions, ReadOnlySpan<Vector3> sides, float radius, int ringSides)
    {
        var first = Vertices.Count;
        for (var k = 0; k < centres.Length; k++)
        {
            var right = sides[k];
            var up = Vector3.Cross(directions[k], right);
            for (var j = 0; j < ringSides; j++)
            {
                var angle = MathF.Tau * j / ringSides;
                Vertices.Add(centres[k] + (((right * MathF.Cos(angle)) + (up * MathF.Sin(angle))) * radius));
            }
        }

        for (var k = 0; k + 1 < centres.Length; k++)
        {
            for (var j = 0; j < ringSides; j++)
            {
                var a = first + (k * ringSides) + j;
                var b = first + (k * ringSides) + ((j + 1) % ringSides);
                var c = b + ringSides;
                var d = a + ringSides;
                Triangles.AddRange([a, b, d, b, c, d]);
            }
        }
    }

    /// <summary>A box with flat faces (four vertices each) around a centre, given its three half axes.</summary>
    public void AddBox(Vector3 centre, Vector3 halfX, Vector3 halfY, Vector3 halfZ)
    {
        AddFace(centre, halfX, halfY, halfZ);
        AddFace(centre, -halfX, halfY, -halfZ);
        AddFace(centre, halfY, halfZ, halfX);
        AddFace(centre, -halfY, halfZ, -halfX);
        AddFace(centre, halfZ, halfX, halfY);
        AddFace(centre, -halfZ, halfX, -halfY);
    }

    public void WriteTo(Mesh mesh)
    {
        mesh.Clear();
        mesh.Vertices = [.. Vertices];
        mesh.Triangles = [.. Triangles];
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    private void AddFace(Vector3 centre, Vector3 normal, Vector3 a, Vector3 b)
    {
        var face = centre + normal;
        var first = Vertices.Count;
        Vertices.AddRange([face - a - b, face - a + b, face + a + b, face + a - b]);

        // Wind the quad so its face normal, (v1 - v0) x (v2 - v0), points out of the box.
        var outward = Vector3.Dot(Vector3.Cross(2 * b, (2 * a) + (2 * b)), normal) > 0;
        Triangles.AddRange(outward ? [first, first + 1, first + 2, first, first + 2, first + 3] : [first, first + 2, first + 1, first, first + 3, first + 2]);
    }
}
