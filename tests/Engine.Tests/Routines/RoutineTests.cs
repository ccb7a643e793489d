/*
 * Checks when coroutines resume, nest, stop and fail. Each test starts one or more of the
 * iterators on a Host component, steps frames through the test engine, and compares the labels the
 * iterators have added to a shared list, so the order of entries is the order of execution. Host
 * carries its own log reference, which stays null unless a test sets it; that keeps frame
 * callbacks out of the list where only the routines matter. xUnit creates a new instance for each
 * test, so the engine and the list start fresh, and Dispose ends the engine.
 */
using System.Collections;

namespace Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly TestEngine test = new();
    private readonly List<string> log = [];

    public void Dispose() => test.Dispose();

    [Fact]
    public void ARoutine_RunsAtOnceToItsFirstWait_ThenOnceAFrame()
    {
        var host = new GameObject("h").AddComponent<Host>();
        host.StartCoroutine(Count(3));

        Assert.Equal(["0"], log);
        test.Step();
        Assert.Equal(["0", "1"], log);
        // Two of these five frames finish the routine, adding 2 and then end; the other three show
        // that a finished routine adds nothing more.
        test.Steps(5);
        Assert.Equal(["0", "1", "2", "end"], log);
    }

    [Fact]
    public void WaitForSeconds_UsesGameTime_AndStandsAtTimeScaleZero()
    {
        var host = new GameObject("h").AddComponent<Host>();
        host.StartCoroutine(Wait(new WaitForSeconds(1f), "scaled"));
        host.StartCoroutine(Wait(new WaitForSecondsRealtime(1f), "real"));
        Engine.Time.TimeScale = 0;

        // 70 frames of 1/60 s are about 1.17 s, past the one-second real-time wait, while game
        // time stands still and holds the scaled one.
        test.Steps(70);
        Assert.Equal(["real"], log);

        Engine.Time.TimeScale = 1;
        test.Steps(70);
        Assert.Equal(["real", "scaled"], log);
    }

    [Fact]
    public void WaitForSeconds_ResumesOnTheFrameThatReachesTheTime()
    {
        var host = new GameObject("h").AddComponent<Host>();
        host.StartCoroutine(Wait(new WaitForSeconds(0.5f), "done"));

        // Four frames of 0.1 s reach only 0.4 s; the fifth reaches 0.5 s and must resume the
        // routine itself, not leave it to a sixth.
        test.Steps(4, 0.1);
        Assert.Empty(log);
        test.Step(0.1);
        Assert.Equal(["done"], log);
    }

    [Fact]
    public void WaitUntil_AndNestedRoutines()
    {
        var flag = false;
        var host = new GameObject("h").AddComponent<Host>();
        // The lambda captures the variable, not its value, so setting flag later is what ends the
        // inner wait.
        host.StartCoroutine(Outer(() => flag));

        test.Steps(3);
        Assert.Equal(["outer"], log);
        flag = true;
        test.Steps(3);
        Assert.Equal(["outer", "inner", "after"], log);
    }

    [Fact]
    public void WaitForEndOfFrame_ResumesAfterLateUpdateOfTheSameFrame()
    {
        var host = new GameObject("h").AddComponent<Host>();
        host.log = log;
        host.startEndOfFrame = true;

        test.Step();

        Assert.Equal(["Update", "LateUpdate", "end of frame"], log);
    }

    [Fact]
    public void Routines_StopWithTheirObject_AndOnRequest()
    {
        var host = new GameObject("h").AddComponent<Host>();
        var kept = new GameObject("k").AddComponent<Host>();
        host.StartCoroutine(Count(100));
        var stopped = kept.StartCoroutine(Count(100));
        test.Step();
        // Both routines have added 0 and 1 by now, so this is 4.
        var before = log.Count;

        host.GameObject.SetActive(false);
        kept.StopCoroutine(stopped);
        test.Steps(3);

        Assert.Equal(before, log.Count);
        Assert.False(stopped.IsRunning);
    }

    [Fact]
    public void AThrowingRoutine_IsLoggedAndStopped()
    {
        var host = new GameObject("h").AddComponent<Host>();
        host.StartCoroutine(Throws());

        test.Steps(3);

        Assert.Single(test.Log.Errors);
    }

    private IEnumerator Count(int n)
    {
        for (var i = 0; i < n; i++)
        {
            log.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return null;
        }

        log.Add("end");
    }

    private IEnumerator Wait(RoutineWait wait, string label)
    {
        yield return wait;
        log.Add(label);
    }

    private IEnumerator Outer(Func<bool> condition)
    {
        log.Add("outer");
        // Yielding another iterator holds this one until the inner one ends, which puts after
        // behind inner.
        yield return Inner(condition);
        log.Add("after");
    }

    private IEnumerator Inner(Func<bool> condition)
    {
        yield return new WaitUntil(condition);
        log.Add("inner");
    }

    private static IEnumerator Throws()
    {
        // Waiting one frame first makes the exception arise while a frame resumes the routine, not
        // inside StartCoroutine.
        yield return null;
        throw new InvalidOperationException("routine failed");
    }

    public sealed class Host : Behaviour
    {
        public List<string>? log;
        public bool startEndOfFrame;

        protected override void Update()
        {
            log?.Add("Update");
            if (startEndOfFrame)
            {
                // Cleared before the start so that later updates do not start a second routine.
                startEndOfFrame = false;
                StartCoroutine(EndOfFrame());
            }
        }

        protected override void LateUpdate() => log?.Add("LateUpdate");

        private IEnumerator EndOfFrame()
        {
            yield return new WaitForEndOfFrame();
            log!.Add("end of frame");
        }
    }
}
