/*
 * Turns OBJ text into a Mesh and a Mesh back into OBJ text. Read gathers positions, normals and
 * texture coordinates in lists of their own, and each face line then joins them into mesh
 * vertices, so data has to come before the faces that use it. Floats, Corner and Index check and
 * convert the fields of a line, and stop the read through Fault, which carries the line number.
 * Write goes the other way without joining anything: each mesh vertex becomes one entry in every
 * list it writes, so one number serves the whole corner.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Wavefront OBJ meshes: positions, texture coordinates, normals and polygon faces (fanned into triangles), as one
/// submesh; materials, groups, lines and points are passed over. OBJ files are right-handed with counter-clockwise
/// front faces, so reading mirrors x and turns the winding, as other engines import them, and writing undoes that.
/// </summary>
/// <remarks>Safe from any thread.</remarks>
public static class ObjFile
{
    /// <exception cref="InvalidDataException">A line is not OBJ this reads, or a face names a missing vertex.</exception>
    public static Mesh Read(string text, string name)
    {
        ArgumentNullException.ThrowIfNull(text);
        List<Vector3> positions = [], normals = [];
        List<Vector2> uvs = [];
        List<Vector3> vertices = [], vertexNormals = [];
        List<Vector2> vertexUvs = [];
        List<int> triangles = [];
        // Maps each distinct (position, uv, normal) triple to its mesh vertex, since OBJ indexes
        // the three separately and a mesh has one index for all. Corners 1/1/1 and 1/2/1 share a
        // position but become two vertices; a repeated 1/1/1 reuses the first.
        var corners = new Dictionary<(int, int, int), int>();
        var face = new List<int>();
        bool anyWithoutNormal = false, anyWithoutUv = false;
        var number = 0;
        foreach (var raw in text.AsSpan().EnumerateLines())
        {
            // Counted before blank lines and comments are skipped, so a fault names the line as an
            // editor shows it, from 1.
            number++;
            var line = raw.Trim();
            if (line.IsEmpty || line[0] == '#')
            {
                continue;
            }

            var parts = line.ToString().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // There is no default case, so a line with any other keyword adds nothing and raises
            // no fault.
            switch (parts[0])
            {
                case "v":
                    var p = Floats(parts, 3, number);
                    positions.Add(new Vector3(-p[0], p[1], p[2]));
                    break;
                case "vn":
                    var n = Floats(parts, 3, number);
                    normals.Add(new Vector3(-n[0], n[1], n[2]));
                    break;
                case "vt":
                    var t = Floats(parts, 2, number);
                    uvs.Add(new Vector2(t[0], t[1]));
                    break;
                case "f":
                    if (parts.Length < 4)
                    {
                        throw Fault(number, "a face needs three corners at least");
                    }

                    face.Clear();
                    for (var i = 1; i < parts.Length; i++)
                    {
                        var (v, vt, vn) = Corner(parts[i], positions.Count, uvs.Count, normals.Count, number);
                        anyWithoutUv |= vt < 0;
                        anyWithoutNormal |= vn < 0;
                        if (!corners.TryGetValue((v, vt, vn), out var index))
                        {
                            index = vertices.Count;
                            corners.Add((v, vt, vn), index);
                            vertices.Add(positions[v]);
                            // A missing uv or normal still gets a zero entry, which keeps the
                            // three vertex lists the same length and in step with the index.
                            vertexUvs.Add(vt < 0 ? Vector2.Zero : uvs[vt]);
                            vertexNormals.Add(vn < 0 ? Vector3.Zero : normals[vn]);
                        }

                        face.Add(index);
                    }

                    // A fan from the first corner, turned to clockwise.
                    for (var i = 1; i + 1 < face.Count; i++)
                    {
                        // Corners 0 1 2 3 give the triangles 0 2 1 and 0 3 2; swapping the last
                        // two turns the winding to match the mirrored x.
                        triangles.Add(face[0]);
                        triangles.Add(face[i + 1]);
                        triangles.Add(face[i]);
                    }

                    break;
            }
        }

        var mesh = DataAsset.CreateInstance<Mesh>();
        mesh.Name = name;
        mesh.Vertices = [.. vertices];
        // One corner without a uv drops them for the whole mesh, as the zero entries would pass
        // for real coordinates.
        mesh.Uv = anyWithoutUv ? [] : [.. vertexUvs];
        mesh.Triangles = [.. triangles];
        // One corner without a normal has them all worked out from the triangles, and those the
        // file gave are not used.
        if (anyWithoutNormal)
        {
            mesh.RecalculateNormals();
        }
        else
        {
            mesh.Normals = [.. vertexNormals];
        }

        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The mesh as OBJ text, every submesh's triangles in one list.</summary>
    public static string Write(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var text = new StringBuilder();
        // Uvs and normals are written only when there is one for each vertex, because the face
        // lines below reuse the vertex number for them.
        var hasUv = mesh.UvSpan.Length == mesh.VertexCount && mesh.VertexCount > 0;
        var hasNormals = mesh.NormalSpan.Length == mesh.VertexCount && mesh.VertexCount > 0;
        foreach (var v in mesh.VertexSpan)
        {
            // The invariant culture keeps the decimal point a point on every system, and R writes
            // enough digits to read the same float back.
            text.Append(CultureInfo.InvariantCulture, $"v {-v.X:R} {v.Y:R} {v.Z:R}\n");
        }

        foreach (var t in hasUv ? mesh.UvSpan : [])
        {
            text.Append(CultureInfo.InvariantCulture, $"vt {t.X:R} {t.Y:R}\n");
        }

        foreach (var n in hasNormals ? mesh.NormalSpan : [])
        {
            text.Append(CultureInfo.InvariantCulture, $"vn {-n.X:R} {n.Y:R} {n.Z:R}\n");
        }

        var triangles = mesh.TriangleSpan;
        // One or two indices left over at the end make no triangle and are not written.
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            text.Append('f');
            foreach (var corner in (ReadOnlySpan<int>)[triangles[i], triangles[i + 2], triangles[i + 1]])
            {
                // OBJ counts from 1. With k = 5 a corner reads 5, 5/5, 5//5 or 5/5/5, depending on
                // which of uvs and normals are there.
                var k = (corner + 1).ToString(CultureInfo.InvariantCulture);
                text.Append(' ').Append(k);
                if (hasUv || hasNormals)
                {
                    text.Append('/').Append(hasUv ? k : "");
                }

                if (hasNormals)
                {
                    text.Append('/').Append(k);
                }
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    /// <summary>
    /// Reads the count numbers after the keyword; further ones, such as a fourth on a position, are
    /// ignored. The keyword is parts[0], so exactly count parts is still one too few.
    /// </summary>
    private static float[] Floats(string[] parts, int count, int line)
    {
        if (parts.Length <= count)
        {
            throw Fault(line, $"\"{parts[0]}\" needs {count} numbers");
        }

        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            // The finite test is needed because TryParse accepts NaN and infinity, and turns a
            // number too large for a float into infinity.
            if (!float.TryParse(parts[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
            {
                throw Fault(line, $"\"{parts[i + 1]}\" is not a number");
            }
        }

        return values;
    }

    /// <summary>A face corner "v", "v/vt", "v//vn" or "v/vt/vn" as indices from 0 (-1 for none); negative ones count back from the last.</summary>
    private static (int V, int Vt, int Vn) Corner(string text, int positions, int uvs, int normals, int line)
    {
        var fields = text.Split('/');
        if (fields.Length > 3 || fields[0].Length == 0)
        {
            throw Fault(line, $"\"{text}\" is not a face corner");
        }

        var v = Index(fields[0], positions, text, line);
        var vt = fields.Length > 1 && fields[1].Length > 0 ? Index(fields[1], uvs, text, line) : -1;
        var vn = fields.Length > 2 && fields[2].Length > 0 ? Index(fields[2], normals, text, line) : -1;
        return (v, vt, vn);
    }

    /// <summary>
    /// Resolves a one-based or negative index against the entries read so far. With 4 of them, 1
    /// gives 0, -1 gives 3, and 5 or -5 is a fault; 0 is never valid.
    /// </summary>
    private static int Index(string field, int count, string corner, int line)
    {
        if (!int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index) || index == 0)
        {
            throw Fault(line, $"\"{corner}\" is not a face corner");
        }

        var resolved = index > 0 ? index - 1 : count + index;
        if (resolved < 0 || resolved >= count)
        {
            throw Fault(line, $"the corner \"{corner}\" names a vertex that is not defined before it");
        }

        return resolved;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw and the compiler sees
    /// that the path ends there.
    /// </summary>
    private static InvalidDataException Fault(int line, string what) => new($"Line {line}: {what}.");
}
