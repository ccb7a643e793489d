using System.Numerics;
using Engine;

/// <summary>How far a drag has gone along one screen axis, as a fraction of the screen's size on that axis.</summary>
internal static class SwipeFraction
{
    public static float Of(bool horizontal, Vector3 start, Vector3 now) =>
        horizontal ? (now.X - start.X) / Screen.Width : (now.Y - start.Y) / Screen.Height;
}
