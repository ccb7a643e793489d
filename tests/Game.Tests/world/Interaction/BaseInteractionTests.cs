/*
 * Tests an interaction point that tracks the objects interacting with it and raises begin and
 * finish events for them. The constructor makes a point with a display object that shows whether
 * it can be used, and Record lists the events as text in the order raised. Tests begin
 * interactions through RaiseBeginInteraction and end them by a finish or cancel call, by switching
 * the point off or by disabling it. Per object the order is character, then object, then the plain
 * event.
 */
using Engine;
using Tolm.Core;
using static Game.Tests.World.Interaction.InteractionFixture;

namespace Game.Tests.World.Interaction;

public sealed class BaseInteractionTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly BaseInteraction point;
    private readonly GameObject available;

    public BaseInteractionTests()
    {
        point = new GameObject("Point").AddComponent<BaseInteraction>();
        available = new GameObject("Available");
        point.interactionAvailableDisplay = available;
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("none", false)]
    [InlineData("no player", false)]
    [InlineData("frozen player", false)]
    [InlineData("player", true)]
    [InlineData("child of player", true)]
    public void CanInteract_OnlyAnUnfrozenPlayerOnTheObjectOrAParent(string who, bool expected)
    {
        // The player is made in every case, even where it is not used, so a refusal is not due to
        // a scene without players. "frozen player" has no arm of its own in the switch: it takes
        // the default one and differs only by the flag set before.
        var player = Player();
        var child = player.Transform.GetChild(0).GameObject;
        if (who == "frozen player")
        {
            player.isFrozen = true;
        }

        GameObject? interacting = who switch
        {
            "none" => null,
            "no player" => new GameObject("Rock"),
            "child of player" => child,
            _ => player.GameObject,
        };

        Assert.Equal(expected, point.CanInteract(interacting));
    }

    [Fact]
    public void SwitchingOff_FinishesEveryoneInTheOrderTheyBegan_HidesTheDisplay_AndSwitchingOnBeginsNobody()
    {
        var a = Player("A");
        var b = Player("B");
        point.RaiseBeginInteraction(a.GameObject);
        point.RaiseBeginInteraction(b.GameObject);
        // Recording starts after both have begun, so the list holds only what switching off
        // causes.
        var log = Record(point);

        point.SetInteractible(false);

        // Everyone's three events are complete before the next one's start, and A, who began
        // first, goes first.
        Assert.Equal(
            ["character-finish A", "object-finish A", "finish", "character-finish B", "object-finish B", "finish"], log);
        Assert.Empty(point.interactingObjects);
        Assert.False(available.ActiveSelf);

        point.SetInteractible(true);
        Assert.True(available.ActiveSelf);
        // Still six entries: switching on again shows the display but does not bring back those
        // who were interacting before.
        Assert.Equal(6, log.Count);
    }

    [Fact]
    public void SwitchingOffWithNobody_OnlyHidesTheDisplay()
    {
        var log = Record(point);
        point.SetInteractible(false);
        Assert.Empty(log);
        Assert.False(available.ActiveSelf);
        Assert.False(point.GetInteractible());
    }

    [Fact]
    public void DisablingThePoint_FinishesEveryone()
    {
        var a = Player("A");
        point.RaiseBeginInteraction(a.GameObject);
        var log = Record(point);

        // Disabling the component finishes interactions just as SetInteractible(false) does, so
        // nobody is left listed on a point that no longer runs.
        point.Enabled = false;

        Assert.Equal(["character-finish A", "object-finish A", "finish"], log);
        Assert.Empty(point.interactingObjects);
    }

    [Fact]
    public void OneTimeHandlers_RunAtTheNextBeginOnly_AndClearingKeepsTheObjectHandlers()
    {
        var a = Player("A");
        var ran = new List<string>();
        point.AddOneTimeEvent(() => ran.Add("plain"));
        point.AddOneTimeEvent((IGenericInteraction.ObjectInteraction)(o => ran.Add("object " + o.Name)));
        // An empty entry in the list must be passed over without stopping the handlers around it.
        point.oneTimeEvents.Add(null);

        point.RaiseBeginInteraction(a.GameObject);
        point.RaiseFinishInteraction(a.GameObject);
        point.RaiseBeginInteraction(a.GameObject);
        // The second begin adds nothing, because both handlers were used up by the first.
        Assert.Equal(["plain", "object A"], ran);

        point.AddOneTimeEvent(() => ran.Add("dropped"));
        point.AddOneTimeEvent((IGenericInteraction.ObjectInteraction)(o => ran.Add("kept " + o.Name)));
        // Clears only the plain handlers; those that take the object are kept and still run at the
        // next begin.
        point.ClearOneTimeEvents();
        // The player is still interacting from the begin before, so that has to end for the next
        // begin to be a new one.
        point.CancelInteraction(a.GameObject);
        point.RaiseBeginInteraction(a.GameObject);
        Assert.Equal(["plain", "object A", "kept A"], ran);
    }

    [Fact]
    public void InteractingObjectsOfType_YieldsTheCharactersOnTheObjectsThemselves()
    {
        Assert.Empty(point.GetInteractingObjectsOfType<GameCharacter>());

        var a = Player("A");
        // The child itself is the interacting object and its character sits on the parent, so
        // nothing is found. CanInteract does look at parents, so an object it accepts may still
        // yield no character here.
        point.RaiseBeginInteraction(a.Transform.GetChild(0).GameObject);
        Assert.Empty(point.GetInteractingObjectsOfType<GameCharacter>());

        point.RaiseBeginInteraction(a.GameObject);
        Assert.Same(a, Assert.Single(point.GetInteractingObjectsOfType<GameCharacter>()));
        // The call through the interface must give the same answer, here asked for a more specific
        // type.
        Assert.Same(a, Assert.Single(((IGenericInteraction)point).GetInteractingObjectsOfType<PlayerCharacter>()));
    }

    [Fact]
    public void FinishingSomeoneNotInteracting_DoesNothing_AndDebugLinesOnlyWhenAsked()
    {
        var a = Player("A");
        var log = Record(point);
        // The player has not begun yet, so this cancel must leave no trace; the list checked at
        // the end starts with the begin events.
        point.CancelInteraction(a.GameObject);
        point.RaiseBeginInteraction(a.GameObject);
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains("Interaction @", StringComparison.Ordinal));

        // The begin above logged no such line with the flag off. Once it is set, the finish writes
        // exactly the message expected below.
        point.showDebugMessages = true;
        point.CancelInteraction(a.GameObject);
        Assert.Equal(["character-begin A", "object-begin A", "begin", "character-finish A", "object-finish A", "finish"], log);
        Assert.Contains(host.Log.Entries, e => e.Message == "Player Finish Interaction @ Point");
    }
}
