using Runner.Platform;

namespace Zenk_Tools.Variables;

/// <summary>A shared integer; every user of the asset sees the same value.</summary>
public class ZenkIntVariables : DataAsset
{
    public int Value;

    public void IncreaseValue(int i) => Value += i;

    public void DecreaseValue(int i) => Value -= i;
}
