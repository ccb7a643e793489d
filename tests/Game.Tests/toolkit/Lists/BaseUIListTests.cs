/*
 * Checks how BaseUIList clones its template item, keeps the clones in order and notifies them when
 * they are added, refreshed or removed. NewList builds a small hierarchy with the nested TextList
 * and TextItem types. Every TextItem writes its notifications to one Recorder asset, so the calls
 * list shows the order across all the items. Tests that look at a later step clear that list
 * first.
 */
using Engine;
using Tolm.UI;

namespace Game.Tests.Toolkit.Lists;

public sealed class BaseUIListTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly Recorder recorder = DataAsset.CreateInstance<Recorder>();

    private List<string> calls => recorder.calls;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Wake_HidesTheTemplate()
    {
        var (list, template) = NewList();

        Assert.False(template.GameObject.ActiveSelf);
        Assert.Empty(list.list);
    }

    [Fact]
    public void AddItem_ClonesTheTemplateAsTheLastActiveChild_InOrder_TellingAddedThenRefresh()
    {
        var (list, template) = NewList();
        var after = new GameObject("After");
        // A sibling placed after the template shows that clones go to the very end of the parent,
        // not just behind the template.
        after.Transform.SetParent(template.Transform.Parent, false);

        list.AddItem("a");
        list.AddItem("b");

        Assert.Equal(["a", "b"], list.list.Select(i => i.data));
        Assert.Equal(["added a", "refresh a", "added b", "refresh b"], calls);
        var parent = template.Transform.Parent!;
        Assert.Same(list.list[1].Transform, parent.GetChild(parent.ChildCount - 1));
        Assert.All(list.list, i => Assert.True(i.GameObject.ActiveSelf));
        Assert.DoesNotContain(template, list.list);
        Assert.False(template.GameObject.ActiveSelf);
    }

    [Fact]
    public void BuildList_TellsEveryItemRemovedAndDestroysIt_ThenRebuilds()
    {
        var (list, _) = NewList();
        list.AddItem("a");
        list.AddItem("b");
        // The list empties itself during the rebuild, so the old items are copied out first to be
        // examined afterwards.
        var old = list.list.ToArray();
        calls.Clear();

        list.BuildList();
        // The destroyed items are examined only after a frame has run. The array still holds the
        // references, so the null comparison below relies on the engine's own equality for
        // destroyed objects.
        host.Step();

        Assert.Equal(["removed a", "removed b"], calls);
        Assert.Empty(list.list);
        Assert.All(old, i => Assert.True(i == null));
    }

    [Fact]
    public void ClearList_OnAnEmptyList_DoesNothing_AndRefreshListItemsRefreshesInOrder()
    {
        var (list, _) = NewList();
        list.ClearList();
        Assert.Empty(calls);

        list.AddItem("a");
        list.AddItem("b");
        calls.Clear();
        list.RefreshListItems();

        Assert.Equal(["refresh a", "refresh b"], calls);
    }

    private (TextList List, TextItem Template) NewList()
    {
        var root = new GameObject("List");
        // The root stays inactive until listItem is assigned, because the list hides its template
        // when it wakes and needs the reference by then.
        root.SetActive(false);
        var content = new GameObject("Content");
        content.Transform.SetParent(root.Transform, false);
        var itemObject = new GameObject("Item");
        itemObject.Transform.SetParent(content.Transform, false);
        var template = itemObject.AddComponent<TextItem>();
        // Set before any clone is made, since the clones take over the template's reference.
        template.recorder = recorder;
        var list = root.AddComponent<TextList>();
        list.listItem = template;
        root.SetActive(true);
        return (list, template);
    }

    private sealed class Recorder : DataAsset
    {
        [NonSerialized]
        public readonly List<string> calls = [];
    }

    private sealed class TextList : BaseUIList<TextItem, string>
    {
    }

    private sealed class TextItem : BaseUIListItem<string>
    {
        // An asset, so the copies share it.
        public Recorder? recorder;

        private List<string> calls => recorder!.calls;

        public override void OnAdded(string data)
        {
            base.OnAdded(data);
            calls.Add("added " + data);
        }

        /// <summary>
        /// No argument arrives here or in Refresh, so both read the item's data, which must already
        /// be set when the first refresh follows OnAdded.
        /// </summary>
        public override void OnRemoved() => calls.Add("removed " + data);

        public override void Refresh() => calls.Add("refresh " + data);
    }
}
