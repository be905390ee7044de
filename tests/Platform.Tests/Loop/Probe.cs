/*
 * Writes entries such as "A.Update"; pointing several probes at one Journal gives a single order
 * across objects, but a label or journal set after creation misses the earlier calls. OnUpdateDo
 * runs last in the update, when the count and the entry are already made.
 */
namespace Runner.Platform.Tests.Loop;

/// <summary>A behaviour that records every lifecycle call into a shared journal.</summary>
public sealed class Probe : SceneBehaviour
{
    public List<string> Journal = new();
    public string Label = "";
    public Action<Probe>? OnUpdateDo;
    public int Updates;

    private void Note(string call) => Journal.Add($"{Label}.{call}");

    protected override void OnCreate() => Note("Create");
    protected override void OnEnable() => Note("Enable");
    protected override void OnStart() => Note("Start");
    protected override void OnUpdate()
    {
        Updates++;
        Note("Update");
        OnUpdateDo?.Invoke(this);
    }
    protected override void OnDisable() => Note("Disable");
    protected override void OnDestroy() => Note("Destroy");
}
