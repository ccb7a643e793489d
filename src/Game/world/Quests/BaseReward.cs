using System.Globalization;
using System.Numerics;
using Engine;

namespace Tolm.Core;

/// <summary>
/// An amount of a currency, an amount of a resource, or a cosmetic, given at once or flown to the receiver as a
/// pickup. A negative amount is refused with an error, so a reward never takes anything away.
/// </summary>
/// <remarks>Main thread only. A plain record, kept inside the component that holds it.</remarks>
public abstract partial class BaseReward
{
    public Type type = Type.CURRENCY;
    public ResourceReference resource = new();
    public CurrencyReference currency = new();
    public CosmeticItemReference cosmetic = new();
    public double amount;

    public string asString => type switch
    {
        Type.CURRENCY => currency.Format(amount),
        Type.RESOURCES => amount.ToString(CultureInfo.CurrentCulture) + " x " + (resource.data != null ? resource.data.name : ""),
        Type.COSMETIC => cosmetic.data != null ? cosmetic.data.name ?? "" : "",
        _ => "",
    };

    /// <summary>Credits the receiver (the local player when none is given) at once.</summary>
    public virtual void GiveInstant(GameCharacter? receiver)
    {
        if (receiver == null)
        {
            receiver = PlayerCharacter.localPlayer;
        }

        if (receiver == null || type == Type.NONE || Refused())
        {
            return;
        }

        switch (type)
        {
            case Type.CURRENCY:
                var quantity = receiver.currencies != null ? receiver.currencies.Get(currency.type) : null;
                if (quantity == null)
                {
                    Debug.LogError("Cannot give the reward " + asString + ": " + receiver.Name + " holds no currency '" + currency.type + "'");
                    return;
                }

                quantity.Add(amount, false);
                break;
            case Type.RESOURCES:
                if (receiver.resourceInventory != null)
                {
                    receiver.resourceInventory.AddAmount(resource, Math.Truncate(amount), false);
                }

                break;
            case Type.COSMETIC:
                if (receiver.cosmetics != null)
                {
                    receiver.cosmetics.Show(cosmetic.type ?? "", true);
                }

                break;
        }
    }

    public virtual void GiveUsingUIRewardScreen()
    {
    }

    /// <summary>Flies the reward from a place to the receiver; <paramref name="onAnimationCompleted"/> runs when it lands.</summary>
    public virtual void GiveUsingPickup(Vector3 sourcePosition, GameCharacter receiver, Action? onAnimationCompleted)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        if (NothingToFly(onAnimationCompleted))
        {
            return;
        }

        if (type != Type.COSMETIC)
        {
            SendPickup(sourcePosition, receiver, onAnimationCompleted);
            return;
        }

        var item = cosmetic.data;
        if (item == null || item.worldModel == null)
        {
            Debug.LogError("Cannot fly the cosmetic reward '" + cosmetic.type + "': it has no world model; it is given at once");
            GiveInstant(receiver);
            onAnimationCompleted?.Invoke();
            return;
        }

        var model = EngineObject.Instantiate(item.worldModel);
        model.SetActive(true);
        var pickup = PickupManager.SpawnGenericPickup(model, sourcePosition, static _ => { }, item.name, 0, Pickup.ExpiryMode.DESTROY);
        Arrive(pickup, receiver, receiver.transformBody, () =>
        {
            GiveInstant(receiver);
            onAnimationCompleted?.Invoke();
        });
    }

    /// <summary>Flies the reward from the sender to the receiver; a cosmetic passes from one to the other.</summary>
    public virtual void GiveUsingPickup(GameCharacter sender, GameCharacter receiver, Action? onAnimationCompleted)
    {
        ArgumentNullException.ThrowIfNull(sender);
        ArgumentNullException.ThrowIfNull(receiver);
        if (NothingToFly(onAnimationCompleted))
        {
            return;
        }

        if (type == Type.COSMETIC)
        {
            if (sender.cosmetics != null)
            {
                sender.cosmetics.TransferToCharacter(cosmetic.type ?? "", receiver, onAnimationCompleted);
            }

            return;
        }

        SendPickup(sender.positionRightHand, receiver, onAnimationCompleted);
    }

    public virtual void MakeCosmeticReward(CosmeticItemReference cosmetic)
    {
        this.cosmetic = cosmetic;
        type = Type.COSMETIC;
    }

    public virtual void MakeCurrencyReward(CurrencyReference currency, double amount)
    {
        this.currency = currency;
        this.amount = amount;
        type = Type.CURRENCY;
    }

    public virtual void MakeCurrencyReward(CurrencyReference currency, Size size)
    {
        type = Type.CURRENCY;
        this.currency = currency;
        amount = GetCurrencyRewardAmount(currency, size);
    }

    public virtual void MakeResourceReward(ResourceReference resource, float amount)
    {
        this.resource = resource;
        this.amount = amount;
        type = Type.RESOURCES;
    }

    public virtual void MakeResourceReward(ResourceReference resource, Size size)
    {
        type = Type.RESOURCES;
        this.resource = resource;
        amount = GetResourceRewardAmount(resource, size);
    }

    public abstract double GetCurrencyRewardAmount(CurrencyReference currency, Size size);

    public abstract double GetResourceRewardAmount(ResourceReference resource, Size size);

    private static void Arrive(Pickup? pickup, GameCharacter receiver, Transform? target, Action arrived)
    {
        // Without a pickup manager nothing can fly: the receiver is credited at once.
        if (pickup == null)
        {
            arrived();
            return;
        }

        pickup.SendToCharacter(receiver, target != null ? target : receiver.Transform, arrived);
    }

    /// <summary>An empty reward flies nothing and never reports; a refused one reports at once, so no caller waits for ever.</summary>
    private bool NothingToFly(Action? onAnimationCompleted)
    {
        if (type == Type.NONE)
        {
            return true;
        }

        if (Refused())
        {
            onAnimationCompleted?.Invoke();
            return true;
        }

        return false;
    }

    // The amount tables give -1 for a size they do not know; paying it would take money away.
    private bool Refused()
    {
        if (type is Type.CURRENCY or Type.RESOURCES && amount < 0)
        {
            Debug.LogError("The reward " + asString + " has a negative amount and is not given");
            return true;
        }

        return false;
    }

    private void SendPickup(Vector3 sourcePosition, GameCharacter receiver, Action? onAnimationCompleted)
    {
        Pickup? pickup = type == Type.CURRENCY
            ? PickupManager.SpawnCurrencyPickup(sourcePosition, currency, amount, 0, Pickup.ExpiryMode.DESTROY, true)
            : PickupManager.SpawnResourcePickup(sourcePosition, resource, (int)Math.Truncate(amount), false, 0, Pickup.ExpiryMode.DESTROY);
        if (pickup == null)
        {
            onAnimationCompleted?.Invoke();
            return;
        }

        pickup.SendToCharacter(receiver, receiver.transformRightHand != null ? receiver.transformRightHand : receiver.Transform, onAnimationCompleted);
    }
}
