using System.Numerics;
using Engine;

public sealed partial class TransferAnimation
{
    /// <summary>One flying copy: a record drawn instanced at <see cref="worldMatrix"/> times <see cref="localMatrix"/>, not a scene object.</summary>
    public sealed class RenderData
    {
        /// <summary>The copy has landed; it leaves its batch after the next draw.</summary>
        public bool finished;

        /// <summary>The copy is visible; a transfer creates it hidden until its launch.</summary>
        public bool draw = true;

        public Mesh? mesh;

        /// <summary>One material per submesh.</summary>
        public Material[] materials = [];

        /// <summary>The model's pose relative to the flying point.</summary>
        public Matrix4x4 localMatrix = Matrix4x4.Identity;

        /// <summary>The flying point's pose in the world.</summary>
        public Matrix4x4 worldMatrix = Matrix4x4.Identity;
    }
}
