/*
 * Keeps GPU copies of engine meshes and textures, looked up by object and compared by version. A
 * lookup with a matching version returns the stored handle at once; otherwise the request is
 * parked in fields, run through OnGl, and recorded in the table with the version it was made from.
 * Render targets follow another path: theirs is stored on the RenderTexture itself and made on
 * first use. Frame preparation calls DropStale before its lookups, and Dispose ends with
 * UnloadUploads.
 */
using System.Numerics;
using Raylib_cs;
using RlImage = Raylib_cs.Image;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine;

/// <summary>
/// The meshes and textures uploaded to the GPU, kept until their source changes or is destroyed. The tables are read
/// where frames are prepared and changed only on the GL side while that thread waits, so the frame drawing meanwhile
/// never sees them change; an upload or unload waits for that frame.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend
{
    /// <summary>
    /// SubMeshes is indexed by submesh, then by chunk, since one submesh may need several Raylib
    /// meshes.
    /// </summary>
    private readonly Dictionary<Mesh, (int Version, RlMesh[][] SubMeshes)> meshes = [];
    private readonly Dictionary<Texture2D, (int Version, RlTexture Texture)> textures = [];
    /// <summary>
    /// The four fields from here on carry one mesh request at a time to the GL side and its result
    /// back; they are only filled while UploadOnGl runs.
    /// </summary>
    private Action? uploadMesh;
    private Mesh? meshRequest;
    private RlMesh[][]? oldChunks;
    private RlMesh[][]? uploadedChunks;
    private Action? uploadTexture;
    private Texture2D? textureRequest;
    private RlTexture? oldTexture;
    private RlTexture uploadedTexture;

    /// <summary>The uploaded chunks of each submesh, uploaded again when the mesh has changed.</summary>
    private RlMesh[][] Upload(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            return entry.SubMeshes;
        }

        // For a mesh not in the table, entry is the default value, so SubMeshes is null and
        // UploadNow has nothing to unload.
        return UploadOnGl(mesh, entry.SubMeshes);
    }

    // A changed world text uploads its mesh every frame it changes: the request goes through fields and a kept
    // delegate, as the game's thread waits for it anyway.
    private RlMesh[][] UploadOnGl(Mesh mesh, RlMesh[][]? old)
    {
        (meshRequest, oldChunks) = (mesh, old);
        try
        {
            // The delegate is created once and reads the fields when it runs, so it must not
            // capture the mesh parameter, or later calls would upload the first mesh again.
            OnGl(uploadMesh ??= () => uploadedChunks = UploadNow(meshRequest!, oldChunks));
            return uploadedChunks!;
        }
        finally
        {
            (meshRequest, oldChunks, uploadedChunks) = (null, null, null);
        }
    }

    private RlMesh[][] UploadNow(Mesh mesh, RlMesh[][]? old)
    {
        // The old chunks go before the new ones are made, as the table entry holding their handles
        // is overwritten below.
        if (old is not null)
        {
            UnloadChunks(old);
        }

        var subMeshes = new RlMesh[mesh.SubMeshCount][];
        for (var s = 0; s < subMeshes.Length; s++)
        {
            subMeshes[s] = [.. MeshChunk.Split(mesh, s, MeshChunk.MaxVertices).Select(UploadChunk)];
        }

        meshes[mesh] = (mesh.Version, subMeshes);
        return subMeshes;
    }

    /// <summary>
    /// Copies one chunk into native arrays and uploads it. A chunk of 4 vertices and 6 indices
    /// takes 48 bytes each for positions and normals, 32 for texture coordinates and 12 for
    /// indices, giving 2 triangles. The arrays come from Raylib's allocator because UnloadMesh
    /// later frees them together with the GPU buffers.
    /// </summary>
    private static RlMesh UploadChunk(MeshChunk chunk)
    {
        var n = chunk.Positions.Length;
        var mesh = new RlMesh
        {
            VertexCount = n,
            TriangleCount = chunk.Indices.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(chunk.Indices.Length * sizeof(ushort))),
        };
        chunk.Positions.AsSpan().CopyTo(new Span<Vector3>(mesh.Vertices, n));
        chunk.Normals.AsSpan().CopyTo(new Span<Vector3>(mesh.Normals, n));
        chunk.Uvs.AsSpan().CopyTo(new Span<Vector2>(mesh.TexCoords, n));
        chunk.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, chunk.Indices.Length));
        // Without colours the pointer stays null, and Raylib supplies white as the default vertex
        // colour.
        if (chunk.Colors is not null)
        {
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            for (var i = 0; i < n; i++)
            {
                var (r, g, b, a) = chunk.Colors[i].ToBytes();
                mesh.Colors[(i * 4) + 0] = r;
                mesh.Colors[(i * 4) + 1] = g;
                mesh.Colors[(i * 4) + 2] = b;
                mesh.Colors[(i * 4) + 3] = a;
            }
        }

        // This fills in the GPU buffer ids through the ref, so the struct must be returned after
        // it; false asks for static buffers, as changed meshes are uploaded anew.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void UnloadChunks(RlMesh[][] subMeshes)
    {
        foreach (var chunk in subMeshes.SelectMany(c => c))
        {
            Raylib.UnloadMesh(chunk);
        }
    }

    private RlTexture UploadTexture(Texture2D texture)
    {
        // RlTexture is a struct, so a missing entry gives a zeroed handle rather than null; known
        // is what tells a first upload from a replacement.
        var known = textures.TryGetValue(texture, out var entry);
        if (known && entry.Version == texture.Version)
        {
            return entry.Texture;
        }

        return UploadTextureOnGl(texture, known ? entry.Texture : null);
    }

    /// <summary>
    /// Works like UploadOnGl, with a kept delegate and request fields; the result is a plain struct
    /// and needs no clearing afterwards.
    /// </summary>
    private RlTexture UploadTextureOnGl(Texture2D texture, RlTexture? old)
    {
        (textureRequest, oldTexture) = (texture, old);
        try
        {
            OnGl(uploadTexture ??= () => uploadedTexture = UploadTextureNow(textureRequest!, oldTexture));
            return uploadedTexture;
        }
        finally
        {
            (textureRequest, oldTexture) = (null, null);
        }
    }

    private RlTexture UploadTextureNow(Texture2D texture, RlTexture? old)
    {
        if (old is { } previous)
        {
            Raylib.UnloadTexture(previous);
        }

        RlTexture uploaded;
        // The managed pixels stay pinned while Raylib copies them to the GPU. The image only
        // borrows that memory, so it must not be passed to UnloadImage.
        fixed (byte* data = texture.RawPixels)
        {
            // Rows go up bottom first, so uv (0, 0) samples the lower-left pixel.
            var image = new RlImage { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            uploaded = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(uploaded, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        textures[texture] = (texture.Version, uploaded);
        return uploaded;
    }

    internal RlTexture TextureFor(Texture2D texture) => UploadTexture(texture);

    /// <summary>
    /// Release sets Native to null, so using a released texture again makes a new target.
    /// </summary>
    private RenderTexture2D EnsureTarget(RenderTexture texture)
    {
        return texture.Native is RenderTexture2D existing ? existing : MakeTarget(texture);
    }

    private RenderTexture2D MakeTarget(RenderTexture texture)
    {
        // OnGl returns only once the work is done, so Native is set when it is read below.
        OnGl(() =>
        {
            var target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            Raylib.SetTextureFilter(target.Texture, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            texture.Native = target;
        });
        return (RenderTexture2D)texture.Native!;
    }

    /// <summary>
    /// Collects destroyed objects first and removes them afterwards, since the tables are being
    /// enumerated here. The lists are created on the first find, so a frame with nothing destroyed
    /// makes no lists and does not wait for the GL side.
    /// </summary>
    private void DropStale()
    {
        List<Mesh>? goneMeshes = null;
        foreach (var (mesh, _) in meshes)
        {
            if (mesh.IsDestroyed)
            {
                (goneMeshes ??= []).Add(mesh);
            }
        }

        List<Texture2D>? goneTextures = null;
        foreach (var (texture, _) in textures)
        {
            if (texture.IsDestroyed)
            {
                (goneTextures ??= []).Add(texture);
            }
        }

        if (goneMeshes is not null || goneTextures is not null)
        {
            Unload(goneMeshes, goneTextures);
        }
    }

    private void Unload(List<Mesh>? goneMeshes, List<Texture2D>? goneTextures)
    {
        // One OnGl call handles both lists, so the preparing thread waits at most once; GPU
        // objects are freed before their entries go, as the entries hold the handles.
        OnGl(() =>
        {
            goneMeshes?.ForEach(m =>
            {
                UnloadChunks(meshes[m].SubMeshes);
                meshes.Remove(m);
            });
            goneTextures?.ForEach(t =>
            {
                Raylib.UnloadTexture(textures[t].Texture);
                textures.Remove(t);
            });
        });
    }

    /// <summary>
    /// Must be called on the GL side, as it does not go through OnGl itself; Dispose calls it from
    /// inside its own OnGl work.
    /// </summary>
    private void UnloadUploads()
    {
        foreach (var (_, entry) in meshes)
        {
            UnloadChunks(entry.SubMeshes);
        }

        foreach (var (_, entry) in textures)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        meshes.Clear();
        textures.Clear();
    }
}
