/*
 * Tests how rewards are valued, handed over and shown: instantly, by a flying pickup, through a
 * quest's completion or on the reward screen, and how the quest list follows active quests. The
 * constructor sets up the currency and resource databases and the pickup manager that these paths
 * look up. Most tests build a Reward, give it to a player and compare the player's balance with
 * the number of hand-over callbacks. Flying pickups pay only on landing, so those tests step
 * frames between giving and checking.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework.Currencies;
using Game.Tests.Toolkit.Screens;
using Game.Tests.World.Pickups;
using Game.Tests.World.Resources;
using Tolm.Components;
using Tolm.Core;
using Tolm.UI;

namespace Game.Tests.World.Quests;

public sealed class RewardTests : IDisposable
{
    private readonly TestEngine host = new();

    public RewardTests()
    {
        CurrencyFixture.Database();
        ResourceFixture.Database();
        PickupFixture.Manager();
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("money", 1, 10, 100, -1)]
    [InlineData("gems", 1, 5, 10, -1)]
    [InlineData("energy", 0, 0, 0, 0)]
    public void CurrencyAmounts_BySize(string currency, double small, double normal, double large, double other)
    {
        var reward = new Reward();
        // The cast value 3 is outside the named sizes and exercises the fallback, which is -1 for
        // money and gems; energy gives 0 for every size.
        var amounts = new[] { BaseReward.Size.SMALL, BaseReward.Size.NORMAL, BaseReward.Size.LARGE, (BaseReward.Size)3 }
            .Select(s => reward.GetCurrencyRewardAmount(new CurrencyReference(currency), s));

        Assert.Equal([small, normal, large, other], amounts);
        Assert.Equal(100d, reward.GetResourceRewardAmount(ResourceFixture.Wood, BaseReward.Size.LARGE));
    }

    [Theory]
    [InlineData(BaseReward.Type.CURRENCY, 25, 25d, 0d)]
    [InlineData(BaseReward.Type.RESOURCES, 7.8, 0d, 7d)]
    [InlineData(BaseReward.Type.CURRENCY, -1, 0d, 0d)]
    public void GiveInstant_CreditsTheReceiver_ButNeverANegativeAmount(BaseReward.Type type, double amount, double money, double wood)
    {
        var player = PickupFixture.Player(resources: true);
        var reward = new Reward { type = type, amount = amount, currency = new CurrencyReference("money"), resource = ResourceFixture.Wood };

        // With no receiver named, the reward goes to the player created above. Resources are
        // credited in whole units, so 7.8 wood becomes 7, while -1 money logs one error and
        // changes nothing.
        reward.GiveInstant(null);

        Assert.Equal((money, wood), (player.currencies!.money!.amount, player.resourceInventory!.GetAmount(ResourceFixture.Wood)));
        Assert.Equal(amount < 0 ? 1 : 0, host.Errors.Count());
    }

    [Fact]
    public void GiveInstant_OfACurrencyTheReceiverLacks_LogsAndGivesNothing()
    {
        var player = PickupFixture.Player();
        var reward = new Reward();
        // This player's inventory has no "coins", and the logged error must name that currency so
        // the faulty reward can be found.
        reward.MakeCurrencyReward(new CurrencyReference("coins"), 5);

        reward.GiveInstant(player);

        Assert.Single(host.Errors, e => e.Contains("coins", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(QuestReward.RewardType.NO_REWARD, BaseReward.Type.CURRENCY, 0d, 1)]
    [InlineData(QuestReward.RewardType.INSTANT, BaseReward.Type.CURRENCY, 10d, 1)]
    [InlineData(QuestReward.RewardType.PICKUP, BaseReward.Type.NONE, 0d, 1)]
    [InlineData(QuestReward.RewardType.PICKUP, BaseReward.Type.CURRENCY, 10d, 1)]
    public void QuestRewards_PayOnCompletion_AndReportTheHandOverOnce(QuestReward.RewardType mode, BaseReward.Type type, double money, int reported)
    {
        var player = PickupFixture.Player();
        var collected = 0;
        var quest = QuestTests.Quest("bones", 1, q =>
        {
            var reward = q.GameObject.AddComponent<QuestReward>();
            reward.rewardMode = mode;
            reward.reward.MakeCurrencyReward(new CurrencyReference("money"), BaseReward.Size.NORMAL);
            // Set after MakeCurrencyReward so that the row's type is the one that stands; the NONE
            // row then has an amount but nothing to pay.
            reward.reward.type = type;
            reward.onCollectedReward += () => collected++;
        });
        quest.SetActive();
        quest.AddProgress(1);
        // The quest does not complete by itself, so this call triggers the reward. The hand-over
        // is reported once in every mode, even when nothing is paid, so code waiting for it is not
        // left hanging.
        quest.TryToComplete();
        Assert.Same(quest.GetComponent<QuestReward>(), quest.reward);

        // Twelve frames give a pickup time to reach the player; the instant mode does not need
        // them.
        host.StepFrames(12);

        Assert.Equal((money, reported), (player.currencies!.money!.amount, collected));
    }

    [Fact]
    public void APickupReward_FliesFromItsPlace_AndReportsWhenItLands_AResourceFlyingAsItsOwnTransfer()
    {
        var player = PickupFixture.Player(resources: true);
        player.Transform.Position = new Vector3(5, 0, 0);
        var money = new Reward();
        money.MakeCurrencyReward(new CurrencyReference("money"), 30);
        var wood = new Reward();
        wood.MakeResourceReward(ResourceFixture.Wood, 3f);
        var landed = new List<string>();

        money.GiveUsingPickup(Vector3.Zero, player, () => landed.Add("money"));
        wood.GiveUsingPickup(Vector3.Zero, player, () => landed.Add("wood"));
        // The wood callback runs at once although wood was given second, because the resource is
        // added to the inventory immediately and only its display flies. Money is still 0 after 2
        // frames and is paid when its pickup lands, by frame 14.
        Assert.Equal(["wood"], landed);
        Assert.Equal(3d, player.resourceInventory!.GetAmount(ResourceFixture.Wood));
        host.StepFrames(2);
        Assert.Equal(0d, player.currencies!.money!.amount);
        host.StepFrames(12);

        Assert.Equal(["wood", "money"], landed);
        Assert.Equal(30d, player.currencies.money.amount);
    }

    [Fact]
    public void TheRewardScreen_ShowsTheReward_AndCreditsOnCollect_ButAnEmptyRewardShowsNothing()
    {
        var player = PickupFixture.Player();
        var screen = ScreenFixtures.Screen<UIQuestRewardScreen>(animated: false, setUp: s =>
        {
            s.rewardDisplay = s.panel!.AddComponent<UIReward>();
            s.rewardDisplay.lootAmount = s.panel.AddComponent<Text>();
        });
        Assert.Same(screen, UIQuestRewardScreen.instance);
        var collected = 0;

        // An empty reward runs the callback straight away and never opens the screen, so the
        // caller can continue without a click.
        screen.Show(new Reward { type = BaseReward.Type.NONE }, () => collected++);
        Assert.Equal((1, false), (collected, screen.isVisible));

        var reward = new Reward();
        reward.MakeCurrencyReward(new CurrencyReference("money"), 40);
        screen.Show(reward, () => collected++);
        Assert.True(screen.isVisible);
        // The expected text comes from the currency's own formatting, so the test holds whatever
        // that format is.
        Assert.Equal(new CurrencyReference("money").Format(40), screen.rewardDisplay!.lootAmount!.Value);
        screen.OnClickCollect();

        // The count of 2 includes the earlier empty reward; this reward adds one callback and 40
        // money.
        Assert.Equal((2, 40d), (collected, player.currencies!.money!.amount));
    }

    [Fact]
    public void TheQuestList_ShowsTheActiveQuests_AndARowFollowsItsQuestsProgress()
    {
        var root = new GameObject("Quests");
        // Kept inactive until the template row and list are wired, so the list does not start
        // without its listItem.
        root.SetActive(false);
        var row = new GameObject("Row");
        row.Transform.SetParent(root.Transform, false);
        var template = row.AddComponent<UIQuest>();
        template.title = row.AddComponent<Text>();
        template.completeTitleColor = new Color(0, 1, 0, 1);
        var numbers = new GameObject("Numbers");
        numbers.Transform.SetParent(row.Transform, false);
        template.progress = numbers.AddComponent<Text>();
        var list = root.AddComponent<UIQuestList>();
        list.listItem = template;
        root.SetActive(true);
        var first = QuestTests.Quest("a", 2, q => q.title = "First");
        var second = QuestTests.Quest("b", 2, q => q.title = "Second");

        first.SetActive();
        second.SetActive();
        Assert.Equal(["First", "Second"], list.list.Select(r => r.title!.Value));
        // Reaching the target turns the title green but keeps the row, since the quest is still
        // active; only TryToComplete below removes it.
        first.AddProgress(2);

        Assert.Equal(("2 / 2 Bones", new Color(0, 1, 0, 1)), (list.list[0].progress!.Value, list.list[0].title!.Color));
        first.TryToComplete();
        Assert.Equal(["Second"], list.list.Select(r => r.title!.Value));
    }
}
