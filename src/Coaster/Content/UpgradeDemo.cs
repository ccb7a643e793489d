using Engine;
using Tolm.Core;
using Tolm.UI;

namespace Coaster.Content;

/// <summary>
/// Drives the upgrades development scene: the bank is the local player, the row is bound to its upgrade once the
/// player exists (as the game binds its buttons), and a wage pays money into the bank every second.
/// </summary>
public sealed class UpgradeDemo : Behaviour
{
    public PlayerCharacter? bank;

    public UIUpgrade? row;

    public Upgrade? upgrade;

    /// <summary>Money paid into the bank per second of game time.</summary>
    public double wage = 4;

    [NonSerialized]
    private float paidUntil;

    protected override void Start()
    {
        if (bank == null || row == null || upgrade == null)
        {
            Debug.LogError("The upgrade demo is missing its bank, row or upgrade.", this);
            return;
        }

        var boundRow = row;
        var bound = upgrade;
        BasePlayerCharacter.DoWhenLocalPlayerExists(() => boundRow.SetUpgrade(bound));
    }

    protected override void Update()
    {
        var money = bank != null && bank.currencies != null ? bank.currencies.money : null;
        if (money is null || Time.GameTime - paidUntil < 1)
        {
            return;
        }

        paidUntil += 1;
        money.Add(wage);
    }
}
