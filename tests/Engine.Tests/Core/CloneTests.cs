/*
 * Checks what Instantiate copies, what it shares and when the copies wake. Each test builds a
 * template from the small behaviours and data assets at the end of the class, copies it and
 * compares the two. References inside the copied hierarchy must point into the copy, references to
 * outside objects and assets stay shared, and plain objects and lists are duplicated. Awake in a
 * copy must come after its fields are filled.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public sealed class CloneTests : IDisposable
{
    private readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    [Fact]
    public void Instantiate_CopiesTheHierarchy_AndRemapsInnerReferences()
    {
        var outside = new GameObject("outside");
        var settings = DataAsset.CreateInstance<Settings>();
        var template = new GameObject("template");
        var child = new GameObject("child");
        child.Transform.SetParent(template.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var holder = template.AddComponent<Holder>();
        var childPart = child.AddComponent<Part>();
        // The next lines set one field for each copying rule: inner component, inner object,
        // outside object, asset, plain value, plain object and list.
        holder.part = childPart;
        holder.self = template;
        holder.outside = outside;
        holder.settings = settings;
        holder.speed = 3;
        holder.record = new Record { value = 7, items = [1, 2] };
        holder.parts = [childPart];

        var copy = EngineObject.Instantiate(template);

        var copiedHolder = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.GetChild(0);
        Assert.Equal("template(Clone)", copy.Name);
        // The inner reference leads to the copy's own child; had it been copied as it stood, the
        // new holder would still drive the template's part.
        Assert.Same(copiedChild.GetComponent<Part>(), copiedHolder.part);
        Assert.Same(copy, copiedHolder.self);
        Assert.Same(outside, copiedHolder.outside);
        Assert.Same(settings, copiedHolder.settings);
        Assert.Equal(3, copiedHolder.speed);
        Assert.NotSame(holder.record, copiedHolder.record);
        Assert.Equal(7, copiedHolder.record!.value);
        // The copy goes deep: the list inside the record is a new one too.
        Assert.NotSame(holder.record.items, copiedHolder.record.items);
        // Remapping also reaches references held in a list.
        Assert.Same(copiedChild.GetComponent<Part>(), Assert.Single(copiedHolder.parts));
        Assert.Equal(new Vector3(0, 1, 0), copiedChild.LocalPosition);
    }

    [Fact]
    public void Instantiate_DoesNotCopyRuntimeState_OrSubscribers()
    {
        var template = new GameObject("template").AddComponent<Holder>();
        template.onChanged += () => { };
        template.cache.Add(1);

        var copy = EngineObject.Instantiate(template);

        // The template's delegate is not carried over, so raising it on the copy cannot call the
        // template's subscribers.
        Assert.Null(copy.onChanged);
        // Empty instead of null: the copy has the list from its own field initializer.
        Assert.Empty(copy.cache);
    }

    [Fact]
    public void CopyOfAnInactiveTemplate_StartsInactive_AndWakesWhenActivated()
    {
        var template = new GameObject("template");
        // Switched off before the probe is added, so the template itself never wakes and the
        // shared journal stays empty.
        template.SetActive(false);
        template.AddComponent<LifecycleProbe>();

        var copy = EngineObject.Instantiate(template);
        var probe = copy.GetComponent<LifecycleProbe>()!;
        // Gives the copy's probe a journal of its own, which separates its later calls from the
        // shared one.
        probe.journal = [];

        Assert.False(copy.ActiveSelf);
        Assert.Empty(Journal.Shared.Value);
        copy.SetActive(true);
        Assert.Equal(["template(Clone).Awake", "template(Clone).OnEnable"], probe.journal);
    }

    [Fact]
    public void CopiesWake_OnlyAfterEveryFieldIsCopied()
    {
        var template = new GameObject("template");
        var child = new GameObject("child");
        child.Transform.SetParent(template.Transform);
        var reader = template.AddComponent<ReadsOnAwake>();
        reader.other = child.AddComponent<Part>();
        // Set after both components were added, so 5 can be seen by the copy's Awake but not by
        // the template's, which has already run.
        reader.other.value = 5;

        var copy = EngineObject.Instantiate(template).GetComponent<ReadsOnAwake>()!;

        Assert.Equal(5, copy.seenOnAwake);
    }

    [Fact]
    public void Placements_AtTheRoot_UnderAParent_AtAPose()
    {
        var template = new GameObject("template");
        template.Transform.Position = new Vector3(1, 0, 0);
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(0, 10, 0);

        var atRoot = EngineObject.Instantiate(template);
        var underParent = EngineObject.Instantiate(template, parent);
        var atPose = EngineObject.Instantiate(template, new Vector3(0, 0, 5), Rotations.Euler(0, 90, 0));

        TransformTests.AssertClose(new Vector3(1, 0, 0), atRoot.Transform.Position);
        Assert.Same(parent, underParent.Transform.Parent);
        // Under a parent the template's pose is taken as local: (0, 10, 0) plus (1, 0, 0) gives
        // (1, 10, 0).
        TransformTests.AssertClose(new Vector3(1, 10, 0), underParent.Transform.Position);
        // A given pose replaces the template's position instead of adding to it, and a 90 degree
        // turn about y points forward along +X.
        TransformTests.AssertClose(new Vector3(0, 0, 5), atPose.Transform.Position);
        TransformTests.AssertClose(Vector3.UnitX, atPose.Transform.Forward);
    }

    [Fact]
    public void InstantiatingAComponent_ReturnsTheCopysComponent()
    {
        var part = new GameObject("template").AddComponent<Part>();
        part.value = 9;

        // Copying a component copies its whole game object and returns the matching component of
        // the new one.
        var copy = EngineObject.Instantiate(part);

        Assert.NotSame(part, copy);
        Assert.Equal(9, copy.value);
        Assert.Equal("template(Clone)", copy.GameObject.Name);
    }

    [Fact]
    public void DataAssetCopies_AreDeep_ButShareOtherAssets()
    {
        var shared = DataAsset.CreateInstance<Settings>();
        var asset = DataAsset.CreateInstance<Settings>();
        asset.values = [1, 2, 3];
        asset.record = new Record { value = 4 };
        asset.other = shared;
        asset.changed += () => { };

        var copy = EngineObject.Instantiate(asset);

        Assert.NotSame(asset.values, copy.values);
        Assert.Equal([1, 2, 3], copy.values);
        Assert.NotSame(asset.record, copy.record);
        // Another asset is shared even though it has the same type as the one being copied.
        Assert.Same(shared, copy.other);
        Assert.False(copy.HasSubscribers);
    }

    public sealed class Settings : DataAsset
    {
        public List<int> values = [];
        public Record? record;
        public Settings? other;

        public event Action? changed;

        /// <summary>
        /// Outside its class an event can be subscribed to but not tested for null, so the check
        /// has to live here.
        /// </summary>
        public bool HasSubscribers => changed is not null;
    }

    /// <summary>
    /// A plain class, neither engine object nor asset, so each copy gets its own instance.
    /// </summary>
    public sealed class Record
    {
        public int value;
        public List<int> items = [];
    }

    public sealed class Holder : Behaviour
    {
        public Part? part;
        public GameObject? self;
        public GameObject? outside;
        public Settings? settings;
        public List<Part> parts = [];
        public Record? record;
        public Action? onChanged;

        /// <summary>
        /// Public, but marked as runtime state and therefore left out of the copy.
        /// </summary>
        [NonSerialized]
        public List<int> cache = [];

        /// <summary>
        /// Not public, yet carried into the copy; the attribute marks it as part of the object's
        /// data.
        /// </summary>
        [SerializeField]
        internal float speed;
    }

    public sealed class Part : Behaviour
    {
        public int value;
    }

    public sealed class ReadsOnAwake : Behaviour
    {
        public Part? other;
        /// <summary>
        /// Starts at -1 so that an Awake that stored nothing differs from one that read a value of
        /// 0.
        /// </summary>
        public int seenOnAwake = -1;

        protected override void Awake() => seenOnAwake = other!.value;
    }
}
