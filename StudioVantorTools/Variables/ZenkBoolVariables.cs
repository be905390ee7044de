using Runner.Platform;

namespace Zenk_Tools.Variables;

/// <summary>A shared bool; every user of the asset sees the same value.</summary>
public class ZenkBoolVariables : DataAsset
{
    public bool Value;

    public void ChangeValue(bool NewValue) => Value = NewValue;
}
