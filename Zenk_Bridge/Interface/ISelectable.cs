namespace Zenk_Tools.Interface;

/// <summary>Something a selector can pick; the argument of both calls is the selector.</summary>
public interface ISelectable<in T>
{
    /// <summary>The implementer has become the selected object.</summary>
    void Selected(T damageTaken);

    /// <summary>The implementer is no longer selected.</summary>
    void NotSelected(T Value);
}
