namespace Zenk_Tools.AI;

/// <summary>
/// True once WaitTimer seconds have been counted by earlier evaluations. The count belongs to the asset: every
/// controller asking it advances the same timer, and a true answer clears it for all.
/// </summary>
public class WaitTime : Decision
{
    public float WaitTimer;
    private float Timer;

    internal float Elapsed { get => Timer; set => Timer = value; }

    public override bool Decide(StateController controller)
    {
        if (WaitTimer <= Timer)
        {
            Timer = 0f;
            return true;
        }
        Timer += controller.Time.Delta;
        return false;
    }
}
