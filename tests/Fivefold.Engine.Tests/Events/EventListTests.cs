/*
 * Exercises EventList, which calls component methods chosen by name with arguments stored
 * beforehand. CallSink receivers write each call into one list shared by the whole test, so order
 * across receivers can be compared; Relay owns a list as a field, which lets copying be tested.
 * The tests cover order, failing and destroyed targets, refused methods, remapping on Instantiate,
 * allocation and the link with UiButton.
 */
using Fivefold.Engine.Content;
using Fivefold.Engine.Events;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;

namespace Fivefold.Engine.Tests.Events;

/// <summary>Records the calls an event list makes, in order, across every receiver of a test.</summary>
public sealed class CallSink : Component
{
    [NonSerialized] public List<string>? calls;

    /// <summary>
    /// When calls is null, the conditional access skips the argument as well, so no string is
    /// built. The allocation test depends on this.
    /// </summary>
    public void Ping() => calls?.Add($"{Name}.Ping");
    public void Count(int n) => calls?.Add($"{Name}.Count {n}");
    public void Scale(float f) => calls?.Add($"{Name}.Scale {f}");
    public void Flag(bool b) => calls?.Add($"{Name}.Flag {b}");
    public void Say(string s) => calls?.Add($"{Name}.Say {s}");
    public void Fail() => throw new InvalidOperationException("listener broke");
    /// <summary>
    /// Both overloads need an argument, so binding this name without one finds candidates but none
    /// that fits.
    /// </summary>
    public void Either(int n) => calls?.Add("int");
    public void Either(float f) => calls?.Add("float");
    public int Answer() => 42;
    /// <summary>
    /// Counts without touching the list, so calls can be counted while calls is null.
    /// </summary>
    public void Bump() => bumps++;
    [NonSerialized] public int bumps;
}

/// <summary>Holds an event list field, as a relay component of a game would.</summary>
public sealed class Relay : Component
{
    public EventList? onFire;
    public void Fire() => onFire?.Invoke();
}

public sealed class EventListTests
{
    readonly Runtime runtime = new(1);
    readonly List<string> calls = new();

    /// <summary>
    /// Every sink gets the same list, and its object's name marks its lines.
    /// </summary>
    CallSink Sink(string name, Transform? parent = null)
    {
        var s = runtime.CreateObject(name, parent).AddComponent<CallSink>();
        s.calls = calls;
        return s;
    }

    /// <summary>
    /// Listeners of B and A are added in turn, so the expected list would differ if calls were
    /// grouped by receiver. Each supported kind of argument appears once, besides the call with
    /// none.
    /// </summary>
    [Fact]
    public void Invoke_CallsListenersInOrder_WithTheirArguments()
    {
        var a = Sink("A");
        var b = Sink("B");
        var list = new EventList();
        list.AddListener(b, nameof(CallSink.Ping));
        list.AddListener(a, nameof(CallSink.Count), 3);
        list.AddListener(b, nameof(CallSink.Scale), 0.5f);
        list.AddListener(a, nameof(CallSink.Flag), true);
        list.AddListener(a, nameof(CallSink.Say), "hi");

        list.Invoke();

        Assert.Equal(["B.Ping", "A.Count 3", "B.Scale 0.5", "A.Flag True", "A.Say hi"], calls);
    }

    /// <summary>
    /// The failing listener stands between two good ones: the count after it shows that the loop
    /// goes on, and Invoke itself does not throw. The logged error must name both the method and
    /// the cause.
    /// </summary>
    [Fact]
    public void Invoke_AFailingListener_IsLoggedAndTheOthersStillRun()
    {
        var a = Sink("A");
        var list = new EventList();
        list.AddListener(a, nameof(CallSink.Ping));
        list.AddListener(a, nameof(CallSink.Fail));
        list.AddListener(a, nameof(CallSink.Count), 2);
        using var capture = runtime.Log.Capture();

        list.Invoke();

        Assert.Equal(["A.Ping", "A.Count 2"], calls);
        var error = Assert.Single(capture.OfLevel(LogLevel.Error));
        Assert.Contains("CallSink.Fail", error.Message);
        Assert.Contains("listener broke", error.Message);
    }

    [Fact]
    public void Invoke_SkipsListenersWhoseTargetIsDestroyed_AndAnUnsetListIsSkippedByItsOwner()
    {
        var a = Sink("A");
        var b = Sink("B");
        var relay = runtime.CreateObject("Relay").AddComponent<Relay>();
        relay.Fire(); // no list set: nothing happens, nothing fails
        relay.onFire = new EventList();
        relay.Fire(); // an empty list
        relay.onFire.AddListener(a, nameof(CallSink.Ping));
        relay.onFire.AddListener(b, nameof(CallSink.Ping));
        // Destroyed after being added, so the list still holds an entry for it when Fire runs and
        // must pass over it without an error.
        runtime.DestroyImmediate(a.SceneObject);

        relay.Fire();

        Assert.Equal(["B.Ping"], calls);
    }

    [Fact]
    public void SetActive_OfASceneObject_CanBeBound()
    {
        var door = runtime.CreateObject("Door");
        var list = new EventList();
        list.AddSetActive(door, false);
        list.Invoke();
        Assert.False(door.ActiveSelf);
    }

    /// <summary>
    /// Refusal comes when the listener is added, not when the list is invoked, so a wrong binding
    /// shows up where it is made.
    /// </summary>
    [Theory]
    [InlineData("Missing", "no public method")]
    [InlineData("Answer", "no public method")] // returns a value
    [InlineData("Either", "no empty argument list")]
    [InlineData("Awake", "no public method")] // engine callbacks are not public
    public void AddListener_RefusesMethodsAnEventListCannotCall(string method, string problem)
    {
        var a = Sink("A");
        var e = Assert.Throws<ArgumentException>(() => new EventList().AddListener(a, method));
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// A target inside the copied tree must become its counterpart in the copy, while a target
    /// outside stays the same object. Firing before the copy matters: an invoker already bound to
    /// the original Spring must not be reused by the copy.
    /// </summary>
    [Fact]
    public void Instantiate_RemapsListenersInsideTheCopy_AndKeepsOnesOutside()
    {
        var outside = Sink("Outside");
        var root = runtime.CreateObject("Trap");
        var relay = root.AddComponent<Relay>();
        var inner = Sink("Spring", root.Transform);
        relay.onFire = new EventList();
        relay.onFire.AddListener(inner, nameof(CallSink.Count), 7);
        relay.onFire.AddListener(outside, nameof(CallSink.Ping));
        relay.Fire(); // binds the original's invokers before the copy is made

        var copy = runtime.Instantiate(root);
        var copyRelay = copy.GetComponent<Relay>()!;
        var copyInner = copy.Transform.GetChild(0).SceneObject.GetComponent<CallSink>()!;
        // The copied sink needs the recording list handed to it again. The new names below keep
        // its lines distinct from those of the original Spring.
        copyInner.calls = calls;
        copy.Name = "TrapCopy";
        copyInner.SceneObject.Name = "SpringCopy";
        calls.Clear();

        copyRelay.Fire();

        Assert.NotSame(relay.onFire, copyRelay.onFire);
        Assert.Same(copyInner, copyRelay.onFire!.listeners[0].target);
        Assert.Same(outside, copyRelay.onFire.listeners[1].target);
        Assert.Equal(["SpringCopy.Count 7", "Outside.Ping"], calls);
    }

    [Fact]
    public void Invoke_AllocatesNothing_OnceEachListenerHasRun()
    {
        var a = Sink("A");
        var list = new EventList();
        list.AddListener(a, nameof(CallSink.Bump));
        list.AddListener(a, nameof(CallSink.Scale), 1f);
        list.AddListener(a, nameof(CallSink.Say), "x");
        // Without a list, Scale and Say build no strings, so any bytes measured come from the
        // event list itself.
        a.calls = null;
        // This first run lets each listener do its one-time binding outside the measured windows.
        // It also explains the total below: 1 + 3 x 1000 = 3001 bumps.
        list.Invoke();

        // The least of three windows: a test running beside this one can show up once in a thread's count.
        long least = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) list.Invoke();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(3001, a.bumps);
        Assert.Equal(0, least);
    }

    /// <summary>
    /// The first click, with no bound list, logs only the code handler; the second logs the code
    /// handler and then the bound Ping, which gives three entries.
    /// </summary>
    [Fact]
    public void Button_Click_InvokesItsBoundListenersAfterItsCodeListeners()
    {
        var a = Sink("A");
        var button = runtime.CreateObject("Button").AddComponent<UiButton>();
        button.OnClick += () => calls.Add("code");
        button.Click(); // no bound list yet
        button.OnClickListeners = new EventList();
        button.OnClickListeners.AddListener(a, nameof(CallSink.Ping));

        button.Click();

        Assert.Equal(["code", "code", "A.Ping"], calls);
    }
}
