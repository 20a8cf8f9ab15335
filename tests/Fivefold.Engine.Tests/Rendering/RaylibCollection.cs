namespace Fivefold.Engine.Tests.Rendering;

/// <summary>
/// Tests that call into raylib's native library (its window, its audio device): raylib keeps global
/// state and is not safe from two threads at once, so these never run beside each other or others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaylibCollection
{
    public const string Name = "Raylib";
}
