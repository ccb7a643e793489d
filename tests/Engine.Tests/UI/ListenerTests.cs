namespace Engine.Tests.UI;

public sealed class ListenerTests : IDisposable
{
    private readonly UIScene ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void RemoveAllListeners_drops_the_code_listeners_and_keeps_the_contents()
    {
        var button = ui.Button("Buy");
        var target = button.GameObject.AddComponent<Counter>();
        button.OnClick.AddPersistentListener(target, nameof(Counter.Hit));
        var byCode = 0;
        button.OnClick.AddListener(() => byCode++);

        button.OnClick.Invoke();
        button.OnClick.RemoveAllListeners();
        button.OnClick.Invoke();

        Assert.Equal(2, target.hits);
        Assert.Equal(1, byCode);
        Assert.Equal(1, button.OnClick.PersistentListenerCount);
        Assert.Equal(0, button.OnClick.RuntimeListenerCount);
    }

    [Fact]
    public void RemoveListener_removes_one_code_listener()
    {
        var button = ui.Button("Buy");
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        button.OnClick.AddListener(a);
        button.OnClick.AddListener(() => calls.Add("b"));

        button.OnClick.RemoveListener(a);
        button.OnClick.Invoke();

        Assert.Equal(["b"], calls);
    }

    [Fact]
    public void A_copy_keeps_the_content_listeners_pointing_into_the_copy_and_none_of_the_code_listeners()
    {
        var button = ui.Button("Buy");
        var target = button.GameObject.AddComponent<Counter>();
        button.OnClick.AddPersistentListener(target, nameof(Counter.Hit));
        var byCode = 0;
        button.OnClick.AddListener(() => byCode++);

        var copy = EngineObject.Instantiate(button.GameObject).GetComponent<Button>()!;
        copy.OnClick.Invoke();

        Assert.Equal(1, copy.GetComponent<Counter>()!.hits);
        Assert.Equal(0, target.hits);
        Assert.Equal(0, byCode);
    }

    [Fact]
    public void Content_listeners_take_the_events_value_or_a_fixed_argument()
    {
        var slider = ui.Element<Image>("Slider").GameObject.AddComponent<Slider>();
        var target = slider.GameObject.AddComponent<Counter>();
        slider.OnValueChanged.AddPersistentListener(target, nameof(Counter.Take), PersistentListenerMode.EventDefined);
        slider.OnValueChanged.AddPersistentListener(PersistentCall.WithArgument(target.GameObject, nameof(GameObject.SetActive), true));

        slider.Value = 0.25f;

        Assert.Equal(0.25f, target.taken);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        var button = ui.Button("Buy");
        var ran = false;
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => ran = true);

        button.OnClick.Invoke();

        Assert.True(ran);
        Assert.Contains(ui.Log.Errors, e => e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_content_listener_naming_no_method_is_logged()
    {
        var button = ui.Button("Buy");
        button.OnClick.AddPersistentListener(button, "NoSuchMethod");

        button.OnClick.Invoke();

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
