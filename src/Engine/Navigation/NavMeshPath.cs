using System.Numerics;

namespace Engine;

/// <summary>A path over the navigation mesh: straight legs between corners, from the start to the end.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> CornerList = [];

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners, from the start to the end.</summary>
    public Vector3[] Corners => [.. CornerList];

    public int CornerCount => CornerList.Count;

    /// <summary>The length over every leg.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < CornerList.Count; i++)
            {
                length += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            }

            return length;
        }
    }

    public void ClearCorners()
    {
        CornerList.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }
}
