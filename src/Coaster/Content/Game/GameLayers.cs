using Engine;

namespace Coaster.Content;

/// <summary>The game's physics layers and which of them meet.</summary>
public static class GameLayers
{
    public const int RidingCart = 0;

    /// <summary>Surfaces whose contacts wound passengers: the ground and anything else a body lands on.</summary>
    public const int Wounding = 6;

    public const int CrashedCart = 8;

    public const int Passenger = 9;

    public const int Gore = 10;

    /// <summary>The layers that hold moving bodies after a crash.</summary>
    public static IReadOnlyList<int> Dynamic { get; } = [CrashedCart, Passenger, Gore];

    /// <summary>Pairs that never collide.</summary>
    public static IReadOnlyList<(int, int)> Ignored { get; } =
    [
        // A riding cart is driven along the rails: nothing may push it, nor may it catch the ground on a low run-out.
        (RidingCart, RidingCart), (RidingCart, Wounding), (RidingCart, CrashedCart), (RidingCart, Passenger), (RidingCart, Gore),

        // The parts of one ragdoll are joined; letting them touch makes the joints fight the contacts.
        (Passenger, Passenger),
        (Gore, Gore), (Gore, Passenger),
    ];

    /// <summary>Writes the matrix into the current engine's physics world.</summary>
    public static void Apply()
    {
        foreach (var (a, b) in Ignored)
        {
            Physics.IgnoreLayerCollision(a, b);
        }
    }
}
