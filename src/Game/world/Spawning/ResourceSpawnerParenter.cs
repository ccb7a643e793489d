using Engine;
using Tolm.Core;

/// <summary>
/// Holds each pickup its spawner produces on a point (a hand, a conveyor) and releases it after a time, at the end of
/// an animation, or never.
/// </summary>
/// <remarks>Main thread only.</remarks>
public partial class ResourceSpawnerParenter : Behaviour
{
    public Transform? point;
    public bool makeNonCollectibleOnParent = true;
    public DeparentTiming deparentTiming = DeparentTiming.DO_NOT_DEPARENT;
    public bool makeCollectibleOnDeparent = true;
    public float deparentTime = 1;
    public GenericAnimation? deparentAnimation;
    public DeparentEvent deparentFinishedEvent = new();

    [NonSerialized]
    public BaseResourceSpawner? spawner;

    [NonSerialized]
    public Transform? collectibleTransform;

    protected override void Awake()
    {
        spawner = GameObject.GetComponent<BaseResourceSpawner>();
        if (spawner != null)
        {
            spawner.onProduce += Parent;
        }
    }

    protected override void OnDestroy()
    {
        if (spawner != null)
        {
            spawner.onProduce -= Parent;
        }
    }

    private void Parent(Pickup pickup)
    {
        pickup.Transform.SetParent(point, true);
        collectibleTransform = pickup.Transform;
        if (makeNonCollectibleOnParent)
        {
            pickup.SetCollectible(false);
        }

        switch (deparentTiming)
        {
            case DeparentTiming.DEPARENT_AT_FIXED_TIME:
                CInvoker.InvokeDelayed(() => Release(pickup), deparentTime);
                break;
            case DeparentTiming.DEPARENT_AT_ANIMATION_FINISHED when deparentAnimation != null:
                // The hook is one-shot: each pickup goes at the first finish after it was made.
                deparentAnimation.onAnimationEventFinished += () => Release(pickup);
                break;
        }
    }

    private void Release(Pickup pickup)
    {
        if (!pickup || !this)
        {
            return;
        }

        pickup.Transform.SetParent(null, true);
        deparentFinishedEvent.Invoke((spawner!, pickup));
        if (makeCollectibleOnDeparent)
        {
            pickup.SetCollectible(true);
        }
    }
}
