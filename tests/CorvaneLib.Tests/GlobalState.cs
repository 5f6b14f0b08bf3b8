namespace CorvaneLib.Tests;

/// <summary>Tests that change process-wide switches run alone, so no other test sees the change.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalState
{
    public const string Name = "Process-wide state";
}
