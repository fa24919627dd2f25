using System.Collections;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Platform.Core;

/// <summary>Writes every engine call it receives into a journal, as "label.Call". Hooks let a test act
/// from inside a step (add a component, destroy an object) to see when the change takes effect.</summary>
public class SpyComponent : Component
{
    public SpyComponent()
    {
    }

    public SpyComponent(List<string> journal, string label)
    {
        Journal = journal;
        Label = label;
    }

    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "spy";

    public Action<SpyComponent>? OnAwakeHook { get; set; }

    public Action<SpyComponent>? OnUpdateHook { get; set; }

    public Action<SpyComponent>? OnFixedUpdateHook { get; set; }

    public int Updates { get; private set; }

    /// <summary>A routine that writes a tick each frame until stopped.</summary>
    public IEnumerator TickEveryFrame()
    {
        while (true)
        {
            Record("Tick");
            yield return null;
        }
    }

    protected internal override void Awake()
    {
        Record("Awake");
        OnAwakeHook?.Invoke(this);
    }

    protected internal override void OnEnable() => Record("OnEnable");

    protected internal override void Start() => Record("Start");

    protected internal override void FixedUpdate()
    {
        Record("FixedUpdate");
        OnFixedUpdateHook?.Invoke(this);
    }

    protected internal override void Update()
    {
        Updates++;
        Record("Update");
        OnUpdateHook?.Invoke(this);
    }

    protected internal override void LateUpdate() => Record("LateUpdate");

    protected internal override void OnDisable() => Record("OnDisable");

    protected internal override void OnDestroy() => Record("OnDestroy");

    protected internal override void OnApplicationPause(bool paused) => Record("OnApplicationPause(" + (paused ? "true" : "false") + ")");

    protected internal override void OnApplicationQuit() => Record("OnApplicationQuit");

    public void Record(string call) => Journal.Add(Label + "." + call);
}
