/*
 * Can run every frame and still fire once per entry, because the controller's OneTimeAnim flag
 * holds back repeats until the next transition clears it.
 */
using Runner.Platform;

namespace Zenk_Tools.AI;

/// <summary>Fires one of its triggers, picked at random, once per entry into the state.</summary>
public class AnimAction : Action
{
    [LevelData] private string[] AnimName = [];
    /// <summary>
    /// When true, the controller sets AnimOver once the layer 0 state tagged with the picked name
    /// reaches 0.9 of its pass.
    /// </summary>
    [LevelData] private bool AfterCompletedFinishAnim;
#pragma warning disable CS0649 // set by level data only
    [LevelData] private bool DamageAnim;
#pragma warning restore CS0649

    internal void Set(string[] names, bool finish) { AnimName = names; AfterCompletedFinishAnim = finish; }

    internal bool IsDamageAnim => DamageAnim;

    internal string[] Names => AnimName;

    public override void Act(StateController controller) => Anim(controller);

    private void Anim(StateController controller) => controller.AnimController(AnimName, AfterCompletedFinishAnim, false);

    public override IEnumerable<string> ControllerNeeds() => [nameof(StateController.Anim)];
}
