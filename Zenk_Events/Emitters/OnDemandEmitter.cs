using System.Globalization;
using Runner.Platform;

namespace Zenk_Tools.Events;

/// <summary>What the on-demand emitters share: the two log helpers that level data binds.</summary>
public abstract class OnDemandEmitter : SceneBehaviour
{
    /// <summary>Writes the text to the debug log.</summary>
    public void OnPrint(string Value) => Log.Log(Value, this);

    /// <summary>Writes a labelled number to the debug log.</summary>
    public void OnPrintFloat(float Value) => Log.Log("Float Değeri : " + Value.ToString(CultureInfo.InvariantCulture), this);

    /// <summary>Raises the event when the object is active in the hierarchy; an unbound event raises nothing.</summary>
    protected void RaiseIfActive(MulticastEvent? e)
    {
        if (Object.IsActiveInHierarchy) e?.Invoke();
    }
}
