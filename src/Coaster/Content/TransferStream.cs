using Engine;
using Tolm.Core;

namespace Coaster.Content;

/// <summary>
/// Pays <see cref="coinsPerTransfer"/> of a currency into <see cref="wallet"/> every <see cref="interval"/> seconds, flown
/// from this object by the wallet's own transfer effect; each coin that lands adds one to <see cref="stack"/>, which
/// starts again when full.
/// </summary>
public sealed class TransferStream : Behaviour
{
    public EntityCurrencyInventory? wallet;
    public CurrencyReference currency = new("money");
    public ObjectStackRenderer? stack;
    public float interval = 0.5f;
    public int coinsPerTransfer = 8;

    private float wait;

    protected override void Start()
    {
        if (wallet != null)
        {
            wallet.onDisplayedItemAdded += CoinLanded;
        }
    }

    protected override void Update()
    {
        wait -= Time.DeltaTime;
        if (wait > 0 || wallet == null)
        {
            return;
        }

        wait = interval;
        wallet.AddAmount(currency, coinsPerTransfer, Transform);
    }

    protected override void OnDestroy()
    {
        if (wallet != null)
        {
            wallet.onDisplayedItemAdded -= CoinLanded;
        }
    }

    private void CoinLanded(CurrencyQuantity landed)
    {
        if (stack == null)
        {
            return;
        }

        stack.SetCount(stack.count >= stack.maxItems ? 1 : stack.count + 1);
    }
}
