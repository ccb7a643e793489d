/*
 * Checks an embedded square from its first show to its hide: what follows a video's end, how
 * clicks and impressions are counted, and how misuse is reported. Square sets the scene: it starts
 * the service, hands the unit four entries, completes as many downloads as asked with one-second
 * video files, and counts the square's events in the fields. Show then passes the shared texture,
 * host object and hide handler. Tests move time by stepping the engine host, while click requests
 * wait at a web route until clickGate opens. Impressions are read back from the position of the
 * "default" queue.
 */
using Engine;
using Maltrove;
using Maltrove.CrossPromo;
using Platform.WebServices.CrossPromo;
using Sdk.Tests.crosspromo.Targets;

namespace Sdk.Tests.crosspromo.Ads;

public sealed class EmbeddedSquareTests : ChainTest
{
    private const double VideoSeconds = 1;
    /// <summary>
    /// Opening the gate must not run the held request handlers inline on the test's thread, hence
    /// the asynchronous continuations.
    /// </summary>
    private readonly TaskCompletionSource clickGate = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly GameObject squareObject;
    private readonly Texture2D texture;
    private int shown;
    private int hidden;
    private int clicked;
    private int showFailed;
    /// <summary>
    /// Counts calls of the handler given to Show, apart from the Hidden event, so a hide that does
    /// one without the other is noticed.
    /// </summary>
    private int elementHides;

    public EmbeddedSquareTests()
    {
        squareObject = new GameObject("Square");
        texture = new Texture2D(32, 32);

        // Clicks hang until the test lets them through, so a click's chain can be caught running.
        Web.Map("GET", "/slow-click", async _ => await clickGate.Task.ConfigureAwait(false));
    }

    private string SlowClickUrl => Web.Url("/slow-click");

    /// <summary>
    /// TrySetResult is used because a test may have opened the gate already, and a second SetResult
    /// would throw.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        // A click still held would keep its connection open while the host stops.
        clickGate.TrySetResult();
        base.Dispose(disposing);
    }

    /// <summary>
    /// Counts requests as they reach the route, held ones included, so a test can tell that a
    /// click's chain is running before the gate opens.
    /// </summary>
    private int SlowClicks => Web.RequestsTo("/slow-click").Count;

    /// <summary>Impressions counted by the queue, which each one moves on inside the call that starts it.</summary>
    private int Impressions => ((AdUnitControllerBase)Service.GetAdUnitController(AdUnit.EmbeddedSquare)).QueueOf("default")!.CurrentAdIndex;

    /// <summary>Starts the service with <paramref name="ready"/> of four square entries on disk, and takes the first square.</summary>
    private EmbeddedSquare Square(int ready = 4, EmbeddedSquareBehaviourOnClick onClick = EmbeddedSquareBehaviourOnClick.ShowNextVideo, Action<EmbeddedSquare>? prepare = null, bool register = true)
    {
        // The first frame makes this thread the engine's main one.
        host.Step();
        // Asking for four creatives in advance makes the whole list request its files at once, so
        // the completions below can choose how many entries become ready.
        Start(register: register, section: ",\"embeddedSquareConfiguration\":{\"behaviourOnClick\":" + (int)onClick + ",\"adsDownloadedInAdvance\":4}");
        var videos = Path.Combine(DataFolder, "videos");
        Directory.CreateDirectory(videos);
        // Must be set before the first completion. It writes a real, playable file, because the
        // tests wait for the video to reach its end.
        Downloads.LocalPathFor = url =>
        {
            var path = Path.Combine(videos, Path.GetFileName(new Uri(url).AbsolutePath));
            File.WriteAllBytes(path, CrossPromoCreatives.Video(VideoSeconds));
            return path;
        };
        // The entries have no host page, so each needs one file, and all share the slow click
        // address.
        List<WaterfallEntry> entries = [.. Enumerable.Range(0, 4).Select(i => FakeQueueOwner.Entry("app" + i, host: false) with { clickUrl = SlowClickUrl })];
        RecordingSource.Last!.GetAdController!(AdUnit.EmbeddedSquare).SetWaterfallsData(entries);
        // ToList fixes the addresses before the first completion, so files asked for meanwhile
        // can't disturb the loop. With ready 1, only app0 gets its video.
        foreach (var asked in Downloads.Asked.Select(a => a.Url).Distinct().Take(ready).ToList())
        {
            Downloads.Complete(asked);
        }

        var square = Assert.IsType<EmbeddedSquare>(Service.GetAd(AdUnit.EmbeddedSquare));
        // The counters are attached before prepare and before any show, so the first video's
        // events are counted too.
        square.Shown += () => shown++;
        square.Hidden += () => hidden++;
        square.Clicked += () => clicked++;
        square.ShowFailed += () => showFailed++;
        prepare?.Invoke(square);
        return square;
    }

    private void Show(EmbeddedSquare square) => square.Show(texture, squareObject, _ => elementHides++);

    private static string App(EmbeddedSquare square) => square.CurrentlyDisplayedAdInfo.promotedAppId;

    private void ThrowErrors() => Exceptions.ThrowExceptionsPropertyOnValueChanged("true");

    /// <summary>
    /// Automatic advance wins over looping: with both on, the player doesn't loop and app1 follows.
    /// In manual mode the loop flag decides between app0 playing on and the square hiding itself.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, "app1", false)]
    [InlineData(true, false, false, "app1", false)]
    [InlineData(false, true, true, "app0", false)]
    [InlineData(false, false, false, "app0", true)]
    public void AtAVideosEnd_TheModeDecides(bool autoNext, bool loopManual, bool looping, string playingAfter, bool hides)
    {
        var square = Square(prepare: s =>
        {
            s.AutoDisplayNextCreation = autoNext;
            s.LoopCreationInManualMode = loopManual;
        });
        Show(square);
        var player = square.VideoPlayer!;
        Assert.Equal(looping, player.IsLooping);
        Assert.Same(squareObject, player.GameObject);
        Assert.Equal(VideoAudioOutputMode.None, player.AudioOutputMode);

        // 1.2 seconds lies past the first video's end but well before a second one-second video
        // could end, so exactly one switch or hide is seen.
        host.StepUntilGameTime(VideoSeconds + 0.2);

        Assert.Equal(playingAfter, App(square));
        Assert.Equal(hides, square.IsDestroyed);
        Assert.Equal(hides ? (1, 1) : (0, 0), (hidden, elementHides));
        // Moving to the next video must not leave a second player on the host object, and hiding
        // must remove the last one.
        Assert.Equal(hides ? 0 : 1, squareObject.GetComponents<VideoPlayer>().Length);
        Assert.Equal(autoNext ? 2 : 1, shown);
        Assert.Equal(autoNext ? 2 : 1, Impressions);
        if (!hides)
        {
            Assert.True(square.VideoPlayer!.IsPlaying);
        }
    }

    /// <summary>
    /// With auto on, the show counts 1 and both Impress calls add nothing. With it off, the show
    /// counts 0 and each call adds one, giving 2, so repeated calls for the same video are not
    /// merged.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void EachVideoShownIsOneImpression_AndImpressAddsOnlyWhenTheShowDoesNot(bool auto, int impressions)
    {
        var square = Square(prepare: s => s.AutoExecuteImpression = auto);
        Show(square);
        Assert.Equal(auto ? 1 : 0, Impressions);

        square.Impress();
        square.Impress();

        Assert.Equal(impressions, Impressions);
    }

    [Fact]
    public void AShowFromAWorker_ReturnsAtOnce_AndPlaysAfterTheNextDrain()
    {
        var square = Square();

        var worker = Task.Run(() => Show(square));
        // This wait must not step the engine: the asserts below hold only while the show is still
        // queued for the main thread.
        WaitUntil(() => worker.IsCompleted);
        Assert.Equal(0, shown);
        Assert.Null(square.VideoPlayer);

        host.Step();

        Assert.Equal(1, shown);
        Assert.NotNull(square.VideoPlayer);
        Assert.Equal(1, Impressions);
    }

    /// <summary>
    /// The second click falls while the first request is held, so it raises no event and sends
    /// nothing. Once the chain has ended, the third click counts again.
    /// </summary>
    [Fact]
    public void OneClickAtATime_FromTheChainsStartToItsEnd()
    {
        var square = Square(onClick: EmbeddedSquareBehaviourOnClick.DoNothing);
        Show(square);
        host.Step();

        square.Click();
        WaitUntil(() => SlowClicks == 1);
        square.Click();
        Assert.Equal((1, 1), (clicked, SlowClicks));
        Assert.True(square.IsClickRunning);

        // From here on the route answers at once, so the third click's request is not held.
        clickGate.SetResult();
        WaitUntil(() => !square.IsClickRunning);
        square.Click();

        WaitUntil(() => SlowClicks == 2);
        Assert.Equal(2, clicked);
        Assert.Equal("app0", App(square));
        Assert.True(square.VideoPlayer!.IsPlaying);
    }

    /// <summary>
    /// The gate stays closed throughout, so these results show that the event and the configured
    /// behaviour don't wait for the click's web request. After a hide, the ad info still names
    /// app0.
    /// </summary>
    [Theory]
    [InlineData(EmbeddedSquareBehaviourOnClick.DoNothing, "app0", false)]
    [InlineData(EmbeddedSquareBehaviourOnClick.ShowNextVideo, "app1", false)]
    [InlineData(EmbeddedSquareBehaviourOnClick.Hide, "app0", true)]
    public void AClick_IsRaisedAtOnce_ThenTheSettingDecides(EmbeddedSquareBehaviourOnClick onClick, string playingAfter, bool hides)
    {
        var square = Square(onClick: onClick);
        Show(square);

        square.Click();

        Assert.Equal(1, clicked);
        Assert.Equal(playingAfter, App(square));
        Assert.Equal(hides, square.IsDestroyed);
        Assert.Equal(hides ? 1 : 0, hidden);
    }

    /// <summary>
    /// Errors are switched to throwing after the first, valid hide. Hide, Impress and Next then
    /// throw on the hidden square.
    /// </summary>
    [Fact]
    public void HideTwice_TheSecondIsTheDisposedError_AndHiddenIsRaisedOnce()
    {
        var square = Square();
        Show(square);
        square.Hide();
        ThrowErrors();

        var error = Assert.Throws<InvalidOperationException>(square.Hide);

        Assert.Equal(EmbeddedSquare.DisposedMessage, error.Message);
        Assert.Equal((1, 1), (hidden, elementHides));
        Assert.Throws<InvalidOperationException>(square.Impress);
        Assert.Throws<InvalidOperationException>(square.Next);
        // Click differs from the calls above: it logs the error instead of letting it out, and
        // Clicked is not raised.
        square.Click();
        Assert.Contains(host.Log.Messages(LogLevel.Error), e => e.StartsWith("[CP] Exception during click.\nSystem.InvalidOperationException: " + EmbeddedSquare.DisposedMessage, StringComparison.Ordinal));
        Assert.Equal(0, clicked);
    }

    /// <summary>
    /// ThrowErrors is not called here, so the calls return normally and each raises ShowFailed,
    /// giving 2. The square was hidden without ever having been shown.
    /// </summary>
    [Fact]
    public void AHiddenSquaresShowAndNext_RaiseShowFailed_WhenTheErrorIsOnlyReported()
    {
        var square = Square();
        square.Hide();

        Show(square);
        square.Next();

        Assert.Equal((2, 0), (showFailed, shown));
        Assert.Null(square.VideoPlayer);
    }

    /// <summary>
    /// The handler is checked first, then the host object, then the texture: with all three
    /// missing, the handler is named. A refused show must create no player and use up no
    /// impression.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "hideElementDisplayingAdHandler")]
    [InlineData(true, false, false, "host")]
    [InlineData(true, true, false, "targetTexture")]
    [InlineData(false, true, true, "hideElementDisplayingAdHandler")]
    [InlineData(true, false, true, "host")]
    public void AMissingShowArgument_IsNamed_FirstInTheirOrder(bool handler, bool hostObject, bool target, string named)
    {
        var square = Square();
        ThrowErrors();

        var error = Assert.Throws<ArgumentNullException>(() => square.Show(target ? texture : null!, hostObject ? squareObject : null!, handler ? _ => elementHides++ : null!));

        Assert.Equal(named, error.ParamName);
        Assert.Equal(0, shown);
        Assert.Null(square.VideoPlayer);
        Assert.Equal(0, Impressions);
    }

    [Fact]
    public void TheAdShow_IsNotSupported()
    {
        var square = Square();
        ThrowErrors();

        var error = Assert.Throws<NotSupportedException>(((IAd)square).Show);

        Assert.Contains("render texture and a host object", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// With only app0 ready, Next passes the three waiting entries and comes round to app0, so
    /// shown reaches 2. Once the local paths are emptied there is nothing to pick, so the square
    /// hides after its single show.
    /// </summary>
    [Theory]
    [InlineData(false, false, "app0")]
    [InlineData(true, true, "app0")]
    public void Next_PlaysTheOnlyReadySquareAgain_OrHidesWhenNoneIsReady(bool noneReady, bool hides, string playingAfter)
    {
        var square = Square(ready: 1);
        Show(square);
        if (noneReady)
        {
            ((AdUnitControllerBase)Service.GetAdUnitController(AdUnit.EmbeddedSquare)).QueueOf("default")!.queue.ForEach(e => e.localContentAssetUrl = "");
        }

        square.Next();

        Assert.Equal(hides, square.IsDestroyed);
        Assert.Equal(hides ? (1, 1) : (0, 2), (hidden, shown));
        Assert.Equal(playingAfter, App(square));
    }

    /// <summary>
    /// The click is set to show the next video, as Square's default does, yet here it ends in a
    /// hide. No request reaches the click route and the queue's position stays 0, although a video
    /// was shown.
    /// </summary>
    [Fact]
    public void WithoutTheService_AClickStillRaisesClicked_SendsNothing_AndTheNextVideoHides()
    {
        var square = Square(register: false);
        Show(square);

        square.Click();

        Assert.Equal((1, 1), (clicked, hidden));
        Assert.Equal(0, SlowClicks);
        Assert.False(square.IsClickRunning);
        Assert.Equal(0, Impressions);
    }
}
