namespace Engine;

/// <summary>An engine's loaded bundles and the loads under way, stepped at the start of every frame.</summary>
internal sealed class AssetBundleModule : EngineModule
{
    private readonly List<AssetBundle> loaded = [];
    private readonly List<AssetBundleCreateRequest> running = [];

    public IReadOnlyList<AssetBundle> Loaded => loaded;

    public AssetBundleCreateRequest Start(string source, Func<Stream> open)
    {
        var request = new AssetBundleCreateRequest(this, source, open);
        running.Add(request);
        return request;
    }

    public bool IsNameTaken(string name, AssetBundleCreateRequest asking) =>
        loaded.Exists(b => b.Name == name) || running.Exists(r => r != asking && r.PendingName == name);

    public void Add(AssetBundle bundle) => loaded.Add(bundle);

    public void Remove(AssetBundle bundle) => loaded.Remove(bundle);

    public void Forget(AssetBundleCreateRequest request) => running.Remove(request);

    protected internal override void OnInput()
    {
        if (running.Count == 0)
        {
            return;
        }

        // A step that ends a load takes it off the list.
        foreach (var request in running.ToArray())
        {
            request.Advance();
        }
    }

    public override void Dispose()
    {
        foreach (var request in running.ToArray())
        {
            request.Cancel();
        }

        loaded.Clear();
        base.Dispose();
    }
}
