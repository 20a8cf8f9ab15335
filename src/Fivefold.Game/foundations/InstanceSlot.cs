using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Foundations;

/// <summary>
/// The test behind every class-wide single instance of the game: a slot counts as held only by a
/// live component of the same runtime, so a holder that went with its scene (or with a runtime that
/// is no longer played) leaves the slot free without anyone clearing it.
/// </summary>
public static class InstanceSlot
{
    /// <summary>True when <paramref name="holder"/> still holds the slot that <paramref name="newcomer"/> wants.</summary>
    public static bool IsHeld(Component? holder, Component newcomer) =>
        holder.IsAlive() && !ReferenceEquals(holder, newcomer) && holder.Runtime == newcomer.Runtime;

    /// <summary>The holder when it is alive in <paramref name="runtime"/>; otherwise null.</summary>
    public static T? Live<T>(T? holder, Runtime runtime) where T : Component =>
        holder.IsAlive() && holder.Runtime == runtime ? holder : null;
}
