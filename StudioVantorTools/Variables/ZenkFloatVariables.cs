using Runner.Platform;

namespace Zenk_Tools.Variables;

/// <summary>A shared float; every user of the asset sees the same value.</summary>
public class ZenkFloatVariables : DataAsset
{
    public float Value;

    public void IncreaseValue(float i) => Value += i;

    public void DecreaseValue(float i) => Value -= i;
}
