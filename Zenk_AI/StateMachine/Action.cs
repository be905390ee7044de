using Runner.Platform;

namespace Zenk_Tools.AI;

/// <summary>One step a state performs on its character, every frame or once on entry. Shared by every controller running it.</summary>
public abstract class Action : DataAsset
{
    public abstract void Act(StateController controller);

    /// <summary>
    /// Called once for each character whose graph holds the action, when its controller is prepared with the level:
    /// what the action would make for that character in play (objects, room in lists) is made here instead.
    /// </summary>
    public virtual void Prepare(StateController controller) { }

    /// <summary>The controller's references this step plays with (names of its fields); the check refuses a controller without them.</summary>
    public virtual IEnumerable<string> ControllerNeeds() => [];
}
