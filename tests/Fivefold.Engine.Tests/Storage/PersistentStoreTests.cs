using Fivefold.Engine.Loop;
using Fivefold.Engine.Storage;

namespace Fivefold.Engine.Tests.Storage;

public sealed class PersistentStoreTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fivefold-store-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void ChangesReachTheFileAtTheEndOfTheFrame_AndSurviveARestart()
    {
        string path = Path.Combine(folder, "settings.json");
        var runtime = new Runtime(1);
        var store = runtime.AddSystem(new PersistentStore(new KeyValueStore(path)));
        runtime.Tick(1f / 60f);
        Assert.False(File.Exists(path));

        store.Values.SetInt("Level", 4);
        runtime.Tick(1f / 60f);
        Assert.True(File.Exists(path));
        var stamp = File.GetLastWriteTimeUtc(path);

        runtime.Tick(1f / 60f);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(path));
        Assert.Equal(4, new KeyValueStore(path).GetInt("Level"));
    }
}
