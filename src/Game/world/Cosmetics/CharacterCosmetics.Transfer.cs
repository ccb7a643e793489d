using Engine;

public partial class CharacterCosmetics
{
    /// <summary>
    /// Passes a worn cosmetic to another character: the giver stops wearing it at once, and copies of its parts (or of
    /// the item's model, for a cosmetic without parts) fly as pickups to the receiver, who wears it when the last one
    /// arrives; then <paramref name="onAnimationCompleted"/> runs, once. Refused, with an error and nothing changed, when
    /// either side lacks the cosmetic, the receiver has fewer parts, or a cosmetic without parts has no model to fly.
    /// </summary>
    public virtual void TransferToCharacter(string type, GameCharacter targetCharacter, Action? onAnimationCompleted)
    {
        ArgumentNullException.ThrowIfNull(targetCharacter);
        var a = Find(type, "transfer");
        var receiver = targetCharacter.cosmetics;
        var b = receiver != null ? receiver.GetCosmetic(type) : null;
        if (a == null)
        {
            return;
        }

        if (receiver == null || b == null)
        {
            Debug.LogError("Cannot transfer cosmetic '" + type + "': " + targetCharacter.Name + " has no such cosmetic", this);
            return;
        }

        if (b.objects.Count < a.objects.Count)
        {
            Debug.LogError(
                "Cannot transfer cosmetic '" + type + "': " + targetCharacter.Name + " has " + b.objects.Count + " parts for its " + a.objects.Count,
                this);
            return;
        }

        var item = a.cosmetic.data;
        var worldModel = item != null ? item.worldModel : null;
        if (a.objects.Count == 0 && worldModel == null)
        {
            Debug.LogError("Cannot transfer cosmetic '" + type + "': it has no parts and no world model to send", this);
            return;
        }

        Show(type, true);
        void Arrived()
        {
            receiver.Show(type, true);
            onAnimationCompleted?.Invoke();
        }

        if (a.objects.Count == 0)
        {
            var model = Instantiate(worldModel!);
            model.SetActive(true);
            var pickup = PickupManager.SpawnGenericPickup(model, owner.positionRightHand, Ignore, item!.name, 0, Pickup.ExpiryMode.DESTROY);
            Send(pickup, targetCharacter, TargetOf(targetCharacter.transformRightHand, targetCharacter), Arrived);
        }
        else
        {
            var last = a.objects.Count - 1;
            for (var i = 0; i <= last; i++)
            {
                var part = a.objects[i];
                var copy = Instantiate(part);
                copy.SetActive(true);
                var pickup = PickupManager.SpawnGenericPickup(copy, part.Transform.Position, Ignore, null, 0, Pickup.ExpiryMode.DESTROY);
                Send(pickup, targetCharacter, TargetOf(b.objects[i] != null ? b.objects[i].Transform : null, targetCharacter), i == last ? Arrived : null);
            }
        }

        Hide(type, true);
    }

    private static void Ignore(GameCharacter collector)
    {
    }

    private static Transform TargetOf(Transform? target, GameCharacter fallback) => target != null ? target : fallback.Transform;

    private static void Send(Pickup? pickup, GameCharacter target, Transform to, Action? arrived)
    {
        if (pickup == null)
        {
            // Without a pickup manager nothing can fly; the receiver still gets what was given.
            arrived?.Invoke();
            return;
        }

        // The flown copy has done its work on arrival; left there it would hang in the air by the receiver.
        pickup.SendToCharacter(target, to, () =>
        {
            Destroy(pickup.GameObject);
            arrived?.Invoke();
        });
    }
}
