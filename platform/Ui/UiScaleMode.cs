namespace Runner.Platform;

/// <summary>How a canvas turns reference pixels into screen pixels.</summary>
public enum UiScaleMode
{
    /// <summary>
    /// The screen's shorter side matches the reference's shorter side: text keeps its size in landscape and portrait
    /// alike, and anchored elements spread to the edges of whatever shape the window has.
    /// </summary>
    ShorterSide,

    /// <summary>The whole reference rectangle fits on the screen: a landscape layout shrinks in a portrait window.</summary>
    Fit,
}
