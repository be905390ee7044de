namespace Host.Tests.Support;

/// <summary>Tests that read the whole process's heap run alone, so other tests' live objects do not count.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeapCollection
{
    public const string Name = "Heap measurements";
}
