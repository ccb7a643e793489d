/*
 * Covers the life of a quest from assignment through progress to completion, with its saved
 * record, its display text and the shared static list of active quests. The Quest factory is also
 * used by the other quest and reward tests; it activates the object only after the id, target and
 * custom set-up are in place, since activation loads the saved record. Record subscribes to the
 * four events to capture their order, and Stored reads the raw saved text.
 */
using System.Globalization;
using Engine;
using Tolm.Components;

namespace Game.Tests.World.Quests;

public sealed class QuestTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(true, "{\"active\":false,\"progress\":3}")]
    [InlineData(false, "{\"active\":true,\"progress\":3}")]
    public void AManualQuest_ProgressesToItsTarget_RaisingEachEventOnce_AndSavesItsRecord(bool autoComplete, string record)
    {
        // Reaching the target ends the quest by itself only with autoComplete; without it, the
        // record stays active at progress 3 until someone calls TryToComplete.
        var quest = Quest("bones", 3, q => q.autoComplete = autoComplete);
        var events = Record(quest);
        quest.SetActive();
        Assert.Equal("{\"active\":true,\"progress\":0}", Stored("bones"));

        for (var i = 0; i < 3; i++)
        {
            quest.AddProgress(1);
        }

        Assert.Equal(["assigned", "progress", "progress", "progress", "progressComplete", .. autoComplete ? ["complete"] : Array.Empty<string>()], events);
        Assert.Equal(record, Stored("bones"));
        Assert.Equal(autoComplete, quest.completed);
    }

    [Fact]
    public void TryToComplete_CompletesAnActiveQuestAtItsTarget_Once()
    {
        var quest = Quest("bones", 2);
        var events = Record(quest);
        // The first call fails because the quest is not yet assigned, and the one after success
        // fails because it is no longer active.
        Assert.False(quest.TryToComplete());
        quest.SetActive();
        quest.AddProgress(2);

        Assert.True(quest.TryToComplete());
        Assert.False(quest.TryToComplete());

        Assert.Single(events, e => e == "complete");
        Assert.Equal("{\"active\":false,\"progress\":2}", Stored("bones"));
        Assert.Empty(Tolm.Components.Quest.activeQuests);
    }

    [Fact]
    public void AddProgress_BeforeAssignmentOrAtTheTarget_ChangesAndSavesNothing()
    {
        var quest = Quest("bones", 1);
        quest.AddProgress(1);
        // Null here means the key was never written, so the early progress did not even save a
        // zero.
        Assert.Null(Stored("bones"));

        quest.SetActive();
        quest.AddProgress(1);
        quest.AddProgress(1);

        Assert.Equal(1d, quest.progress);
    }

    [Fact]
    public void AQuestWhoseTargetIsMet_IsNeverAssigned()
    {
        // Progress 0 already meets a target of 0, so SetActive leaves the quest inactive and
        // writes nothing.
        var quest = Quest("free", 0);

        quest.SetActive();

        Assert.False(quest.active);
        Assert.Null(Stored("free"));
    }

    [Theory]
    [InlineData("{\"active\":true,\"progress\":2.5}", true, 2d)]
    [InlineData("{\"progress\":4.9}", false, 4d)]
    [InlineData("", false, 0d)]
    public void Loading_ReadsActiveAndWholeProgress(string record, bool active, double progress)
    {
        if (record.Length > 0)
        {
            // The record must exist before the quest is created, because it is read on activation.
            // Fractions are dropped, so 2.5 loads as 2 and 4.9 as 4, and a missing active field
            // reads as false.
            Prefs.SetString("quest.bones", record);
        }

        var quest = Quest("bones", 5);

        Assert.Equal((active, progress), (quest.active, quest.progress));
    }

    [Fact]
    public void ProgressString_JoinsPrefixNumbersAndSuffix_InTheCurrentCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        // German formatting writes 7.5 as "7,5". The culture belongs to the thread and would leak
        // into later tests, hence the restore in the finally block.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var quest = Quest("bones", 5, q => q.progressValue = 2);
            Assert.Equal("2 / 5 Bones", quest.progressString);
            quest.progressTargetValue = 7.5;
            quest.progressPrefix = "Found ";
            Assert.Equal("Found 2 / 7,5 Bones", quest.progressString);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void TheActiveList_HoldsEachAssignedQuestOnce_GetsLoadedOnesBack_AndDropsDestroyedOnes()
    {
        Prefs.SetString("quest.stored", "{\"active\":true,\"progress\":1}");
        var changes = 0;
        Tolm.Components.Quest.onActiveQuestListChanged += () => changes++;
        var stored = Quest("stored", 5);
        var fresh = Quest("fresh", 5);
        fresh.SetActive();
        host.Step();
        fresh.OnAssigned();

        // The loaded quest stands after the fresh one, so it joins the list during the step and
        // not when it is created. Calling OnAssigned again adds no second entry, yet the change
        // event has fired four times for two entries, so listeners must accept repeated notices.
        Assert.Equal([fresh, stored], Tolm.Components.Quest.activeQuests);
        Assert.Equal(4, changes);
        EngineObject.Destroy(fresh.GameObject);
        host.Step();

        Assert.Equal([stored], Tolm.Components.Quest.activeQuests);
        Assert.Equal(5, changes);
    }

    internal static ManualProgressQuest Quest(string id, double target, Action<ManualProgressQuest>? setUp = null)
    {
        var go = new GameObject(id);
        // While the object is inactive, fields and extra components can be set before any start-up
        // code reads them; activating first would load the record without the right id.
        go.SetActive(false);
        var quest = go.AddComponent<ManualProgressQuest>();
        quest.id = id;
        quest.progressTargetValue = target;
        setUp?.Invoke(quest);
        go.SetActive(true);
        return quest;
    }

    /// <summary>
    /// Returning null for a missing key keeps "never saved" apart from a saved empty text.
    /// </summary>
    private static string? Stored(string id) => Prefs.HasKey("quest." + id) ? Prefs.GetString("quest." + id) : null;

    /// <summary>
    /// Call this before SetActive, or the "assigned" event is missed.
    /// </summary>
    private static List<string> Record(Quest quest)
    {
        var events = new List<string>();
        quest.onAssigned += () => events.Add("assigned");
        quest.onProgress += () => events.Add("progress");
        quest.onProgressComplete += () => events.Add("progressComplete");
        quest.onComplete += () => events.Add("complete");
        return events;
    }
}
