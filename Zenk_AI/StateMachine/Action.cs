using Runner.Platform;

namespace Zenk_Tools.AI;

/// <summary>One step a state performs on its character, every frame or once on entry. Shared by every controller running it.</summary>
public abstract class Action : DataAsset
{
    public abstract void Act(StateController controller);
}
