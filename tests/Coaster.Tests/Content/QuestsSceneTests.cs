/*
 * Plays the quest scene from the first meeting to the reward, with a restart in the middle. The
 * first harness takes the quest from the giver and gathers two of the three bones; the second
 * opens the same folder, must find that progress again, gathers the last bone and returns for the
 * coins. The helpers at the end look up the scene's objects afresh, because those of the first
 * harness do not carry over to the second. A windowed test then checks by colour that the main
 * figures are drawn.
 */
using Coaster.Content;
using Engine;
using Tolm.Components;

namespace Coaster.Tests.Content;

public class QuestsSceneTests
{
    [Fact]
    public void TheGiversQuest_AndTheTutorial_ResumeWhereTheyWereAfterARestart_AndTheReturnPaysFlyingCoins()
    {
        using var folder = new TemporaryFolder();
        // The block disposes the first harness before the second one opens the folder, so what the
        // second sees has come through storage.
        using (var test = new SceneHarness(QuestsScene.Name, folder.Path))
        {
            test.Step();
            var (player, quest, helper) = Scene();
            var (meet, bone) = Steps();
            // Only the meeting step runs at first; the bone step has to wait for it.
            Assert.Equal((true, false), (meet.isStarted, bone.isStarted));
            Assert.Single(HelpArrow.instance!.targets);
            Assert.All(helper.items, b => Assert.False(b.ActiveSelf));

            // Opening the missions screen offers the first three, so the bones gathered count towards the first.
            test.Press(KeyCode.M);
            Assert.Equal(["Gather bones", "Walk about", "Visit the giver"], Missions().list!.list.Select(r => r.title!.Value));
            test.Press(KeyCode.M);
            Assert.False(Missions().isVisible);

            // The giver freezes the player for its two lines, then assigns the quest and the bones appear.
            test.Steer(player, () => QuestsScene.GiverPosition, () => player.isFrozen);
            // Being frozen comes first and the quest later: the giver's lines are still running
            // here, so the quest must not be active yet.
            Assert.False(quest.active);
            Assert.True(test.SettleUntil(() => quest.active, 1500), "no quest within 1500 frames");
            Assert.False(player.isFrozen);
            Assert.All(helper.items, b => Assert.True(b.ActiveSelf));
            Assert.Equal((true, true, false), (meet.isCompleted, bone.isStarted, bone.isCompleted));
            Assert.Contains(quest, Quest.activeQuests);

            // Two of the three bones are taken, which leaves the quest and the bone step
            // unfinished for the restart to bring back.
            foreach (var item in helper.items.Take(2))
            {
                test.Steer(player, () => item.Transform.Position, () => !item.ActiveSelf);
            }

            Assert.Equal(2d, quest.progressValue);
            Assert.False(bone.isCompleted);
            Assert.Empty(Problems(test));
        }

        using var again = new SceneHarness(QuestsScene.Name, folder.Path);
        again.Step();
        var (player2, quest2, helper2) = Scene();
        var (meet2, bone2) = Steps();
        Assert.Equal((true, 2d), (quest2.active, quest2.progressValue));
        // The two bones gathered before the restart stay hidden and only the third is there to be
        // picked up.
        Assert.Equal([false, false, true], helper2.items.Select(b => b.ActiveSelf));
        Assert.Equal((true, true, false), (meet2.isCompleted, bone2.isStarted, bone2.isCompleted));
        Assert.Equal("findBone", Assert.Single(HelpArrow.instance!.targets).id);
        // The mark shows because the first mission, Gather bones, has met its goal across both
        // sessions.
        Assert.True(UIMissionButton.instance!.exclamationMark!.ActiveSelf);

        var last = helper2.items[^1];
        again.Steer(player2, () => last.Transform.Position, () => !last.ActiveSelf);
        Assert.True(bone2.isCompleted);
        // The last bone only makes the quest ready; it stays active until the player is back with
        // the giver.
        Assert.True(quest2.readyToComplete);

        // Back at the giver: the quest completes, its coins fly from the giver's hand, and its thanks unfreeze the player.
        again.Steer(player2, () => QuestsScene.GiverPosition, () => !quest2.active);
        Assert.True(player2.isFrozen);
        // The coins are still in flight when the quest ends, so the balance is 0 now and reaches
        // 25 only by the time the player is free to move.
        Assert.Equal(0d, player2.currencies!.money!.amount);
        Assert.NotNull(EngineObject.FindObjectOfType<PickupCurrency>());
        Assert.True(again.SettleUntil(() => !player2.isFrozen, 700), "the player stays frozen after 700 frames");
        Assert.Equal(25d, player2.currencies.money.amount);
        Assert.DoesNotContain(quest2, Quest.activeQuests);

        // Only the bone mission met its goal, and completing it offers the fourth.
        again.Press(KeyCode.M);
        var screen = Missions();
        Assert.True(screen.isVisible);
        var rows = screen.list!.list;
        Assert.Equal([true, false, false], rows.Select(r => r.completeBase!.ActiveSelf));
        // Claiming the first row removes it, moves the other two up and adds the fourth mission at
        // the end; its own reward lifts the balance above the quest's 25.
        rows[0].completeButton!.OnClick.Invoke();
        Assert.Equal(["Walk about", "Visit the giver", "Gather more bones"], screen.list.list.Select(r => r.title!.Value));
        Assert.True(player2.currencies.money.amount > 25d);
        Assert.Empty(Problems(again));
    }

    /// <summary>
    /// Finds the objects of the scene now loaded, so it must be called again after each new harness
    /// and only once a step has set the scene up.
    /// </summary>
    private static (PlayerCharacter, ManualProgressQuest, QuestHelperCollectItems) Scene()
    {
        var quest = EngineObject.FindObjectOfType<QuestsDemo>()!.quest!;
        return (PlayerCharacter.localPlayer!, quest, quest.GetComponent<QuestHelperCollectItems>()!);
    }

    private static UIMissionScreen Missions() => EngineObject.FindObjectOfType<QuestsDemo>()!.missions!;

    private static (OnboardingStep, OnboardingStep) Steps()
    {
        var steps = EngineObject.FindObjectOfType<OnboardingDatabase>()!.list;
        return (steps.Single(s => s.type == QuestsScene.MeetStep), steps.Single(s => s.type == QuestsScene.BoneStep));
    }

    /// <summary>
    /// Warnings count as problems too, not only errors.
    /// </summary>
    private static IEnumerable<string> Problems(SceneHarness test) =>
        test.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message);

    [Collection(WindowCollection.Name)]
    public sealed class InTheWindow : IDisposable
    {
        private readonly TemporaryFolder data = new();

        public void Dispose() => data.Dispose();

        [WindowFact]
        public void TheGreenGiver_ThePinkPlayer_AndTheYellowArrow_AreInTheWindowsScreenshot()
        {
            var pixels = WindowScreenshotTests.ScenePixels(QuestsScene.Name, 120, data.Path);

            // Each figure is recognised by ranges of its colour channels and a least number of
            // pixels, so shading may vary but a missing figure fails.
            Assert.True(pixels.Count(p => p.R < 90 && p.G > 140 && p.B < 100) > 300, "the green giver");
            Assert.True(pixels.Count(p => p.R > 180 && p.G < 90 && p.B > 150) > 300, "the pink player");
            Assert.True(pixels.Count(p => p.R > 220 && p.G > 200 && p.B < 60) > 50, "the yellow arrow");
        }
    }
}
