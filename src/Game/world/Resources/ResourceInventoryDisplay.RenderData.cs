using System.Numerics;
using Engine;
using Tolm.Core;

public partial class ResourceInventoryDisplay
{
    /// <summary>One carried model as drawn: its mesh and materials and its pose in the display's local space.</summary>
    public class RenderData
    {
        public bool draw = true;

        public ResourceReference? type;

        public Mesh? mesh;

        public Material[]? materials;

        public Vector3 position;

        public Vector3 offset;

        public Quaternion rotation = Quaternion.Identity;

        public Vector3 scale = Vector3.One;
    }
}
