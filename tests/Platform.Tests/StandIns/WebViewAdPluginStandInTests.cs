using Engine;
using Platform.Android;
using Platform.StandIns;
using Platform.WebServices.CrossPromo;

namespace Platform.Tests.StandIns;

public sealed class WebViewAdPluginStandInTests : IDisposable
{
    private readonly EngineHarness host = new(0.25);
    private readonly AndroidBridge bridge;
    private readonly WebViewAdPluginStandIn plugin;
    private readonly string video;
    private readonly string picture;

    public WebViewAdPluginStandInTests()
    {
        host.Step();
        bridge = AndroidBridge.Current;
        // Inline mode delivers events on the calling thread, so most tests can read the listener
        // without waiting.
        bridge.CallbackMode = AndroidCallbackMode.Inline;
        plugin = WebViewAdPluginStandIn.Of(bridge);
        // The files must lie in this folder, since content from elsewhere is refused.
        Directory.CreateDirectory(plugin.ContentFolder);
        video = Path.Combine(plugin.ContentFolder, "clip.mp4");
        File.WriteAllBytes(video, CrossPromoCreatives.Video(1));
        picture = Path.Combine(plugin.ContentFolder, "banner.png");
        File.WriteAllBytes(picture, CrossPromoCreatives.Picture(320, 50, new Color(0.2f, 0.4f, 0.9f)));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Backslashes are doubled so that a Windows path stays valid JSON; no other character is
    /// escaped, so a path with a quote would break it.
    /// </summary>
    private static string Content(string path) => "{\"$asset_path_0$\":\"" + path.Replace("\\", "\\\\", StringComparison.Ordinal) + "\"}";

    /// <summary>Shows through the class as the ads do (listener after the call for full-screen ads) and draws the next frame.</summary>
    private Listener Show(string className, string adId, string content)
    {
        var listener = new Listener();
        using var plugInClass = new AndroidJavaClass(bridge, className);
        // A class that is neither the banner nor the rewarded one is treated as the interstitial.
        var method = className == WebViewAdPluginStandIn.BannerClass ? "ShowBanner" : className == WebViewAdPluginStandIn.RewardedClass ? "ShowRewarded" : "ShowInterstitial";
        if (className == WebViewAdPluginStandIn.BannerClass)
        {
            // The banner's listener is set before the call, so it also hears what the call does to
            // an earlier banner.
            plugInClass.CallStatic("SetAdEventListener", listener);
        }

        plugInClass.CallStatic(method, adId, "/never/read.html", content);
        if (className != WebViewAdPluginStandIn.BannerClass)
        {
            // A full-screen ad gets its listener only after the call, yet the tests expect "shown
            // true", so that event must not be lost when the show call returns before a listener
            // is set.
            plugInClass.CallStatic("SetAdEventListener", listener);
        }

        host.Step();
        return listener;
    }

    /// <summary>
    /// The data after "hidden" depends on the class: empty for an interstitial, and for a rewarded
    /// ad whether the reward was earned. "Reward in 1 s" is the status of a video that was not
    /// completed.
    /// </summary>
    [Theory]
    [InlineData(WebViewAdPluginStandIn.InterstitialClass, false, "", "a shown true,a click ,a hidden ")]
    [InlineData(WebViewAdPluginStandIn.RewardedClass, false, "Reward in 1 s", "a shown true,a click ,a hidden false")]
    [InlineData(WebViewAdPluginStandIn.RewardedClass, true, "Reward earned", "a shown true,a click ,a hidden true")]
    public void FullScreenCard_FillsTheWindow_ClicksAndCloses(string className, bool complete, string status, string events)
    {
        var listener = Show(className, "a", Content(video));

        Assert.NotNull(GameObject.Find(WebViewAdCard.FullScreenOverlay));
        Assert.Equal("a", plugin.Current!.AdId);
        if (complete)
        {
            // Complete brings the reward at once, without playing the video through.
            plugin.Complete();
        }

        host.Step();
        Assert.Equal(status, plugin.Current!.Status);
        plugin.Click();
        plugin.Close();
        // The overlay is looked up only after another frame has run.
        host.Step();

        Assert.Null(GameObject.Find(WebViewAdCard.FullScreenOverlay));
        Assert.Null(plugin.Current);
        Assert.Equal(events, string.Join(',', listener.Events));
    }

    [Fact]
    public void RewardedVideo_PlayedToItsEnd_GrantsTheReward()
    {
        var listener = Show(WebViewAdPluginStandIn.RewardedClass, "r", Content(video));

        // Eight frames of 0.25 s make 2 s, more than the one second the card announces at its
        // start, so the video ends by itself and Complete is not needed.
        host.StepFrames(8);
        Assert.Equal("Reward earned", plugin.Current!.Status);
        plugin.Close();

        Assert.Equal("r hidden true", listener.Events[^1]);
    }

    [Fact]
    public void Banner_IsAStripAtTheBottom_ThatHidesShowsAgainAndUnloads()
    {
        var listener = Show(WebViewAdPluginStandIn.BannerClass, "b", Content(picture));
        Assert.True(plugin.Banner!.Visible);
        plugin.ClickBanner();

        using (var banner = new AndroidJavaClass(bridge, WebViewAdPluginStandIn.BannerClass))
        {
            banner.CallStatic("HideBanner");
            // Hiding takes effect within the call, so no frame is run first.
            Assert.False(plugin.Banner.Visible);
            // Showing the same id again after a hide reports "shown true" once more, with no
            // override or unload in between.
            banner.CallStatic("ShowBanner", "b", "", Content(picture));
            host.Step();
            Assert.True(plugin.Banner.Visible);
            banner.CallStatic("UnloadBanner");
        }

        host.Step();
        Assert.Null(GameObject.Find(WebViewAdCard.BannerOverlay));
        Assert.Equal("b shown true,b click ,b hidden ,b shown true,b unloaded ", string.Join(',', listener.Events));
    }

    [Fact]
    public void SecondBanner_OverridesTheFirst()
    {
        // Show sets a new listener each time, so the first one hears nothing after "b1 shown
        // true", and the override of b1 goes to the second, ahead of b2's own event.
        var first = Show(WebViewAdPluginStandIn.BannerClass, "b1", Content(picture));
        var second = Show(WebViewAdPluginStandIn.BannerClass, "b2", Content(picture));

        Assert.Equal(["b1 shown true"], first.Events);
        Assert.Equal(["b1 override ", "b2 shown true"], second.Events);
        Assert.Equal("b2", plugin.Banner!.AdId);
    }

    [Fact]
    public void ShowBanner_StripIsTheStandardSize()
    {
        Show(WebViewAdPluginStandIn.BannerClass, "b", Content(picture));
        // Layout is brought up to date here, as the strip's size and position are read straight
        // afterwards.
        Canvas.ForceUpdateCanvases();

        var strip = GameObject.Find(WebViewAdCard.BannerOverlay)!.Transform.Find("Strip")!.GetComponent<RectTransform>()!;
        // The size is three times the 320 by 50 picture on both sides.
        Assert.Equal(new System.Numerics.Vector2(960, 150), strip.Rect.Size);
        Assert.Equal(0, strip.ScreenRect.Y, 3);
    }

    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../outside.mp4")]
    [InlineData("")]
    [InlineData("not json")]
    public void ContentOutsideItsFolder_IsRefusedInTheCall(string path)
    {
        using var interstitial = new AndroidJavaClass(bridge, WebViewAdPluginStandIn.InterstitialClass);
        // "not json" is passed raw and the rest are wrapped as JSON. The path starting with a dot
        // is first joined to the content folder, so it begins inside the folder and leaves it
        // through "..".
        var content = path == "not json" ? path : path.StartsWith('.') ? Content(Path.Combine(plugin.ContentFolder, path)) : Content(path);

        // Refused content throws from the call itself and no ad becomes current, unlike a missing
        // file inside the folder, which is reported to the listener as a failed show.
        Assert.Throws<AndroidJavaException>(() => interstitial.CallStatic("ShowInterstitial", "x", "", content));
        host.Step();
        Assert.Null(plugin.Current);
    }

    [Fact]
    public void MissingContentFile_ReportsAFailedShow()
    {
        var listener = Show(WebViewAdPluginStandIn.InterstitialClass, "m", Content(Path.Combine(plugin.ContentFolder, "gone.mp4")));

        Assert.Equal(["m shown false"], listener.Events);
        Assert.Null(plugin.Current);
    }

    [Fact]
    public void FailNextCall_ThrowsOnce_AndInjectReachesTheListener()
    {
        // The failure is armed for one call to the named method: the next ShowRewarded throws and
        // the one made by Show goes through.
        plugin.FailNextCall("ShowRewarded");
        using var rewarded = new AndroidJavaClass(bridge, WebViewAdPluginStandIn.RewardedClass);
        Assert.Throws<AndroidJavaException>(() => rewarded.CallStatic("ShowRewarded", "r", "", Content(video)));

        var listener = Show(WebViewAdPluginStandIn.RewardedClass, "r", Content(video));
        // Inject passes event name and data on as given, which is why the listener records
        // "OnAdHidden TRUE" and not the usual "hidden" line.
        plugin.Inject(WebViewAdPluginStandIn.RewardedClass, "r", "OnAdHidden", "TRUE");

        Assert.Equal(["r shown true", "r OnAdHidden TRUE"], listener.Events);
    }

    [Fact]
    public void Events_ArriveInOrderOnAWorkerThread()
    {
        // This replaces the inline mode set in the constructor and has to come before the ad is
        // shown.
        bridge.CallbackMode = AndroidCallbackMode.WorkerThread;
        var listener = Show(WebViewAdPluginStandIn.InterstitialClass, "w", Content(video));
        plugin.Click();
        plugin.Close();

        // The events arrive on another thread, so the test waits for the third one; the wait ends
        // as soon as it is there, and 30 s is only the limit.
        Assert.True(SpinWait.SpinUntil(() => listener.Count == 3, TimeSpan.FromSeconds(30)));
        Assert.Equal(["w shown true", "w click ", "w hidden "], listener.Events);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, listener.Threads);
    }

    /// <summary>
    /// Records each event with the thread it came on. The plug-in reaches it through the Java
    /// interface name given here and the method OnAdEventReceived, so neither can be renamed alone.
    /// </summary>
    private sealed class Listener() : AndroidJavaProxy("com.tavrin.crosspromotion.WebViewAdEventListener")
    {
        /// <summary>
        /// Guards both lists, since a worker thread may add to them while the test reads.
        /// </summary>
        private readonly Lock gate = new();
        private readonly List<string> events = [];
        private readonly List<int> threads = [];

        public List<string> Events
        {
            get
            {
                lock (gate)
                {
                    // A copy is returned, so the caller can go through it while further events
                    // arrive.
                    return [.. events];
                }
            }
        }

        public List<int> Threads
        {
            get
            {
                lock (gate)
                {
                    return [.. threads];
                }
            }
        }

        public int Count => Events.Count;

        public void OnAdEventReceived(string adId, string eventId, string data)
        {
            lock (gate)
            {
                // Empty data still leaves the separator, so a click reads "a click " with a space
                // at its end.
                events.Add(adId + " " + eventId + " " + data);
                threads.Add(Environment.CurrentManagedThreadId);
            }
        }
    }
}
