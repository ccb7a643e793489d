using System.Numerics;

namespace Tolm.Geometry;

/// <summary>Builds a box of six subdivided planes that share no vertices, so each face keeps its own normals and uv.</summary>
public sealed class ProceduralCubeMesh
{
    /// <summary>Top, bottom, right, left, front and back, in that order, each with <paramref name="divisions"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A division count is below 1.</exception>
    public ProceduralMeshData BuildMesh(Vector3 center, Vector3 size, (int x, int y) divisions)
    {
        var plane = new ProceduralPlaneMesh();
        var up = Vector3.UnitY;
        var right = Vector3.UnitX;
        var forward = Vector3.UnitZ;
        var data = new ProceduralMeshData();
        data.AddMeshData(plane.BuildMesh(center + (up * size.Y / 2), up, right, new Vector2(size.X, size.Z), divisions));
        data.AddMeshData(plane.BuildMesh(center - (up * size.Y / 2), -up, right, new Vector2(size.X, size.Z), divisions));
        data.AddMeshData(plane.BuildMesh(center + (right * size.X / 2), right, forward, new Vector2(size.Z, size.Y), divisions));
        data.AddMeshData(plane.BuildMesh(center - (right * size.X / 2), -right, forward, new Vector2(size.Z, size.Y), divisions));
        data.AddMeshData(plane.BuildMesh(center + (forward * size.Z / 2), forward, right, new Vector2(size.X, size.Y), divisions));
        data.AddMeshData(plane.BuildMesh(center - (forward * size.Z / 2), -forward, right, new Vector2(size.X, size.Y), divisions));
        return data;
    }
}
