/*
 * Checks the two kinds of listener a UI event holds: those added in code as delegates, and
 * persistent ones stored as a target and a method name. Tests add listeners to a button or slider,
 * raise the event, and look at counters to see who was called. They also cover how a copied
 * object's listeners are redirected, and that failures end up in the scene's error log.
 */
namespace Engine.Tests.UI;

public sealed class ListenerTests : IDisposable
{
    private readonly UIScene ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void RemoveAllListeners_DropsTheCodeListeners_AndKeepsTheContents()
    {
        var button = ui.Button("Buy");
        var target = button.GameObject.AddComponent<Counter>();
        button.OnClick.AddPersistentListener(target, nameof(Counter.Hit));
        var byCode = 0;
        button.OnClick.AddListener(() => byCode++);

        button.OnClick.Invoke();
        button.OnClick.RemoveAllListeners();
        button.OnClick.Invoke();

        // The persistent listener ran both before and after the removal, the code listener just
        // before it.
        Assert.Equal(2, target.hits);
        Assert.Equal(1, byCode);
        Assert.Equal(1, button.OnClick.PersistentListenerCount);
        Assert.Equal(0, button.OnClick.RuntimeListenerCount);
    }

    [Fact]
    public void RemoveListener_RemovesOneCodeListener()
    {
        var button = ui.Button("Buy");
        var calls = new List<string>();
        // Kept in a variable because removal has to find this same delegate. A second lambda with
        // the same body would not be equal to it.
        Action a = () => calls.Add("a");
        button.OnClick.AddListener(a);
        button.OnClick.AddListener(() => calls.Add("b"));

        button.OnClick.RemoveListener(a);
        button.OnClick.Invoke();

        Assert.Equal(["b"], calls);
    }

    [Fact]
    public void ACopy_KeepsTheContentListenersPointingIntoTheCopy_AndNoneOfTheCodeListeners()
    {
        var button = ui.Button("Buy");
        var target = button.GameObject.AddComponent<Counter>();
        button.OnClick.AddPersistentListener(target, nameof(Counter.Hit));
        var byCode = 0;
        button.OnClick.AddListener(() => byCode++);

        var copy = EngineObject.Instantiate(button.GameObject).GetComponent<Button>()!;
        copy.OnClick.Invoke();

        // The Counter sits on the button's own object and is copied with it. The copied event must
        // call that new Counter, leaving the first at zero.
        Assert.Equal(1, copy.GetComponent<Counter>()!.hits);
        Assert.Equal(0, target.hits);
        Assert.Equal(0, byCode);
    }

    [Fact]
    public void ContentListeners_TakeTheEventsValue_OrAFixedArgument()
    {
        var slider = ui.Element<Image>("Slider").GameObject.AddComponent<Slider>();
        var target = slider.GameObject.AddComponent<Counter>();
        slider.OnValueChanged.AddPersistentListener(target, nameof(Counter.Take), PersistentListenerMode.EventDefined);
        // True is stored with the call, so SetActive gets a bool although the event carries a
        // float.
        slider.OnValueChanged.AddPersistentListener(PersistentCall.WithArgument(target.GameObject, nameof(GameObject.SetActive), true));

        slider.Value = 0.25f;

        Assert.Equal(0.25f, target.taken);
    }

    [Fact]
    public void AListenerThatThrows_IsLogged_AndTheOthersStillRun()
    {
        var button = ui.Button("Buy");
        var ran = false;
        // Added before the other listener, so that one runs only if the exception does not end the
        // invocation.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => ran = true);

        button.OnClick.Invoke();

        Assert.True(ran);
        Assert.Contains(ui.Log.Errors, e => e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void AContentListenerNamingNoMethod_IsLogged()
    {
        var button = ui.Button("Buy");
        button.OnClick.AddPersistentListener(button, "NoSuchMethod");

        button.OnClick.Invoke();

        // The name is given as text, so the compiler cannot catch a wrong one. It shows up as a
        // logged error, and Invoke does not throw.
        Assert.Contains(ui.Log.Errors, e => e.Message.Contains("NoSuchMethod", StringComparison.Ordinal));
    }

    private sealed class Counter : Behaviour
    {
        public int hits;
        public float taken;

        public void Hit() => hits++;

        public void Take(float value) => taken = value;
    }
}
