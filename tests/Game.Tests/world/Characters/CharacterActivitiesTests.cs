/*
 * Checks that a character's activities show and hide their objects by id. The helper builds each
 * activity as a child of the character during the fixture's set-up, while the character is still
 * inactive, so the activities are in place when it wakes. The tests then begin and end activities
 * and read whether each object is active.
 */
using Engine;

namespace Game.Tests.World.Characters;

public sealed class CharacterActivitiesTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void BeginAndEnd_ShowAndHideEveryActivityOfExactlyThatId()
    {
        var player = CharacterFixture.Player(setUp: p =>
        {
            p.useCurrencyInventoryModule = false;
            p.useActivitiesModule = true;
            Activity(p, "fish");
            Activity(p, "fish");
            // Differs from the other two only in case, and must stay hidden when "fish" begins.
            Activity(p, "Fish");
        });
        var objects = player.activities!.activities.Select(a => a.activityObject!).ToList();
        Assert.Equal(3, objects.Count);
        Assert.All(objects, o => Assert.False(o.ActiveSelf));

        player.activities.Begin("fish");
        Assert.Equal([true, true, false], objects.Select(o => o.ActiveSelf));

        // No activity has this id, so the call must pass without showing anything.
        player.activities.Begin("dig");
        player.activities.End("fish");
        Assert.All(objects, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void AnActivitysObject_IsHiddenWheneverItsComponentComesOn()
    {
        var player = CharacterFixture.Player(setUp: p =>
        {
            p.useCurrencyInventoryModule = false;
            p.useActivitiesModule = true;
            Activity(p, "fish");
        });
        var activity = player.activities!.activities[0];
        activity.Begin();

        activity.Enabled = false;
        activity.Enabled = true;

        Assert.False(activity.activityObject!.ActiveSelf);
    }

    private static void Activity(Tolm.Core.BaseCharacter character, string id)
    {
        var holder = new GameObject("Activity " + id);
        // Parented before the component is added: under the inactive character it does not come on
        // until its id and object are set.
        holder.Transform.SetParent(character.Transform, false);
        var activity = holder.AddComponent<CharacterActivity>();
        activity.id = id;
        activity.activityObject = new GameObject("Prop " + id);
        activity.activityObject.Transform.SetParent(holder.Transform, false);
        // Starts out shown, so finding it hidden later proves that the component hid it.
        activity.activityObject.SetActive(true);
    }
}
