namespace Runner.Platform;

/// <summary>A test of one parameter. Triggers and bools use If / IfNot; floats Greater / Less; ints all four comparisons.</summary>
[Serializable]
public sealed class AnimatorCondition
{
    public string Parameter = "";
    public ConditionMode Mode;
    public float Threshold;
}
