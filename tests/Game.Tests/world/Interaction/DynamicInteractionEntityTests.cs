/*
 * Checks how a DynamicInteractionEntity reacts to the events of the BaseInteraction it is given.
 * Entity builds each subject, a host step lets it start, and the test then raises begin and finish
 * directly on the point, so no colliders or movement are involved. Plain covers the base class
 * without overrides, while the editor variant is checked through a log of its own events.
 */
using Engine;
using Tolm.Core;
using static Game.Tests.World.Interaction.InteractionFixture;

namespace Game.Tests.World.Interaction;

public sealed class DynamicInteractionEntityTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    private sealed class Plain : DynamicInteractionEntity
    {
    }

    /// <summary>
    /// Keeps the object inactive until type and interactionPoint are set, so activation already
    /// finds them. A null point is allowed and produces the error case.
    /// </summary>
    private static T Entity<T>(BaseInteraction? point)
        where T : DynamicInteractionEntity
    {
        var go = new GameObject("Entity");
        go.SetActive(false);
        var entity = go.AddComponent<T>();
        entity.type = "entity";
        entity.interactionPoint = point;
        go.SetActive(true);
        return entity;
    }

    [Fact]
    public void WithoutAPoint_LogsTheErrorAndStaysInert_AndHandlersNotOverriddenDoNothing()
    {
        Entity<Plain>(null);
        var point = new GameObject("Point").AddComponent<BaseInteraction>();
        Entity<Plain>(point);
        host.Step();
        // Two entities have started by now, but only the one without a point adds an error.
        Assert.Equal(["'Entity' does not have a playerInteraction set!"], host.Errors);

        var player = Player("P");
        point.RaiseBeginInteraction(player.GameObject);
        point.RaiseFinishInteraction(player.GameObject);
        Assert.Single(host.Errors);
    }

    [Fact]
    public void TheEditorVariant_PassesEachEventToItsOwnEvent()
    {
        var point = new GameObject("Point").AddComponent<BaseInteraction>();
        var entity = Entity<DynamicInteractionEditorEvent>(point);
        var log = new List<string>();
        entity.onBeginInteractPlayer.AddListener(c => log.Add("player-begin " + c.Name));
        entity.onFinishInteractPlayer.AddListener(c => log.Add("player-finish " + c.Name));
        entity.onBeginInteractObject.AddListener(o => log.Add("object-begin " + o.Name));
        entity.onFinishInteractObject.AddListener(o => log.Add("object-finish " + o.Name));
        entity.onBeginInteract.AddListener(() => log.Add("begin"));
        entity.onFinishInteract.AddListener(() => log.Add("finish"));
        host.Step();
        var player = Player("P");

        point.RaiseBeginInteraction(player.GameObject);
        // One raise produces three events in a fixed order: player, object, then the one without
        // an argument.
        Assert.Equal(["player-begin P", "object-begin P", "begin"], log);

        log.Clear();
        point.RaiseFinishInteraction(player.GameObject);
        Assert.Equal(["player-finish P", "object-finish P", "finish"], log);
    }
}
