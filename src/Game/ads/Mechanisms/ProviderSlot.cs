namespace Tavrin.HyperCasual;

/// <summary>A mechanism keeps the first provider it is given; later ones are ignored.</summary>
internal static class ProviderSlot
{
    /// <summary>Stores <paramref name="value"/> when the slot is empty; true when it did.</summary>
    public static bool Take(ref IAdsProvider? slot, IAdsProvider? value)
    {
        if (slot is not null || value is null)
        {
            return false;
        }

        slot = value;
        return true;
    }
}
