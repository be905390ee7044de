namespace Zenk_Tools.Physic.Tests;

/// <summary>Calls an operation once from its first frame, as a bound event would.</summary>
public sealed class Caller : SceneBehaviour
{
    public Action? Call;

    protected override void OnUpdate()
    {
        var c = Call;
        Call = null;
        c?.Invoke();
    }
}
