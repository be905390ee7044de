namespace Zenk_Tools;

/// <summary>Groups the fields that follow under a named fold in an inspector; it has no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public class FoldoutAttribute : Attribute
{
    public string name;

    /// <summary>Fold every following field, not only the next one.</summary>
    public bool foldEverything;

    public FoldoutAttribute(string name, bool foldEverything)
    {
        this.name = name;
        this.foldEverything = foldEverything;
    }
}
