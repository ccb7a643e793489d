using System.Numerics;
using Engine;

namespace Coaster.Content;

/// <summary>Flies its object round a circle, bobbing up and down, so its trail has something to follow.</summary>
public sealed class Orbit : Behaviour
{
    public Vector3 center;
    public float radius = 2.2f;
    public float degreesPerSecond = 120;

    private float angle;

    protected override void Update()
    {
        angle += degreesPerSecond * Time.DeltaTime;
        var a = angle * Rotations.Deg2Rad;
        Transform.Position = center + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a * 2) * 0.4f, MathF.Sin(a) * radius);
    }
}
