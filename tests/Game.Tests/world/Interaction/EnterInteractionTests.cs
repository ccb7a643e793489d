/*
 * Drives an EnterInteraction zone by moving players made of sphere colliders and reading the order
 * of its events. The constructor makes a zone of radius 2 at the origin and attaches the log
 * before any frame runs. Tests usually create a player outside, call Settle, move the player and
 * step once; those about the first frames skip Settle. objectsInArea and interactingObjects are
 * checked separately, because a player can be in the area without having begun.
 */
using System.Numerics;
using Engine;
using static Game.Tests.World.Interaction.InteractionFixture;

namespace Game.Tests.World.Interaction;

public sealed class EnterInteractionTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly EnterInteraction zone;
    private readonly List<string> log;

    public EnterInteractionTests()
    {
        zone = EnterInteraction.Create(Vector3.Zero, 2);
        log = Record(zone);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Entries are held back until the zone's third frame. Running three frames with the player
    /// outside gets past that, so a later move needs one step to begin.
    /// </summary>
    private void Settle() => host.StepFrames(3);

    private int Count(string entry) => log.Count(e => e == entry);

    [Fact]
    public void APlayerWithTwoColliders_BeginsOnce_AndFinishesWhenTheLastOneLeaves()
    {
        var player = Player("P", colliders: 2);
        Settle();

        // The colliders now sit at x = -0.5 and x = 1.0, both inside radius 2, so two entries in
        // one step must give a single begin.
        player.Transform.Position = new Vector3(-0.5f, 0, 0);
        host.Step();
        Assert.Equal(["character-begin P", "object-begin P", "begin"], log);

        // The first collider (at x) leaves; the second (at x + 1.5) is still inside.
        player.Transform.Position = new Vector3(-3.2f, 0, 0);
        // The first sphere reaches only to -3.2 + 0.25 = -2.95, short of the edge at -2, while the
        // second is centred at -1.7.
        host.Step();
        Assert.Equal(0, Count("finish"));
        Assert.True(zone.HasAnyCollidersInArea(player));

        player.Transform.Position = Outside;
        host.Step();
        Assert.Equal(1, Count("finish"));
        Assert.Empty(zone.objectsInArea);
        Assert.Equal(1, Count("begin"));
    }

    [Fact]
    public void APlayerInsideWhenTheSceneStarts_BeginsOnTheZonesThirdFrame_Once()
    {
        var player = Player("P", colliders: 2, setUp: p => p.Transform.Position = new Vector3(-0.5f, 0, 0));

        host.StepFrames(2);
        Assert.Empty(log);

        // Both colliders have been inside since the first frame, yet the begin comes only with
        // this third one.
        host.Step();
        Assert.Equal(1, Count("begin"));
        host.StepFrames(3);
        Assert.Equal(1, Count("begin"));
        Assert.Same(player, Assert.Single(zone.GetInteractingObjectsOfType<GameCharacter>()));
    }

    [Fact]
    public void AnEntryHeldBackWhoseColliderLeftMeanwhile_BeginsNothing()
    {
        var player = Player("P", setUp: p => p.Transform.Position = Vector3.Zero);
        host.Step();
        // The entry was noticed in frame one and is still held back. Leaving now means that
        // nothing may begin when the third frame arrives.
        player.Transform.Position = Outside;
        host.StepFrames(3);

        Assert.Empty(log);
        Assert.Empty(zone.interactingObjects);
    }

    [Fact]
    public void AFrozenPlayerEntering_IsNeitherInTheAreaNorBegun()
    {
        var player = Player("P");
        player.isFrozen = true;
        Settle();

        player.Transform.Position = Vector3.Zero;
        host.Step();

        // A frozen player is refused at the area itself, unlike one who enters a zone that is
        // switched off, who is still recorded there.
        Assert.Empty(zone.objectsInArea);
        Assert.Empty(log);
    }

    [Fact]
    public void APlayerWhoEnteredWhileOff_BeginsWhenSwitchedOn_AndOffAndOnAgainFinishesAndBeginsOnce()
    {
        var player = Player("P");
        Settle();
        zone.SetInteractible(false);
        player.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.Empty(log);
        Assert.Single(zone.objectsInArea);

        // The begin is raised inside this call, with no step needed, because the player was
        // recorded in the area while the zone was off.
        zone.SetInteractible(true);
        Assert.Equal(["character-begin P", "object-begin P", "begin"], log);

        zone.SetInteractible(false);
        zone.SetInteractible(true);
        host.Step();
        // The two begins come from the two switches to on and the one finish from the switch to
        // off between them. The extra step must not add another begin.
        Assert.Equal((2, 1), (Count("begin"), Count("finish")));
        Assert.Single(zone.interactingObjects);
    }

    [Fact]
    public void SwitchingOnDropsAnAreaObjectThatCanNoLongerInteract()
    {
        var player = Player("P");
        Settle();
        zone.SetInteractible(false);
        player.Transform.Position = Vector3.Zero;
        host.Step();
        // Frozen only after entering, so the player is already in objectsInArea and has to be
        // checked again when the zone is switched on.
        player.isFrozen = true;

        zone.SetInteractible(true);

        Assert.Empty(zone.objectsInArea);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AColliderSwitchedOffOrDestroyedInside_FinishesItsOwner(bool destroy)
    {
        var player = Player("P");
        Settle();
        player.Transform.Position = Vector3.Zero;
        host.Step();

        // The player's only collider is on this child. It vanishes without moving out, so the next
        // step has to treat it as having left.
        var part = player.Transform.GetChild(0).GameObject;
        if (destroy)
        {
            EngineObject.Destroy(part);
        }
        else
        {
            part.GetComponent<SphereCollider>()!.Enabled = false;
        }

        host.Step();
        Assert.Equal(1, Count("finish"));
        Assert.False(zone.HasAnyCollidersInArea(player));
        Assert.Empty(zone.objectsInArea);
    }

    [Fact]
    public void Create_PutsATriggerSphereOnAKinematicBody_AndWiresTheCallbacks()
    {
        var begun = new List<GameCharacter>();
        var finished = new List<GameCharacter>();
        // This zone covers x from 8.5 to 11.5, clear of the one at the origin, so the shared log
        // must stay empty throughout.
        var made = EnterInteraction.Create(new Vector3(10, 0, 0), 1.5f, begun.Add, finished.Add);
        var player = Player("P");
        Settle();

        Assert.Equal("EnterInteraction", made.GameObject.Name);
        var sphere = made.GetComponent<SphereCollider>()!;
        Assert.True(sphere.IsTrigger);
        Assert.Equal(1.5f, sphere.Radius);
        Assert.True(made.GetComponent<Rigidbody>()!.IsKinematic);

        player.Transform.Position = new Vector3(10, 0, 0);
        host.Step();
        player.Transform.Position = Outside;
        host.Step();
        Assert.Equal([player], begun);
        Assert.Equal([player], finished);
        Assert.Empty(log);
    }
}
