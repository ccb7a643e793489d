/*
 * Drives a quest from visits, choosing the step from two facts: whether the quest is active and
 * whether its target is met. OnBegin subscribes to the quest's and reward's events, and OnDestroy
 * takes those handlers off again. A visit only assigns the quest or asks it to complete; the
 * closing steps run from the events, so they also follow when the quest completes by itself. Say
 * speaks through the giver's dialog and Think through a character's, and both run their follow-up
 * at once when there is no dialog.
 */
using System.Collections;
using Engine;

namespace Tolm.Components;

/// <summary>
/// A quest giver: the first visit assigns its quest through a dialogue (the player frozen meanwhile), later visits
/// comment on it or complete it, and its reward closes the story with more lines. It thinks idle lines now and then.
/// </summary>
/// <remarks>Main thread only. Lines last 5 s each; idle thoughts come every 20 to 39 s of real time.</remarks>
public class QuestDialogInteraction : DynamicInteractionEntity
{
    private const float LineTime = 5f;

    public CharacterDialog? dialog;
    public Quest? quest;
    public List<string> dialogOnAssign = [];
    public List<string> dialogWhenAssigned = [];
    public List<string> dialogAfterReward = [];
    public List<string> playerDialogAfterAssign = [];
    public List<string> playerDialogWhenCompleted = [];
    public List<string> playerDialogAfterReward = [];
    public List<string> randomThoughtsBeforeAssigned = [];
    public List<string> randomThoughtsWhileAssigned = [];
    public List<string> randomThoughtsAfterCompleted = [];

    /// <summary>
    /// Set when the opening lines begin, so another visit during them neither restarts the lines
    /// nor freezes the player again.
    /// </summary>
    [NonSerialized]
    public bool isAssigningQuest;

    public bool hasReward => quest != null && quest.reward != null;

    public override void OnPlayerBeginInteract(GameCharacter character)
    {
        base.OnPlayerBeginInteract(character);
        if (quest == null || character == null)
        {
            return;
        }

        if (!quest.active && !quest.readyToComplete)
        {
            if (isAssigningQuest)
            {
                return;
            }

            isAssigningQuest = true;
            character.SetFrozen(true, Transform.Position);
            // Assignment waits for the last line. Without a dialog the callback runs at once, so
            // the quest is still assigned and the player released.
            Say(dialogOnAssign, () =>
            {
                quest.SetActive();
                character.SetFrozen(false);
                Think(character, playerDialogAfterAssign, null);
            });
        }
        else if (quest.active && !quest.readyToComplete)
        {
            Say(dialogWhenAssigned, null);
        }
        else if (quest.readyToComplete && !quest.autoComplete)
        {
            // Raises onComplete, which leads to Completed. A quest that is already completed also
            // reaches this branch, but TryToComplete returns false for it because it is no longer
            // active.
            quest.TryToComplete();
        }
    }

    protected override void OnBegin()
    {
        base.OnBegin();
        if (quest == null)
        {
            Debug.LogError("The quest giver '" + GameObject.Name + "' has no quest", this);
            return;
        }

        if (interactionPoint != null)
        {
            // Off only when the quest is inactive with its target met, which means completed; a
            // giver whose quest was finished earlier therefore starts closed, as Completed leaves
            // it.
            interactionPoint.SetInteractible(!(!quest.active && quest.readyToComplete));
        }

        quest.onComplete += Completed;
        quest.onProgressComplete += TargetReached;
        var reward = quest.reward;
        if (reward != null)
        {
            reward.onCollectedReward += RewardCollected;
        }

        StartCoroutine(IdleThoughts());
    }

    protected override void OnDestroy()
    {
        if (quest != null)
        {
            quest.onComplete -= Completed;
            quest.onProgressComplete -= TargetReached;
            var reward = quest.reward;
            if (reward != null)
            {
                reward.onCollectedReward -= RewardCollected;
            }
        }

        base.OnDestroy();
    }

    private static void Think(GameCharacter? character, List<string> lines, Action? then)
    {
        if (character != null && character.dialog != null)
        {
            character.dialog.ShowSeries(lines, then, true, LineTime, CharacterDialog.DialogType.THOUGHT);
        }
        else
        {
            then?.Invoke();
        }
    }

    /// <summary>
    /// The follow-up must run even without a dialog, because assigning the quest and unfreezing the
    /// player both depend on it.
    /// </summary>
    private void Say(List<string> lines, Action? then)
    {
        if (dialog != null)
        {
            dialog.ShowSeries(lines, then, false, LineTime, CharacterDialog.DialogType.SPEECH);
        }
        else
        {
            then?.Invoke();
        }
    }

    private void Completed()
    {
        var player = PlayerCharacter.localPlayer;
        if (player != null)
        {
            player.SetFrozen(true, Transform.Position);
        }

        if (interactionPoint != null)
        {
            interactionPoint.SetInteractible(false);
        }

        // The reward's hand-over ends the story and unfreezes the player; without a reward it ends now.
        if (!hasReward)
        {
            RewardCollected();
        }
    }

    private void TargetReached() => Think(PlayerCharacter.localPlayer, playerDialogWhenCompleted, null);

    /// <summary>
    /// Reached from the reward's event, or straight from Completed when the quest has no reward
    /// component. A reward in NO_REWARD mode still raises the event, so the closing lines are
    /// spoken then too.
    /// </summary>
    private void RewardCollected() => Say(dialogAfterReward, () =>
    {
        var player = PlayerCharacter.localPlayer;
        if (player != null)
        {
            player.SetFrozen(false);
            Think(player, playerDialogAfterReward, null);
        }
    });

    private IEnumerator IdleThoughts()
    {
        while (true)
        {
            // The wait comes before the first thought, and real time keeps it running when game
            // time is slowed or paused.
            yield return new WaitForSecondsRealtime(GameRandom.Range(20, 40));
            var lines = IdleLines();
            if (lines != null && lines.Count > 0 && dialog != null)
            {
                dialog.Show(lines.RandomItem()!, false, LineTime, CharacterDialog.DialogType.THOUGHT);
            }
        }
    }

    /// <summary>
    /// Null means silence. With a target of 5, an active quest at 3 gives the while-assigned lines,
    /// at 5 it gives null until it is completed, and then the after-completed lines.
    /// </summary>
    private List<string>? IdleLines()
    {
        if (quest == null)
        {
            return null;
        }

        if (!quest.active && !quest.readyToComplete)
        {
            return randomThoughtsBeforeAssigned;
        }

        if (quest.active && !quest.readyToComplete)
        {
            return randomThoughtsWhileAssigned;
        }

        return !quest.active ? randomThoughtsAfterCompleted : null;
    }
}
