/*
 * Pins how a property tree resolves slash-separated paths, orders its members, reports changes and
 * merges a patch, and how a single smart property raises its events. Trees parsed from JSON are
 * written back for comparison, which checks member order and JSON types along with the values. A
 * direct edit raises ObjectChanged by itself, while Update first raises the events of the changed
 * leaves and then one ObjectChanged on the tree it was called on.
 */
using Engine;
using Maltrove;
using Maltrove.Serialization.Json;

namespace Sdk.Tests.core.Data;

public sealed class PropertyTreeTests : SdkTest
{
    /// <summary>
    /// Has errors thrown instead of only logged, which the Assert.Throws checks depend on.
    /// </summary>
    public PropertyTreeTests() => Exceptions.Initialize(null);

    [Fact]
    public void Paths_ResolveThroughSubTrees_AndAMissingStepIsAWarning()
    {
        var tree = Json.GetPropertyTreeFromJson("{\"a\":{\"x\":\"1\",\"b\":{\"c\":\"deep\"}}}");

        Assert.Equal("deep", tree.GetProperty("a/b/c")!.Value);
        Assert.Same(tree.GetPropertyTree("a/b"), tree.GetPropertyTree("a")!.GetPropertyTree("b"));
        // Here x exists but is a leaf, so the path cannot go through it; in the next call the
        // first step is absent. Both give null and a warning, not an exception.
        Assert.Null(tree.GetProperty("a/x/c"));
        Assert.Null(tree.GetProperty("q/b/c"));
        Assert.Equal(["Requested path a/x/c cannot be resolved in property tree ", "Requested path q/b/c cannot be resolved in property tree "], host.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void GetPropertyWithADefault_MakesTheMissingTreesAndTheLeaf()
    {
        var tree = new PropertyTree();

        Assert.Equal("x", tree.GetProperty("a/b/c", "x")!.Value);
        // The leaf exists by now, so the default is ignored and the first value stays.
        Assert.Equal("x", tree.GetProperty("a/b/c", "other")!.Value);
        Assert.Equal("{\"a\":{\"b\":{\"c\":\"x\"}}}", Json.GetJsonFromPropertyTree(tree));
    }

    [Fact]
    public void AKeyNamesALeafOrATree_NeverBoth()
    {
        var tree = new PropertyTree();
        tree.AddProperty("leaf", "1");
        tree.AddPropertyTree("tree", new PropertyTree());

        Assert.Contains("A property with the same key 'leaf' already exists", Assert.Throws<ArgumentException>(() => tree.AddProperty("leaf", "2")).Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => tree.AddProperty("tree", "2"));
        Assert.Equal("A property tree with the same key 'leaf' already exists in the property tree.", Assert.Throws<ArgumentException>(() => tree.AddPropertyTree("leaf", new PropertyTree())).Message);
        Assert.Throws<ArgumentNullException>(() => tree.GetProperty(null!));
        // Overwriting is left to AddOrUpdateProperty, which replaces the value under the key that
        // AddProperty refused.
        Assert.Equal("2", tree.AddOrUpdateProperty("leaf", "2")!.Value);
    }

    [Fact]
    public void Members_KeepInsertionOrder_AlsoAfterRemovals()
    {
        var tree = new PropertyTree();
        foreach (var key in new[] { "c", "a", "d", "b" })
        {
            tree.AddProperty(key, key);
        }

        tree.RemoveProperty("a");
        // A plain Dictionary may reuse the slot freed by a removal, which would put a back in
        // second place. The tree has to list it last.
        tree.AddProperty("a", "again");

        Assert.Equal(["c", "d", "b", "a"], tree.Properties.Keys);
    }

    [Fact]
    public void EveryChangeOutsideAMerge_RaisesObjectChanged()
    {
        var tree = new PropertyTree();
        var changes = 0;
        tree.ObjectChanged += () => changes++;

        tree.AddProperty("a", "1");
        tree.AddOrUpdateProperty("a", "2");
        tree.AddPropertyTree("t", new PropertyTree());
        tree.RemovePropertyTree("t");
        tree.RemoveProperty("a");
        // The key is already gone, so this call changes nothing: six calls, five changes.
        tree.RemoveProperty("a");

        Assert.Equal(5, changes);
    }

    [Fact]
    public void AMerge_RaisesTheChangedLeavesInTheOrderMet_ThenObjectChangedOnce()
    {
        var tree = Json.GetPropertyTreeFromJson("{\"a\":\"1\",\"s\":{\"b\":\"2\",\"same\":\"x\"},\"c\":\"3\"}");
        var events = new List<string>();
        tree.ObjectChanged += () => events.Add("tree");
        tree.GetPropertyTree("s")!.ObjectChanged += () => events.Add("sub-tree");
        foreach (var path in new[] { "a", "s/b", "s/same", "c" })
        {
            tree.GetProperty(path)!.ValueChangedFrom += (old, now) => events.Add($"{path}:{old}->{now}");
        }

        // The patch names its members in another order than the tree, c before s before a, and the
        // events must follow the patch.
        tree.Update(Json.GetPropertyTreeFromJson("{\"c\":\"30\",\"s\":{\"same\":\"x\",\"b\":\"20\"},\"a\":\"10\",\"new\":\"n\"}"));

        // No entry for s/same, whose value is equal, nor for new, which had no leaf before. The
        // sub-tree's own ObjectChanged stays silent even though s/b changed inside it.
        Assert.Equal(["s/b:2->20", "c:3->30", "a:1->10", "tree"], events);
        Assert.Equal("n", tree.GetProperty("new")!.Value);

        events.Clear();
        tree.Update(Json.GetPropertyTreeFromJson("{\"a\":\"10\"}"));
        // A merge that alters no value still raises ObjectChanged on the tree.
        Assert.Equal(["tree"], events);
    }

    /// <summary>
    /// Both a JSON null and the text "null" replace the sub-tree, each written back in its own
    /// form. Other text is dropped with a warning and the sub-tree kept. The last case goes the
    /// other way: a sub-tree replaces a leaf without a warning.
    /// </summary>
    [Theory]
    [InlineData("{\"s\":\"null\"}", "{\"v\":\"leaf\",\"s\":\"null\"}", false)]
    [InlineData("{\"s\":null}", "{\"v\":\"leaf\",\"s\":null}", false)]
    [InlineData("{\"s\":\"text\"}", "{\"v\":\"leaf\",\"s\":{\"k\":\"v\"}}", true)]
    [InlineData("{\"v\":{\"k\":\"w\"}}", "{\"s\":{\"k\":\"v\"},\"v\":{\"k\":\"w\"}}", false)]
    public void AMergedLeafReplacesASubTree_OnlyWithNull(string patch, string result, bool warned)
    {
        var tree = Json.GetPropertyTreeFromJson("{\"s\":{\"k\":\"v\"},\"v\":\"leaf\"}");

        tree.Update(Json.GetPropertyTreeFromJson(patch));

        Assert.Equal(result, Json.GetJsonFromPropertyTree(tree));
        Assert.Equal(warned ? ["The change from PropertyTree to Property is not supported for values other than 'null'!"] : [], host.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void AMergedLeaf_TakesThePatchsJsonType()
    {
        var tree = Json.GetPropertyTreeFromJson("{\"n\":\"5\",\"t\":7}");

        // The characters stay the same and only the JSON type differs: n goes from the string "5"
        // to the number 5, and t from 7 to "7".
        tree.Update(Json.GetPropertyTreeFromJson("{\"n\":5,\"t\":\"7\"}"));

        Assert.Equal("{\"n\":5,\"t\":\"7\"}", Json.GetJsonFromPropertyTree(tree));
    }

    [Fact]
    public void ASmartProperty_RaisesItsThreeEventsInOrder_OnlyForADifferentValue()
    {
        var property = new SmartProperty<string>("a");
        var events = new List<string>();
        property.ValueChanged += v => events.Add("changed " + v);
        property.ValueChangedFrom += (o, n) => events.Add($"from {o} to {n}");
        property.SmartPropertyValueChanged += p => events.Add("property " + p.Value);
        ((ISmartProperty)property).ValueChanged += v => events.Add("untyped " + v);

        property.Value = "a";
        property.Value = "b";
        // Update tells by its return value whether the value changed and raises none of the
        // events, so no entry for c appears below.
        Assert.True(property.Update("c"));
        Assert.False(property.Update("c"));

        Assert.Equal(["changed b", "untyped b", "from a to b", "property b"], events);
        Assert.Equal("c", (string)property);
        // Converting a null property reference gives null and does not throw, while a property
        // without a value prints as the text "null".
        Assert.Null((string)(SmartProperty<string>?)null!);
        Assert.Equal("null", new SmartProperty<string>().ToString());
    }
}
