namespace Engine.Tests.Core;

/// <summary>Records its life-cycle calls into a shared journal, tagged with its name.</summary>
public class LifecycleProbe : Behaviour
{
    public List<string>? journal;

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void Update() => Note("Update");

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    protected override void OnApplicationFocus(bool hasFocus) => Note("Focus " + hasFocus);

    protected override void OnApplicationPause(bool paused) => Note("Pause " + paused);

    protected override void OnApplicationQuit() => Note("Quit");

    protected void Note(string call) => (journal ?? Journal.Shared.Value!).Add($"{Name}.{call}");
}

/// <summary>The journal probes write to when none is set on them; per engine, so parallel tests keep apart.</summary>
public static class Journal
{
    public static readonly EngineLocal<List<string>> Shared = new(() => []);
}
