using System.Numerics;

namespace Engine;

/// <summary>One mesh drawn once in a camera pass: by a mesh renderer, or queued with <see cref="Graphics.DrawMesh(Mesh, Matrix4x4, Material, int, Camera?, int)"/>.</summary>
public readonly record struct MeshDraw(Mesh Mesh, Material Material, Matrix4x4 Matrix, int Layer, Renderer? Renderer, int SubMesh = 0);
