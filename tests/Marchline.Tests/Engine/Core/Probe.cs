using Marchline.Engine;

namespace Marchline.Tests.Engine.Core;

/// <summary>Writes every lifecycle call it gets into a shared list as "name:Hook".</summary>
internal sealed class Probe : Component
{
    public List<string> Log { get; set; } = [];

    public string Label { get; set; } = "p";

    /// <summary>Runs inside Update, once, on the frame given (counted from 1).</summary>
    public Action? OnUpdate { get; set; }

    public List<TriggerVolume> Touched { get; } = [];

    private void Write(string hook) => Log.Add(Label + ":" + hook);

    protected override void Awake() => Write("Awake");

    protected override void OnEnable() => Write("OnEnable");

    protected override void OnDisable() => Write("OnDisable");

    protected override void Start() => Write("Start");

    protected override void Update()
    {
        Write("Update");
        var a = OnUpdate;
        OnUpdate = null;
        a?.Invoke();
    }

    protected override void LateUpdate() => Write("LateUpdate");

    protected override void OnDestroy() => Write("OnDestroy");

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        Write("Touch");
        Touched.Add(other);
    }
}
