using Engine;
using Tolm.Core;

/// <summary>
/// Fills a fixed number of item slots with items of type T, on game time, from a production animation's hit, or all at
/// once, and frees a slot when its item is harvested. It can lock when full until every item is harvested, and keep an
/// animation posed at how full it is. The subclass makes each item in <see cref="Produce"/>.
/// </summary>
/// <remarks>Main thread only. Nothing of it is saved.</remarks>
public abstract class BaseSpawnController<T> : Entity
    where T : Component
{
    public int maxProduction = 5;
    public float timeToProductionAfterHarvest = 10f;
    public bool requireFullHarvestToProduce;
    public TimedSpawnerOptions.TimingType timing = TimedSpawnerOptions.TimingType.FIXED_TIME;
    public float timeToMaxProduction = 5f;
    public GenericAnimation? productionAnimation;
    public string? productionAnimationType;
    public float productionAnimationSpeed = 1f;
    public float timeBetweenProductionAnimations = 1f;
    public bool matchAnimationToProduction;
    public GenericAnimation? deltaProductionAnimation;
    public string? deltaProductionAnimationType;
    public bool useEditorEvents;
    public UIEvent OnProductionBegin = new();
    public UIEvent OnHarvestComplete = new();
    public bool debug;
    public Action<T>? onProduce;
    public Action? onProductionComplete;
    public Action? onHarvest;
    public Action? onHarvestComplete;
    public bool isProductionEnabled;
    public float lastProduce;
    public float lastHarvest;
    public bool isProductionHarvestLocked;
    public bool isPlayingProduceAnimation;
    public List<T?> activeItemSlots = [];

    public virtual int maxProductionAdd => 0;

    public virtual float speedMultiplier => 1f;

    public virtual int finalMaxProduction => maxProduction + maxProductionAdd;

    public virtual float finalTimeToProductionAfterHarvest => MathF.Max(timeToProductionAfterHarvest * speedMultiplier, 0f);

    public virtual float finalTimeToMaxProduction => MathF.Max(timeToMaxProduction * speedMultiplier, 0f);

    public virtual float finalProductionAnimationSpeed => MathF.Max(productionAnimationSpeed * speedMultiplier, 0f);

    public virtual float finalTimeBetweenProductionAnimations => MathF.Max(timeBetweenProductionAnimations * speedMultiplier, 0f);

    public List<T?> items => activeItemSlots;

    // Slots count by reference: an item destroyed elsewhere keeps its slot until OnItemDestroyed frees it.
    public int numItems => activeItemSlots.Count(Held);

    public bool hasItems => numItems > 0;

    public bool isFullyProduced => numItems == GetMaxProduction();

    public float productionDt
    {
        get
        {
            var max = GetMaxProduction();
            return max <= 0 ? 0f : Math.Clamp((float)numItems / max, 0f, 1f);
        }
    }

    public int firstFreeItemSlot => activeItemSlots.FindIndex(item => !Held(item));

    public int lastFreeItemSlot => activeItemSlots.FindLastIndex(item => !Held(item));

    public int firstOccupiedItemSlot => activeItemSlots.FindIndex(Held);

    private bool harvestPauseOver => finalTimeToProductionAfterHarvest < Time.GameTime - lastHarvest;

    private static bool Held(T? item) => !ReferenceEquals(item, null);

    public virtual void DoProduce()
    {
        BeginProduction();
        Produce();
        if (numItems >= GetMaxProduction())
        {
            EndProduction();
        }
    }

    public virtual void ProduceAll()
    {
        BeginProduction();
        var count = GetMaxProduction() - numItems;
        for (var i = 0; i < count; i++)
        {
            Produce();
        }

        EndProduction();
    }

    public virtual T? Produce()
    {
        Debug.LogError("Default Produce() was called! You need to override this function and make it spawn something", this);
        return null;
    }

    /// <summary>Pads the slots up to the final maximum (never removing any), then returns it.</summary>
    public virtual int GetMaxProduction()
    {
        var max = finalMaxProduction;
        while (activeItemSlots.Count < max)
        {
            activeItemSlots.Add(null);
        }

        return max;
    }

    public virtual bool EditorDisableMaxProductionField() => false;

    public virtual void SetItemSlot(int index, T? item) => activeItemSlots[index] = item;

    public virtual T? GetItemSlot(int index) => activeItemSlots[index];

    /// <summary>The harvest of one item: frees its slot and starts the harvest pause; an item holding no slot changes nothing.</summary>
    public virtual void OnItemDestroyed(T collectible)
    {
        var index = activeItemSlots.FindIndex(item => ReferenceEquals(item, collectible));
        if (index < 0)
        {
            return;
        }

        if (debug)
        {
            Debug.Log(">> Harvest", this);
        }

        lastHarvest = Time.GameTime;
        activeItemSlots[index] = null;
        onHarvest?.Invoke();
        PoseDeltaAnimation();
        if (!hasItems)
        {
            isProductionHarvestLocked = false;
            onHarvestComplete?.Invoke();
            if (useEditorEvents)
            {
                OnHarvestComplete.Invoke();
            }
        }
    }

    /// <summary>Poses the delta animation at the fill fraction, when it is asked to follow production.</summary>
    protected void PoseDeltaAnimation()
    {
        if (matchAnimationToProduction && deltaProductionAnimation != null)
        {
            deltaProductionAnimation.SetAnimationTime(deltaProductionAnimationType ?? "", productionDt);
        }
    }

    protected override void Update()
    {
        if (!isProductionEnabled || isProductionHarvestLocked)
        {
            return;
        }

        if (numItems >= GetMaxProduction() || !harvestPauseOver)
        {
            return;
        }

        switch (timing)
        {
            case TimedSpawnerOptions.TimingType.FIXED_TIME:
                if (Time.GameTime - lastProduce > finalTimeToMaxProduction / GetMaxProduction())
                {
                    lastProduce = Time.GameTime;
                    DoProduce();
                }

                break;
            case TimedSpawnerOptions.TimingType.FROM_ANIMATION:
                if (!isPlayingProduceAnimation && productionAnimation != null)
                {
                    isPlayingProduceAnimation = true;
                    productionAnimation.PlayAnimation(productionAnimationType ?? "", finalProductionAnimationSpeed, true, AnimationEnded, DoProduce);
                }

                break;
            case TimedSpawnerOptions.TimingType.INSTANT:
                ProduceAll();
                break;
        }
    }

    private void AnimationEnded() =>
        CInvoker.InvokeDelayed(() => isPlayingProduceAnimation = false, finalTimeBetweenProductionAnimations);

    private void BeginProduction()
    {
        if (numItems == 0 && useEditorEvents)
        {
            OnProductionBegin.Invoke();
        }
    }

    private void EndProduction()
    {
        onProductionComplete?.Invoke();
        if (requireFullHarvestToProduce)
        {
            isProductionHarvestLocked = true;
        }
    }
}
