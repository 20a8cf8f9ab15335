using System.Numerics;
using System.Runtime.CompilerServices;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Physics;

/// <summary>
/// The components of a collider's object and of its body's object that take each contact
/// callback, in the order they are called, with each one's place in its object's component list:
/// delivering an event visits only these instead of asking every component of both objects.
/// Rebuilt when components come or go or colliders change body, which play seldom does.
/// </summary>
internal sealed class ContactHandlerSet
{
    /// <summary>Callbacks: trigger enter, stay, exit, then collision enter, stay, exit.</summary>
    public const int CallbackCount = 6;

    public const int TriggerCallbacks = 0b000111, CollisionCallbacks = 0b111000;

    // Runs of handlers per callback and object: run 2k is callback k on the collider's own object,
    // 2k + 1 the same callback on the body's object. A set of a few handlers keeps them inside
    // itself, so an event reads one object where arrays would add two more.
    const int Inline = 8;
    RunBytes inlineRuns;
    HandlerSlots inlineHandlers;
    PlaceSlots inlinePlaces;
    int[] runStart = Array.Empty<int>();
    Component[] handlers = Array.Empty<Component>();
    int[] places = Array.Empty<int>();
    bool inline = true;

    [InlineArray(2 * CallbackCount + 1)]
    struct RunBytes { byte first; }

    [InlineArray(Inline)]
    struct HandlerSlots { Component? first; }

    [InlineArray(Inline)]
    struct PlaceSlots { int first; }

    /// <summary>The state of the world this set was built in; see <see cref="PhysicsWorld.DeliveryEpoch"/>.</summary>
    public long Epoch = -1;

    /// <summary>One bit per callback that some component of either object takes.</summary>
    public byte Callbacks;

    /// <summary>
    /// The one component that every handler here is, when no other object carries the collider's
    /// body (a fingertip, a palm): delivering to it needs nothing else of this set.
    /// </summary>
    public Component? Sole;

    /// <summary>Where <see cref="Sole"/> stood in its object's component list.</summary>
    public int SolePlace = -1;

    /// <summary>The object of the collider's body when that is another object than the collider's own.</summary>
    public SceneObject? BodyObject;

    public void Build(Collider c, long epoch)
    {
        var own = c.SceneObject;
        BodyObject = c.attached != null && c.attached.SceneObject != own ? c.attached.SceneObject : null;
        int total = Count(own.components) + (BodyObject != null ? Count(BodyObject.components) : 0);
        inline = total <= Inline;
        // Only an object given more handlers than ever before makes these grow.
        if (!inline && handlers.Length < total)
        {
            handlers = new Component[total];
            places = new int[total];
            runStart = new int[2 * CallbackCount + 1];
        }
        int n = 0, callbacks = 0;
        for (int k = 0; k < CallbackCount; k++)
        {
            SetStart(2 * k, n);
            n = Collect(own.components, 1 << k, n);
            SetStart(2 * k + 1, n);
            if (BodyObject != null) n = Collect(BodyObject.components, 1 << k, n);
            if (n > Start(2 * k)) callbacks |= 1 << k;
        }
        SetStart(2 * CallbackCount, n);
        // No slot past the handlers, nor a spilled array no longer in use, keeps a stale component alive.
        if (inline)
        {
            for (int i = n; i < Inline; i++) inlineHandlers[i] = null;
            Array.Clear(handlers);
        }
        else Array.Clear(handlers, n, handlers.Length - n);
        Callbacks = (byte)callbacks;
        Epoch = epoch;
        Sole = BodyObject == null && n > 0 && IsOne(n) ? Handler(0) : null;
        SolePlace = Sole != null ? Place(0) : -1;
    }

    bool IsOne(int n)
    {
        var first = Handler(0);
        for (int i = 1; i < n; i++)
            if (Handler(i) != first) return false;
        return true;
    }

    /// <summary>The handlers of callback <paramref name="callback"/> on the own or the body's object, as a range of <see cref="Handler"/>.</summary>
    public (int from, int to) Run(int callback, bool onBody)
    {
        int r = 2 * callback + (onBody ? 1 : 0);
        return (Start(r), Start(r + 1));
    }

    public Component Handler(int i) => inline ? inlineHandlers[i]! : handlers[i];

    /// <summary>Where handler <paramref name="i"/> stood in its object's component list when the set was built.</summary>
    public int Place(int i) => inline ? inlinePlaces[i] : places[i];

    int Start(int run) => inline ? inlineRuns[run] : runStart[run];

    void SetStart(int run, int n)
    {
        if (inline) inlineRuns[run] = (byte)n;
        else runStart[run] = n;
    }

    static int Count(List<Component> comps)
    {
        int n = 0;
        for (int i = 0; i < comps.Count; i++) n += BitOperations.PopCount(CallbacksOf(comps[i]));
        return n;
    }

    int Collect(List<Component> comps, int bit, int n)
    {
        for (int i = 0; i < comps.Count; i++)
        {
            if ((CallbacksOf(comps[i]) & bit) == 0) continue;
            if (inline)
            {
                inlineHandlers[n] = comps[i];
                inlinePlaces[n] = i;
            }
            else
            {
                handlers[n] = comps[i];
                places[n] = i;
            }
            n++;
        }
        return n;
    }

    const byte Known = 0x80;

    /// <summary>
    /// One bit per callback the component's type implements. A type's interfaces never change, so a
    /// component is asked once and not once per event.
    /// </summary>
    public static byte CallbacksOf(Component c)
    {
        var k = c.contactHandlers;
        if (k != 0) return (byte)(k & ~Known);
        k = Known;
        if (c is ITriggerEnterHandler) k |= 1;
        if (c is ITriggerStayHandler) k |= 2;
        if (c is ITriggerExitHandler) k |= 4;
        if (c is ICollisionEnterHandler) k |= 8;
        if (c is ICollisionStayHandler) k |= 16;
        if (c is ICollisionExitHandler) k |= 32;
        c.contactHandlers = k;
        return (byte)(k & ~Known);
    }
}
