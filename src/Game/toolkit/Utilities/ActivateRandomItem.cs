using Engine;

/// <summary>Whenever enabled, switches off every object of <see cref="items"/> and switches on one at random.</summary>
public sealed class ActivateRandomItem : Behaviour
{
    /// <summary>The objects to pick from; set on the scene object.</summary>
    public List<GameObject> items = [];

    protected override void OnEnable()
    {
        foreach (var item in items)
        {
            if (item)
            {
                item.SetActive(false);
            }
        }

        var picked = items.RandomItem();
        if (picked)
        {
            picked!.SetActive(true);
        }
    }
}
