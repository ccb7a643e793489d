/*
 * Turns a scene object into a trigger that offers itself to its questHelper when the player
 * enters. The helper's Awake finds or adds this component and sets questHelper; the helper's
 * answer then decides whether the item counts as collected.
 */
using Engine;
using Tolm.Core;

namespace Tolm.Components;

/// <summary>An object of a collect-items quest, collected when the player walks into it.</summary>
public class QuestCollectItem : Behaviour
{
    [NonSerialized]
    public QuestHelperCollectItems? questHelper;

    public UIEvent onCollectable = new();

    [NonSerialized]
    public bool collected;

    public void OnCollect()
    {
        if (collected || questHelper == null)
        {
            return;
        }

        // The helper answers false while the quest is not active, so the flag stays clear and a
        // later entry can try again.
        collected = questHelper.OnCollected(GameObject);
        if (collected)
        {
            BaseFXManager.MakeCollectStartEffect(Transform.Position);
        }
    }

    /// <summary>Who may collect it; the game's player.</summary>
    protected virtual bool IsCollector(GameObject entering) => entering.GetComponentInParent<PlayerCharacter>(true) != null;

    protected override void Awake()
    {
        var settings = GameSettings.instance;
        if (settings != null)
        {
            GameObject.Layer = settings.layerWorld;
        }

        // The body is kinematic, so physics forces do not move the item while its trigger reports
        // entries.
        var body = GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        GameObject.AddComponent<SphereCollider>().IsTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null && IsCollector(other.GameObject))
        {
            OnCollect();
        }
    }
}
