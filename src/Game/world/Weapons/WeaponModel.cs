using Engine;

/// <summary>A weapon's model on the holder; tracers start at its muzzle.</summary>
public class WeaponModel : Behaviour
{
    public Transform? muzzlePoint;
}
