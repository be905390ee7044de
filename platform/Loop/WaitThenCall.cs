using System.Collections;

namespace Runner.Platform;

/// <summary>
/// A routine body that waits once and then calls its action, made once and armed again for every start: a delay
/// that a behaviour starts in play (a box opening after the finish, an event raised after a fade) then allocates
/// nothing. Pass it with a handle made ahead (<see cref="SceneBehaviour.PrepareRoutine"/>) to
/// <see cref="SceneBehaviour.StartRoutine(IEnumerator{Wait}, Routine?)"/>. While one start is still waiting the
/// body is <see cref="InUse"/>, and a second start needs a body of its own.
/// </summary>
public sealed class WaitThenCall(Action then) : IEnumerator<Wait>
{
    private Wait _wait;
    private int _step = 2;

    /// <summary>Armed and not yet called, nor stopped.</summary>
    public bool InUse => _step < 2;

    public Wait Current { get; private set; }

    object IEnumerator.Current => Current;

    /// <summary>Makes the body wait for wait and then call the action, from its next start.</summary>
    public WaitThenCall Arm(Wait wait)
    {
        _wait = wait;
        _step = 0;
        return this;
    }

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                Current = _wait;
                return true;
            case 1:
                _step = 2;
                then();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException();

    // Stopped with its object, or ended: free for the next start.
    public void Dispose() => _step = 2;
}
