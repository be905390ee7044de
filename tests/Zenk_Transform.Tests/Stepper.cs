namespace Zenk_Tools.Transforms.Tests;

/// <summary>Calls a step operation every frame, as the every-frame emitter does in levels.</summary>
public sealed class Stepper : SceneBehaviour
{
    public Action? Step;

    protected override void OnUpdate() => Step?.Invoke();
}
