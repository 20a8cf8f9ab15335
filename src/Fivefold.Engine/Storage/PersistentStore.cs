using Fivefold.Engine.Loop;

namespace Fivefold.Engine.Storage;

/// <summary>
/// The runtime's key-value store. Game code reads and writes <see cref="Values"/>; changes are
/// written to disk at the end of the frame in which they were made, so a crash loses at most
/// that frame and a frame without changes touches no file.
/// </summary>
public sealed class PersistentStore : EngineSystem
{
    public PersistentStore(KeyValueStore values) => Values = values;

    public KeyValueStore Values { get; }

    protected internal override void EndOfFrame()
    {
        if (Values.HasUnsavedChanges) Values.Save();
    }
}
