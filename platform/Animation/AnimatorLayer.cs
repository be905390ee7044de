namespace Runner.Platform;

/// <summary>One layer of a controller: its own state machine, blended over the layers before it by weight.</summary>
[Serializable]
public sealed class AnimatorLayer
{
    public string Name = "Base";
    public float Weight = 1f;
    public AnimatorStateMachine StateMachine = new();
}
