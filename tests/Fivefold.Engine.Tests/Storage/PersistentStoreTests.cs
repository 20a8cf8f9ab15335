/*
 * Runs PersistentStore as a system inside a Runtime, where ticking frames is what triggers saves
 * of the wrapped KeyValueStore. The tests cover the normal save at the end of a frame, retries
 * with growing delays while the disk refuses, recovery, the final Flush, and a store told not to
 * save. Time passes only through Tick, so minutes of retrying are simulated quickly, and failures
 * are produced by putting a file where the save folder should be.
 */
using Fivefold.Engine.Logging;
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
        // A frame without changes must not create the file.
        Assert.False(File.Exists(path));

        store.Values.SetInt("Level", 4);
        runtime.Tick(1f / 60f);
        Assert.True(File.Exists(path));
        var stamp = File.GetLastWriteTimeUtc(path);

        runtime.Tick(1f / 60f);
        // The third frame had nothing new to save, so an unchanged write time shows that the file
        // was not rewritten.
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(path));
        Assert.Equal(4, new KeyValueStore(path).GetInt("Level"));
    }

    const float Dt = 1f / 60f;

    // The store's folder is a file: every save fails until it is removed, as on a disk that is full until space is made.
    (Runtime runtime, PersistentStore store, string blocker, string path) BrokenDisk()
    {
        string blocker = Path.Combine(folder, "saves");
        File.WriteAllText(blocker, "not a folder");
        string path = Path.Combine(blocker, "settings.json");
        var runtime = new Runtime(1);
        // The inner store logs to the runtime's logger, so a capture on runtime.Log sees messages
        // from both the store and the system around it.
        var store = runtime.AddSystem(new PersistentStore(new KeyValueStore(path, runtime.Log)));
        return (runtime, store, blocker, path);
    }

    [Fact]
    public void ASaveThatKeepsFailing_IsRetriedLessAndLessOften_AndLoggedOnce()
    {
        var (runtime, store, _, _) = BrokenDisk();
        using var capture = runtime.Log.Capture();
        store.Values.SetInt("Level", 3);
        var attempts = new List<double>();
        // Ten minutes of frames; the start panel's frozen clock must not stop the retries.
        runtime.Time.TimeScale = 0f;
        for (int frame = 0; frame < 10 * 60 * 60; frame++)
        {
            int before = store.FailedAttempts;
            runtime.Tick(Dt);
            // Unscaled time keeps advancing while TimeScale is 0, so it can date the attempts on
            // the frozen clock.
            if (store.FailedAttempts != before) attempts.Add(runtime.Time.UnscaledTimeAsDouble);
            if (frame == 1000) store.Values.SetInt("Level", 4); // changes meanwhile do not bring the next try forward
        }

        // Rounding hides the fraction of a frame by which a try can come late. The delay doubles
        // from 1 to 32 seconds and then stays at 60: the first six gaps add up to 63 seconds and
        // eight more of 60 reach 543, so the next try, near 603, falls outside the 600 simulated.
        var gaps = attempts.Zip(attempts.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        Assert.Equal(new double[] { 1, 2, 4, 8, 16, 32, 60, 60, 60, 60, 60, 60, 60, 60 }, gaps);
        var error = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("kept in memory", error.Message);
        Assert.Equal(4, store.Values.GetInt("Level"));
    }

    [Fact]
    public void WhenTheDiskComesBack_TheNewestValuesAreSaved_AndTheRecoveryIsLoggedOnce()
    {
        var (runtime, store, blocker, path) = BrokenDisk();
        using var capture = runtime.Log.Capture();
        store.Values.SetInt("Level", 3);
        for (int i = 0; i < 5 * 60; i++) runtime.Tick(Dt);
        // Five seconds hold tries near 0, 1 and 3 seconds; the next would come near 7.
        Assert.True(store.FailedAttempts > 1);

        store.Values.SetInt("Level", 5);
        store.Values.SetFloat("Volume", 0.5f);
        File.Delete(blocker);
        // The limit of 70 seconds exceeds the longest delay of 60, so a retry must fall within it;
        // the loop stops as soon as one succeeds.
        for (int i = 0; i < 70 * 60 && store.Values.HasUnsavedChanges; i++) runtime.Tick(Dt);

        Assert.False(store.Values.HasUnsavedChanges);
        Assert.Equal(0, store.FailedAttempts);
        var saved = new KeyValueStore(path);
        Assert.Equal(5, saved.GetInt("Level"));
        Assert.Equal(0.5f, saved.GetFloat("Volume"));
        Assert.Single(capture.OfLevel(LogLevel.Error));
        Assert.Contains("again", Assert.Single(capture.OfLevel(LogLevel.Info)).Message);

        // A later failure is a new run of failures: logged again, once.
        Directory.Delete(blocker, true);
        // The successful save had turned the blocker path into a folder, so that is removed before
        // a file can take its place again.
        File.WriteAllText(blocker, "not a folder");
        store.Values.SetInt("Level", 6);
        // Two seconds allow more than one failed try, yet only one further error may appear,
        // making two in total.
        for (int i = 0; i < 120; i++) runtime.Tick(Dt);
        Assert.Equal(2, capture.OfLevel(LogLevel.Error).Count());
    }

    [Fact]
    public void FlushAtTheEnd_TriesAtOnce_WhateverTheRetryDelay_AndSaysWhenTheChangesAreLost()
    {
        var (runtime, store, blocker, path) = BrokenDisk();
        using var capture = runtime.Log.Capture();
        store.Values.SetInt("Level", 3);
        runtime.Tick(Dt);
        // The tick has just failed, so the next regular try is a second away; Flush does not wait
        // for it. Its own error, that the changes are lost, comes on top of the first one.
        Assert.False(store.Flush());
        Assert.Contains("lost", capture.Lines[^1].Message);
        Assert.Equal(2, capture.OfLevel(LogLevel.Error).Count());

        File.Delete(blocker);
        store.Values.SetInt("Level", 7);
        Assert.True(store.Flush());
        Assert.Equal(7, new KeyValueStore(path).GetInt("Level"));
    }

    [Fact]
    public void AStoreThatDoesNotSave_KeepsItsValuesInMemory_AndWritesNothing()
    {
        string path = Path.Combine(folder, "settings.json");
        File.WriteAllText(path, """{"format":1,"values":{"Level":{"int":2}}}""");
        var runtime = new Runtime(1);
        var store = runtime.AddSystem(new PersistentStore(new KeyValueStore(path), saves: false));
        Assert.Equal(2, store.Values.GetInt("Level"));
        store.Values.SetInt("Level", 4);
        for (int i = 0; i < 120; i++) runtime.Tick(Dt);
        // With saving turned off, Flush reports success although nothing is written: there is no
        // failure to report. The file still holds 2 while memory holds 4.
        Assert.True(store.Flush());
        Assert.Equal(4, store.Values.GetInt("Level"));
        Assert.Equal(2, new KeyValueStore(path).GetInt("Level"));
        Assert.Equal(0, store.FailedAttempts);
    }
}
