namespace Runner.Game;

/// <summary>
/// A reference level data left empty. Thrown where the reference is first used, so the engine logs it and
/// the call ends at that step with the steps before it done.
/// </summary>
public sealed class MissingReferenceException(string owner, string field)
    : Exception($"{owner} has no {field} set; the call stops here.")
{
    public static T Check<T>(T? value, string owner, string field) where T : class =>
        value ?? throw new MissingReferenceException(owner, field);
}
