/*
 * Covers how missions are assigned, progressed, completed, paid and restored through the manager,
 * the mission screen and the button that shows a notice. Setup registers currencies, five mission
 * entries and a player; Scene then builds the three objects on top of that, so it must come
 * second. Opening the screen assigns missions until three are active, ProgressMission advances
 * them, and clicking a row's button completes one. Row and Shown translate between the rows on
 * screen and the indices in the manager's mission list.
 */
using Engine;
using Game.Tests.Framework.Currencies;
using Game.Tests.Toolkit.Screens;
using Game.Tests.World.Characters;
using Tolm.Core;

namespace Game.Tests.World.Missions;

public sealed class MissionTests : IDisposable
{
    private readonly TestEngine host = new();

    public MissionTests() => Setup();

    public void Dispose() => host.Dispose();

    [Fact]
    public void OpeningTheScreen_OffersTheFirstThree_AndCompletingOne_OffersTheNextInListOrder()
    {
        var (manager, screen, _) = Scene(5);
        Assert.Empty(manager.activeMissions);

        screen.Show();
        Assert.Equal([0, 1, 2], Shown(screen));
        manager.ProgressMission("m1", 1);
        // Builds the rows again after the progress, so the button clicked next belongs to a row
        // made from the new state.
        screen.list!.BuildList();
        Row(screen, 1).completeButton!.OnClick.Invoke();

        // Mission 1 has left and mission 3 fills the free place; the rows follow list order.
        Assert.Equal([0, 2, 3], Shown(screen));
        // Scene left the reward type and size at their defaults, which pay 1 money.
        Assert.Equal(1d, CharacterFixturePlayer.currencies!.money!.amount);
    }

    [Theory]
    [InlineData(MissionManager.Mission.RewardType.CURRENCY_GEMS, BaseReward.Size.LARGE, 0d, 10d)]
    [InlineData(MissionManager.Mission.RewardType.CURRENCY_MONEY, BaseReward.Size.NORMAL, 10d, 0d)]
    public void ACompletedMission_PaysItsCurrencyBySize(MissionManager.Mission.RewardType type, BaseReward.Size size, double money, double gems)
    {
        var (manager, screen, _) = Scene(1, m =>
        {
            m.rewardType = type;
            m.rewardSize = size;
        });
        screen.Show();
        manager.ProgressMission("m0", 1);
        screen.list!.BuildList();

        Row(screen, 0).completeButton!.OnClick.Invoke();

        var wallet = CharacterFixturePlayer.currencies!;
        // Both currencies are compared, so a reward paid into the wrong one fails as well.
        Assert.Equal((money, gems), (wallet.money!.amount, wallet.Get("gems")!.amount));
    }

    [Fact]
    public void Progress_CountsOnlyForAssignedMissionsBelowTheirGoal_AndReachingItShowsTheNotice()
    {
        var (manager, screen, button) = Scene(4);
        // The screen has not been opened, so m0 is not assigned yet and this progress is dropped,
        // not kept for later.
        manager.ProgressMission("m0", 1);
        Assert.Equal(0d, manager.missions[0].quest!.progress);
        // Opening assigns m0 to m2, and they stay assigned after hiding. m3 is left out as the
        // fourth.
        screen.Show();
        screen.Hide();
        Assert.False(button.exclamationMark!.ActiveSelf);

        manager.ProgressMission("m0", 1);
        // The goal is 1 and already reached, so this call must leave the progress at 1.
        manager.ProgressMission("m0", 1);
        manager.ProgressMission("m3", 1);

        Assert.True(button.exclamationMark.ActiveSelf);
        Assert.Equal((1d, 0d), (manager.missions[0].quest!.progress, manager.missions[3].quest!.progress));
        Assert.True(manager.hasCompletedMissions);
    }

    [Fact]
    public void TheCompleteButton_BelowTheGoal_DisablesItself_UntilTheListIsBuiltAgain()
    {
        var (_, screen, _) = Scene(1);
        screen.Show();
        var button = Row(screen, 0).completeButton!;

        // Progress is 0 of 1, so the click completes nothing and only switches the button off.
        button.OnClick.Invoke();

        Assert.False(button.Enabled);
        Assert.Equal("0", Row(screen, 0).progress!.Value);
        screen.list!.BuildList();
        // Row is called again here, so the check reads the list as it stands after building.
        Assert.True(Row(screen, 0).completeButton!.Enabled);
    }

    [Fact]
    public void AfterARestart_ProgressAndAssignmentComeBack_AndOpeningTopsUpToThree()
    {
        using var folder = new TemporaryFolder();
        using (var first = new TestEngine(folder.Path))
        {
            // The database and player made by the constructor belong to the other engine, so each
            // engine here runs Setup for itself.
            Setup();
            var (manager, screen, _) = Scene(5);
            screen.Show();
            // m2 reaches its goal but is never completed, which leaves a finished, unclaimed
            // mission to restore.
            manager.ProgressMission("m2", 1);
            manager.ProgressMission("m0", 1);
            screen.list!.BuildList();
            Row(screen, 0).completeButton!.OnClick.Invoke();
            Assert.Equal("mission 3-3", manager.missions[3].quest!.id);
        }

        using var second = new TestEngine(folder.Path);
        Setup();
        var (again, reopened, _) = Scene(5);
        second.Step();
        // Mission 0 was completed and mission 3 took its place before the restart. The three
        // active ones are back before the screen is opened.
        Assert.Equal([1, 2, 3], again.activeMissions.Select(m => again.missions.IndexOf(m)));
        Assert.True(again.missions[0].quest!.completed);
        Assert.Equal(1d, again.missions[2].quest!.progress);

        // Completes mission 1 directly on its quest, without the screen, leaving 2 and 3 active.
        // Opening then has one place to fill, and mission 4 takes it.
        again.missions[1].quest!.progressValue = 1;
        again.missions[1].quest!.TryToComplete();
        reopened.Show();
        Assert.Equal([2, 3, 4], Shown(reopened));
    }

    /// <summary>
    /// Needs a player to exist, which Setup ensures.
    /// </summary>
    private static PlayerCharacter CharacterFixturePlayer => PlayerCharacter.localPlayer!;

    private static void Setup()
    {
        CurrencyFixture.Database();
        var go = new GameObject("Missions Database");
        // Stays inactive until the list is filled, so the database wakes with all five entries.
        go.SetActive(false);
        var database = go.AddComponent<MissionDatabase>();
        for (var i = 0; i < 5; i++)
        {
            var data = DataAsset.CreateInstance<MissionData>();
            data.type = "m" + i;
            data.title = "mission " + i;
            database.list.Add(data);
        }

        go.SetActive(true);
        CharacterFixture.Player();
    }

    /// <summary>
    /// Builds the button, the manager and the screen, each inactive until its fields are set. The
    /// count may be at most 5, since mission i refers to the database entry "m" + i. setUp can
    /// change each mission before it joins the manager.
    /// </summary>
    private static (MissionManager, UIMissionScreen, UIMissionButton) Scene(int count, Action<MissionManager.Mission>? setUp = null)
    {
        var buttonObject = new GameObject("Missions Button");
        buttonObject.SetActive(false);
        var button = buttonObject.AddComponent<UIMissionButton>();
        button.exclamationMark = new GameObject("!");
        buttonObject.SetActive(true);

        var managerObject = new GameObject("Missions");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<MissionManager>();
        for (var i = 0; i < count; i++)
        {
            // A goal of 1 lets a single ProgressMission call finish any mission.
            var mission = new MissionManager.Mission { type = new MissionDataReference("m" + i), goal = 1 };
            setUp?.Invoke(mission);
            manager.missions.Add(mission);
        }

        managerObject.SetActive(true);
        var screen = ScreenFixtures.Screen<UIMissionScreen>(animated: false, setUp: s =>
        {
            var listObject = new GameObject("List");
            listObject.SetActive(false);
            listObject.Transform.SetParent(s.panel!.Transform, false);
            // This row is the template for the list's items, so the text and button that tests
            // read must be attached to it.
            var row = new GameObject("Row");
            row.Transform.SetParent(listObject.Transform, false);
            var template = row.AddComponent<UIMission>();
            template.progress = row.AddComponent<Text>();
            template.completeButton = row.AddComponent<Button>();
            s.list = listObject.AddComponent<UIMissionList>();
            s.list.listItem = template;
            listObject.SetActive(true);
        });
        return (manager, screen, button);
    }

    /// <summary>
    /// Fails if the mission is not on screen or is there twice. Look the row up again after
    /// BuildList instead of keeping an old one.
    /// </summary>
    private static UIMission Row(UIMissionScreen screen, int mission) =>
        screen.list!.list.Single(r => r.data == MissionManager.instance!.missions[mission]);

    /// <summary>
    /// Gives mission indices in display order, so comparing with a list checks both which missions
    /// are shown and their order.
    /// </summary>
    private static List<int> Shown(UIMissionScreen screen) => [.. screen.list!.list.Select(r => MissionManager.instance!.missions.IndexOf(r.data))];
}
