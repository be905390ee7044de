using Runner.Platform;

namespace Zenk_Tools.Gameplay;

/// <summary>Counts completed steps of a task toward a target and reports each step, each step back and completion.</summary>
public class Zenk_Mission : SceneBehaviour
{
    /// <summary>How many steps complete the mission.</summary>
    public int MissionNumber;

    // Supplied by level data; one left out raises nothing, and the count goes on all the same.
    public MulticastEvent? MissionCompleted;
    public MulticastEvent? MissionIncreased;
    public MulticastEvent? MissionDecreased;

    public bool MissionCompletedOk;

    /// <summary>The current count.</summary>
    public int MissionIncreaserNum;

    /// <summary>While set, steps and steps back are ignored.</summary>
    public bool MissionsCancel;

    public void MissionIncrease()
    {
        if (MissionsCancel) return;
        MissionIncreaserNum++;
        MissionIncreased?.Invoke();
        if (MissionIncreaserNum == MissionNumber) MissionComp();
    }

    /// <summary>Counts one step back; refused once the mission is complete.</summary>
    public void MissionDecrease()
    {
        if (MissionCompletedOk || MissionsCancel) return;
        MissionIncreaserNum--;
        MissionDecreased?.Invoke();
    }

    public void MissionComp()
    {
        MissionCompleted?.Invoke();
        MissionCompletedOk = true;
    }

    /// <summary>An incomplete mission starts over from 0; a complete one is left as it is.</summary>
    public void CheckMissionCompleteOrNot()
    {
        if (MissionIncreaserNum >= MissionNumber) return;
        MissionIncreaserNum = 0;
        MissionCompletedOk = false;
    }

    public void ResetFunc()
    {
        MissionIncreaserNum = 0;
        MissionCompletedOk = false;
    }

    public void ResetMission() => ResetFunc();

    public void CancelMissionScript() => MissionsCancel = true;

    public void ActivateAgainMissionScript() => MissionsCancel = false;
}
