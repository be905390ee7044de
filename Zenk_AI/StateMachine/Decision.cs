using Runner.Platform;

namespace Zenk_Tools.AI;

/// <summary>A yes/no question about the character, asked by a state's transitions every frame.</summary>
public abstract class Decision : DataAsset
{
    public abstract bool Decide(StateController controller);

    /// <summary>The controller's references this step plays with (names of its fields); the check refuses a controller without them.</summary>
    public virtual IEnumerable<string> ControllerNeeds() => [];
}
