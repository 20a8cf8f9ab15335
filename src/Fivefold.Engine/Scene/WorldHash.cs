using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Scene;

/// <summary>
/// A 64-bit fingerprint of a running game's state: every object's name, active flag and local
/// pose, and every body's velocity, bit for bit, walked depth first from the roots. Two runs of
/// the same build with the same seed and input have the same hash on every frame; a replay ends
/// by comparing it with the recorded one. Allocates nothing.
/// </summary>
public static class WorldHash
{
    const ulong Offset = 14695981039346656037UL;
    const ulong Prime = 1099511628211UL;

    public static ulong Of(Runtime runtime)
    {
        ulong h = Offset;
        h = Mix(h, (ulong)runtime.Time.FrameCount);
        h = Mix(h, (ulong)runtime.Time.FixedStepCount);
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++) h = Object(h, roots[i]);
        return h;
    }

    static ulong Object(ulong h, SceneObject o)
    {
        var name = o.Name;
        for (int i = 0; i < name.Length; i++) h = Mix(h, name[i]);
        h = Mix(h, o.ActiveSelf ? 1UL : 0UL);
        var t = o.Transform;
        h = Vector(h, t.LocalPosition);
        var q = t.LocalRotation;
        h = Mix(h, Bits(q.X));
        h = Mix(h, Bits(q.Y));
        h = Mix(h, Bits(q.Z));
        h = Mix(h, Bits(q.W));
        h = Vector(h, t.LocalScale);
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RigidBody rb)
            {
                h = Vector(h, rb.Velocity);
                h = Vector(h, rb.AngularVelocity);
            }
        for (int i = 0; i < t.ChildCount; i++) h = Object(h, t.GetChild(i).SceneObject);
        return h;
    }

    static ulong Vector(ulong h, Vector3 v) => Mix(Mix(Mix(h, Bits(v.X)), Bits(v.Y)), Bits(v.Z));

    static ulong Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    static ulong Mix(ulong h, ulong value)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= value & 0xFF;
            h *= Prime;
            value >>= 8;
        }
        return h;
    }
}
