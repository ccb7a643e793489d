using System.Numerics;

namespace Engine;

/// <summary>One point of a contact, seen from the collider that receives the report.</summary>
/// <param name="Point">World position, midway between the two surfaces.</param>
/// <param name="Normal">World normal, pointing from the other collider towards this one.</param>
/// <param name="Separation">Distance between the surfaces; negative while they overlap.</param>
/// <param name="ThisCollider">The collider that receives the report.</param>
/// <param name="OtherCollider">The collider it touches.</param>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
