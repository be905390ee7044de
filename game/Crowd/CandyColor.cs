using Runner.Platform;

namespace Runner.Game;

/// <summary>The colour index of a pickup; it picks the character a slot shows.</summary>
public class CandyColor : SceneBehaviour
{
    public int CurrentColor;
}
