namespace Fivefold.Playtests;

/// <summary>
/// Tests that weigh the process's heap or count the bytes their thread allocates run by themselves:
/// a garbage collection started by another test retires this thread's allocation context and shows up
/// as a one-off jump of several kilobytes in its count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}
