/*
 * Runs the analytics components in a headless runtime against scripted services, whose readiness
 * the tests control and whose calls they count. Loading a scene builds a tracker, two initializers
 * and a reporter, and stepping the driver then lets destruction and waiting routines take effect.
 * Loading the second scene creates rivals for the same roles: the tracker and the reporter keep
 * the first instance, while the initializers hand over to the newest. The remaining tests cover
 * activation on resume, the dependency check, the event strings and a runtime without services.
 */
using Fivefold.Engine.Content;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Fivefold.Game.Analytics;

namespace Fivefold.Game.Tests.Analytics;

public sealed class AnalyticsComponentTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the runtime, the scripted
    /// services and their counters start fresh every time.
    /// </summary>
    readonly Runtime runtime = new(1);
    readonly HeadlessDriver driver;
    readonly ScriptedAppEvents appEvents = new();
    readonly ScriptedAppPlatform platform = new();
    readonly ScriptedGameAnalytics game = new();
    readonly SceneManager scenes;
    // The objects of the scene built last, by name.
    readonly Dictionary<string, SceneObject> built = new();

    public AnalyticsComponentTests()
    {
        driver = new HeadlessDriver(runtime);
        // The services are added before any scene is loaded, so the components find them when they
        // are built.
        runtime.AddSystem(new AnalyticsServices(appEvents, platform, game));
        scenes = runtime.AddSystem(new SceneManager());
        // Both scenes carry the full set, as the first scene opened a second time would.
        scenes.AddScene("First", BuildAnalytics);
        scenes.AddScene("Later", BuildAnalytics);
    }

    /// <summary>
    /// Runs during LoadSceneNow, so the dictionary already names the new scene's objects when that
    /// call returns. Objects of the earlier scene must be fetched before the next load, because
    /// their entries are replaced.
    /// </summary>
    void BuildAnalytics(Runtime r)
    {
        built.Clear();
        built["Tracker"] = r.CreateObject("Tracker");
        built["Tracker"].AddComponent<FacebookTracker>();
        built["Firebase"] = r.CreateObject("Firebase");
        built["Firebase"].AddComponent<FirebaseInitializer>();
        built["GA"] = r.CreateObject("GA");
        built["GA"].AddComponent<GAInitializer>();
        built["Reporter"] = r.CreateObject("Reporter");
        built["Reporter"].AddComponent<GADataEventManager>();
    }

    [Fact]
    public void LaterScene_TrackerAndReporterKeepTheFirst_NewcomersGoAtTheEndOfTheFrame()
    {
        scenes.LoadSceneNow(0);
        driver.Step();
        // The first instances are taken before the second load, to be compared with whatever is
        // registered after it.
        var tracker = FacebookTracker.Of(runtime);
        var reporter = GADataEventManager.Of(runtime);

        scenes.LoadSceneNow(1);
        var laterTracker = built["Tracker"];
        var laterReporter = built["Reporter"];
        // The surplus object is still alive straight after the load and is gone only after the
        // next step, so code running in between can still meet it.
        Assert.False(laterTracker.IsDestroyed);
        driver.Step();

        Assert.Same(tracker, FacebookTracker.Of(runtime));
        Assert.Same(reporter, GADataEventManager.Of(runtime));
        Assert.True(laterTracker.IsDestroyed);
        Assert.True(laterReporter.IsDestroyed);
        Assert.True(tracker.IsAlive());
        Assert.True(reporter.IsAlive());
    }

    [Fact]
    public void LaterScene_InitializersHandOverToTheNewest_WhoseObjectsStay()
    {
        scenes.LoadSceneNow(0);
        driver.Step();
        var firebase = FirebaseInitializer.Of(runtime)!;
        var ga = GAInitializer.Of(runtime)!;

        scenes.LoadSceneNow(1);
        driver.Step();

        // The registered component now sits on the second scene's object. Only the older
        // components are destroyed; the objects that carried them survive.
        Assert.Same(built["Firebase"], FirebaseInitializer.Of(runtime)!.SceneObject);
        Assert.Same(built["GA"], GAInitializer.Of(runtime)!.SceneObject);
        Assert.True(firebase.IsDestroyed);
        Assert.True(ga.IsDestroyed);
        Assert.False(firebase.SceneObject.IsDestroyed);
        Assert.False(ga.SceneObject.IsDestroyed);
        Assert.True(built["Firebase"].IsPersistent);
        // Two loads give two calls to each service: a newer initializer repeats the work even
        // though an earlier one has already done it.
        Assert.Equal(2, game.initializations);
        Assert.Equal(2, platform.checks);
    }

    /// <summary>
    /// The first tracker accounts for one call. If the service is still not ready, the later
    /// tracker adds a second before it is discarded; if it is ready, the count stays at 1.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void LaterTracker_StillAsksForInitialisation_WhileTheServiceIsNotReady(bool readyBeforeLaterScene, int inits)
    {
        scenes.LoadSceneNow(0);
        driver.Step();
        Assert.Equal(1, appEvents.inits);
        appEvents.IsInitialized = readyBeforeLaterScene;

        scenes.LoadSceneNow(1);
        driver.Step();
        Assert.Equal(inits, appEvents.inits);
    }

    [Fact]
    public void ResumingTwiceBeforeInitialisation_SendsTwoActivationsOnceReady()
    {
        scenes.LoadSceneNow(0);
        var tracker = FacebookTracker.Of(runtime)!;
        driver.Step();
        // Each resume queues its own activation, so two early resumes are not merged into one.
        // Waiting sends nothing and does not ask for initialisation again.
        tracker.OnApplicationPause(false);
        tracker.OnApplicationPause(false);
        driver.Run(5);
        Assert.Equal(0, appEvents.activations);
        Assert.Equal(1, appEvents.inits);

        appEvents.IsInitialized = true;
        driver.Run(2);
        Assert.Equal(2, appEvents.activations);

        // The front end reaches the tracker through the runtime's pause notification.
        driver.Runtime.NotifyApplicationPause(false);
        // With the service ready, the activation is sent within the notification itself, before
        // another frame runs. The three frames that follow show that it is not repeated.
        Assert.Equal(3, appEvents.activations);
        driver.Run(3);
        Assert.Equal(3, appEvents.activations);
    }

    [Fact]
    public void Pausing_OnlyLogs()
    {
        scenes.LoadSceneNow(0);
        appEvents.IsInitialized = true;
        // Capturing starts after the load, so messages logged while the scene was built stay out
        // of the exact comparison below.
        using var capture = runtime.Log.Capture();
        FacebookTracker.Of(runtime)!.OnApplicationPause(true);
        driver.Run(3);
        Assert.Equal(["Application pause : True"], capture.Messages);
        Assert.Equal(0, appEvents.activations);
        Assert.Equal(1, appEvents.inits);
    }

    public enum CheckOutcome { Succeeded, Failed, Cancelled }

    [Theory]
    [InlineData(CheckOutcome.Succeeded)]
    [InlineData(CheckOutcome.Failed)]
    [InlineData(CheckOutcome.Cancelled)]
    public void AppPlatformCollection_IsSwitchedOnOnceTheCheckCompletes_WhateverItFound(CheckOutcome outcome)
    {
        scenes.LoadSceneNow(0);
        driver.Run(10);
        // Ten frames with the check still pending must not switch collection on.
        Assert.Empty(platform.collection);

        // A TaskCompletionSource can be completed only once, so each case ends the task in exactly
        // one of its three final states. A failure or a cancellation must not stop the component
        // that waits for it.
        switch (outcome)
        {
            case CheckOutcome.Succeeded: platform.check.SetResult(); break;
            case CheckOutcome.Failed: platform.check.SetException(new InvalidOperationException("no services")); break;
            default: platform.check.SetCanceled(); break;
        }
        driver.Run(2);
        Assert.Equal([true], platform.collection);
    }

    /// <summary>
    /// A lost level is also sent with the status Complete, and only the second string tells it
    /// apart: "Complete|Completed Level: 7|Lost". NewSkin adds no event, since the list holds just
    /// the start and the completion.
    /// </summary>
    [Theory]
    [InlineData(true, "Completed Level: 7", "Won")]
    [InlineData(false, "Completed Level: 7", "Lost")]
    public void Reporter_SendsTheProgressionStringsAndCompletesALostLevelToo(bool winRound, string first, string second)
    {
        scenes.LoadSceneNow(0);
        var reporter = GADataEventManager.Of(runtime)!;
        reporter.GAStartEvent("7");
        reporter.GACompleteEvent("7", winRound);
        reporter.NewSkin();
        Assert.Equal(["Start|Started Level: 7", $"Complete|{first}|{second}"], game.events);
    }

    [Fact]
    public void WithoutServices_TheComponentsRegisterAndReportNothing()
    {
        // No AnalyticsServices system is added here, so every component has to cope with finding
        // none.
        var bare = new Runtime(2);
        var o = bare.CreateObject("Analytics");
        o.AddComponent<FacebookTracker>().OnApplicationPause(false);
        o.AddComponent<FirebaseInitializer>();
        o.AddComponent<GAInitializer>();
        o.AddComponent<GADataEventManager>().GACompleteEvent("1", true);
        new HeadlessDriver(bare).Run(3);
        Assert.Same(o, GADataEventManager.Of(bare)!.SceneObject);
        Assert.True(o.IsPersistent);
        // A resume without services must not leave a routine waiting for readiness that cannot
        // come.
        Assert.Equal(0, bare.Routines.RunningCount);
    }
}
