namespace Runner.Platform;

/// <summary>A value at a time (seconds from the start of the state's pass).</summary>
[Serializable]
public sealed class ClipKey
{
    public float Time;
    public float Value;
}
