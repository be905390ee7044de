namespace Runner.Platform;

/// <summary>How a positional sound falls off between its minimum and maximum distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Gain = minimum distance / distance, as sound falls off in the open; constant beyond the maximum.</summary>
    Logarithmic,

    /// <summary>Gain falls in a straight line from 1 at the minimum distance to 0 at the maximum.</summary>
    Linear,
}
