namespace Coaster.Bench.Content;

/// <summary>The coaster a player rides: the first level's single rider, or every seat the passenger upgrade fills.</summary>
public enum Train
{
    /// <summary>One cart, one rider: a new player's ride.</summary>
    FirstLevel,

    /// <summary>Passenger level 39: forty riders in ten carts, where a player who keeps playing ends up.</summary>
    Full,
}
