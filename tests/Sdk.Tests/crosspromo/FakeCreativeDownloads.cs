using Maltrove.CrossPromo;

namespace Sdk.Tests.crosspromo;

/// <summary>
/// A download manager that only records: requests wait until the test starts, completes or fails them. A stored
/// path is handed over at once, like the real manager's.
/// </summary>
internal sealed class FakeCreativeDownloads : ICreativeDownloads
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, (bool IsContent, List<AdData> Elements)> requests = [];
    private readonly HashSet<string> waiting = [];
    private readonly HashSet<string> failed = [];
    private readonly Dictionary<string, string> done = [];

    /// <summary>When set, a new request starts at once, so it no longer counts as queued.</summary>
    public bool StartAtOnce { get; set; }

    public List<(string Url, bool IsContent, AdData Element)> Asked { get; } = [];

    public int MaximumActiveDownloads { get; set; } = 3;

    /// <summary>Where a delivered file lies; a made-up cache path unless a test writes real files.</summary>
    public Func<string, string>? LocalPathFor { get; set; }

    public int Stops { get; private set; }

    public bool IsQueued(string assetUrl)
    {
        lock (gate)
        {
            return waiting.Contains(assetUrl);
        }
    }

    public bool IsFailed(string assetUrl)
    {
        lock (gate)
        {
            return failed.Contains(assetUrl);
        }
    }

    public void QueueAssetDownload(string remoteUrl, bool isContent, AdData element, int priority)
    {
        lock (gate)
        {
            Asked.Add((remoteUrl, isContent, element));
            if (done.TryGetValue(remoteUrl, out var path))
            {
                SetPath(element, isContent, path);
                return;
            }

            if (!requests.TryGetValue(remoteUrl, out var request))
            {
                requests[remoteUrl] = request = (isContent, []);
                if (!StartAtOnce)
                {
                    waiting.Add(remoteUrl);
                }
            }

            request.Elements.Add(element);
        }
    }

    public void StopAllDownloads()
    {
        lock (gate)
        {
            Stops++;
            waiting.Clear();
        }
    }

    /// <summary>Delivers every asked-for file.</summary>
    public void CompleteAll()
    {
        lock (gate)
        {
            foreach (var url in requests.Keys.ToList())
            {
                Complete(url);
            }
        }
    }

    public void Complete(string url)
    {
        lock (gate)
        {
            var (isContent, elements) = requests[url];
            var path = LocalPathFor?.Invoke(url) ?? "/cache/Temp/" + url.GetHashCode(StringComparison.Ordinal);
            done[url] = path;
            waiting.Remove(url);
            requests.Remove(url);
            foreach (var element in elements)
            {
                SetPath(element, isContent, path);
            }
        }
    }

    public void Fail(string url)
    {
        lock (gate)
        {
            waiting.Remove(url);
            requests.Remove(url);
            failed.Add(url);
        }
    }

    private static void SetPath(AdData element, bool isContent, string path)
    {
        if (isContent)
        {
            element.localContentAssetUrl = path;
        }
        else
        {
            element.localHostAssetUrl = path;
        }
    }
}
