using Tolm.Core;

/// <summary>A levelled thing that the player buys with a currency, or is granted for a rewarded video.</summary>
public interface IPurchasable
{
    /// <summary>Raised after every level change.</summary>
    event Action? onLevelChanged;

    void RaiseOnLevelChanged();

    CurrencyReference purchaseCurrency { get; }

    /// <summary>The level is above 0.</summary>
    bool isPurchased { get; }

    bool isMaxLevel { get; }

    int currentLevel { get; }

    /// <summary>The highest level; 0 or less means none.</summary>
    int maxLevel { get; }

    /// <summary>The cost of the current level.</summary>
    double purchaseCost { get; }

    /// <summary>The level can still be raised; says nothing about money.</summary>
    bool canBuyPurchasebleItem { get; }

    /// <summary>The item lets a rewarded video stand in for paying.</summary>
    bool canOfferRVPurchasebleItem { get; }

    /// <summary>One level up without payment.</summary>
    void BuyPurchaseableItem();
}
