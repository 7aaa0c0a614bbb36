namespace Engine.Tests.Core;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public class HookRecorder : Behaviour
{
    public List<string>? Journal;

    public string Label = "?";

    public Action<HookRecorder>? OnCreateAction { get; set; }

    public Action<HookRecorder>? OnUpdateAction { get; set; }

    public Action<HookRecorder>? OnDestroyAction { get; set; }

    protected internal override void OnCreate()
    {
        Journal?.Add($"{Label}.Create");
        OnCreateAction?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal?.Add($"{Label}.Enable");

    protected internal override void OnStart() => Journal?.Add($"{Label}.Start");

    protected internal override void OnFixedUpdate() => Journal?.Add($"{Label}.Fixed");

    protected internal override void OnUpdate()
    {
        Journal?.Add($"{Label}.Update");
        OnUpdateAction?.Invoke(this);
    }

    protected internal override void OnLateUpdate() => Journal?.Add($"{Label}.Late");

    protected internal override void OnDisable() => Journal?.Add($"{Label}.Disable");

    protected internal override void OnDestroy()
    {
        Journal?.Add($"{Label}.Destroy");
        OnDestroyAction?.Invoke(this);
    }
}
