namespace Runner.Platform;

/// <summary>One call made to an SDK stand-in, as the journal keeps it (a value: keeping one allocates nothing).</summary>
public readonly record struct SdkCall(int Frame, string Sdk, string Call, string? Name = null, float? Value = null)
{
    public override string ToString() =>
        $"{Sdk}: {Call}" + (Name is null ? "" : $" '{Name}'") + (Value is null ? "" : " " + Value.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
