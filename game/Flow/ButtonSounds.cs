using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// Every button of its screen makes the tap sound: before the first frame it hears the click of each button under
/// its object, switched on or not, and raises <see cref="Tapped"/> after the button's own calls.
/// </summary>
public class ButtonSounds : SceneBehaviour
{
    /// <summary>Raised on the tap of any button under this object (its sound).</summary>
    public MulticastEvent Tapped = new();

    protected override void OnStart()
    {
        Action tap = Tapped.Invoke;
        foreach (var button in Object.GetAllInChildren<UiButton>(includeInactive: true)) button.OnClick.AddListener(tap);
    }
}
