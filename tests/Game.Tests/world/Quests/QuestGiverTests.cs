/*
 * Drives a quest giver through assignment, completion, rewards and idle thoughts by raising its
 * interaction directly instead of moving the player. Giver builds the quest first and then the
 * giver that refers to it, and Player adds the speech bubble the player's own lines need. Dialogue
 * runs over engine frames, so the tests step a set number of frames and check on both sides of the
 * moment the player is released. Quests go through QuestTests.Quest with a target of 1, so one
 * unit of progress is enough to finish them.
 */
using Engine;
using Game.Tests.Framework.Currencies;
using Game.Tests.World.Characters;
using Tolm.Components;
using Tolm.Core;

namespace Game.Tests.World.Quests;

public sealed class QuestGiverTests : IDisposable
{
    private readonly TestEngine host = new();

    public QuestGiverTests() => CurrencyFixture.Database();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheFirstVisit_AssignsThroughTheDialogueOnce_WithThePlayerFrozenUntilItsLastLine()
    {
        var player = Player();
        var (giver, quest) = Giver();
        host.Step();

        Visit(giver, player);
        Assert.Equal((true, true, false), (giver.dialog != null, player.isFrozen, quest.active));
        // A second visit while the dialogue runs must neither release the player nor restart the
        // lines: the quest is still unassigned after 46 frames and assigned by frame 50.
        Visit(giver, player);
        Assert.True(player.isFrozen);
        host.StepFrames(46);
        Assert.False(quest.active);
        host.StepFrames(4);

        Assert.True(quest.active);
        Assert.False(player.isFrozen);
        Visit(giver, player);
        Assert.True(quest.active);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheVisitAtTheTarget_Completes_AndTheRewardsHandOverClosesTheStory(bool reward)
    {
        var player = Player();
        var (giver, quest) = Giver(reward);
        host.Step();
        // Assigning and filling the quest directly skips the opening dialogue, so the next visit
        // finds the target already reached.
        quest.SetActive();
        quest.AddProgress(1);

        Visit(giver, player);
        // Completion happens on the visit itself, while the player stays frozen for the closing
        // line and the point cannot be used; release falls between frames 22 and 26.
        Assert.False(quest.active);
        Assert.False(giver.interactionPoint!.GetInteractible());
        Assert.True(player.isFrozen);
        host.StepFrames(22);
        Assert.True(player.isFrozen);
        host.StepFrames(4);

        Assert.False(player.isFrozen);
        Assert.Equal(reward ? 10d : 0d, player.currencies!.money!.amount);
    }

    [Fact]
    public void WithAutoComplete_TheQuestEndsByItself_AndLaterVisitsDoNothing()
    {
        var player = Player();
        var (giver, quest) = Giver(autoComplete: true);
        host.Step();
        quest.SetActive();
        quest.AddProgress(1);
        var completions = 0;
        // Subscribed after the progress that already completed the quest, so the counter sees only
        // completions caused by the visit.
        quest.onComplete += () => completions++;

        Visit(giver, player);

        Assert.Equal(0, completions);
        Assert.True(quest.completed);
    }

    [Fact]
    public void IdleThoughts_ComeEvery20To39SecondsOfRealTime_FromTheListOfTheQuestsState()
    {
        // A fixed seed makes the random waits the same on every run.
        GameRandom.InitState(11);
        var (giver, _) = Giver();
        var shownAt = new List<double>();
        var lines = new List<string>();
        // The step limit ends the loop even if no thought ever appears; the count check below then
        // fails.
        for (var i = 0; i < 400 && shownAt.Count < 2; i++)
        {
            host.Step();
            if (giver.dialog!.dialog.Length > 0)
            {
                shownAt.Add(host.Engine.Clock.RealtimeSinceStartup);
                lines.Add(giver.dialog.dialog);
                // Clearing the text lets the next thought be noticed; otherwise the same line
                // would be counted again on the following step.
                giver.dialog.dialog = "";
            }
        }

        Assert.Equal(["Where are my bones?", "Where are my bones?"], lines);
        Assert.Equal(2, shownAt.Count);
        Assert.InRange(shownAt[0], 20, 40);
        Assert.InRange(shownAt[1] - shownAt[0], 20, 40);
    }

    private static void Visit(QuestDialogInteraction giver, PlayerCharacter player) => giver.interactionPoint!.RaiseBeginInteraction(player.GameObject);

    private static PlayerCharacter Player() => CharacterFixture.Character<PlayerCharacter>(setUp: p =>
    {
        p.useCharacterDialogModule = true;
        CharacterRig.AddBubble(p.GameObject);
    });

    private static (QuestDialogInteraction, ManualProgressQuest) Giver(bool reward = false, bool autoComplete = false)
    {
        var quest = QuestTests.Quest("bones", 1, q =>
        {
            q.autoComplete = autoComplete;
            if (reward)
            {
                var questReward = q.GameObject.AddComponent<QuestReward>();
                questReward.rewardMode = QuestReward.RewardType.INSTANT;
                questReward.reward.MakeCurrencyReward(new CurrencyReference("money"), 10);
            }
        });
        var go = new GameObject("Giver");
        // The object stays inactive while it is wired, so its components find the quest, bubble
        // and lines already set when they are activated.
        go.SetActive(false);
        var giver = go.AddComponent<QuestDialogInteraction>();
        giver.interactionPoint = go.AddComponent<BaseInteraction>();
        giver.dialog = CharacterRig.AddBubble(go);
        giver.quest = quest;
        giver.dialogOnAssign = ["Find my bones", "Please"];
        giver.dialogWhenAssigned = ["Still looking?"];
        giver.dialogAfterReward = ["Thank you"];
        giver.playerDialogAfterAssign = ["On it"];
        giver.randomThoughtsBeforeAssigned = ["Where are my bones?"];
        go.SetActive(true);
        return (giver, quest);
    }
}
