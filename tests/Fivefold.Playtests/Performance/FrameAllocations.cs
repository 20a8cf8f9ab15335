using Fivefold.Engine.Physics;

namespace Fivefold.Playtests.Performance;

/// <summary>Counts the bytes each frame allocates on the game's thread, never the time it takes.</summary>
internal static class FrameAllocations
{
    /// <summary>Runs <paramref name="frames"/> frames and returns what each allocated.</summary>
    public static long[] Measure(PhysicsWorld physics, System.Action frame, int frames = 600)
    {
        var perFrame = new long[frames];
        for (int i = 0; i < perFrame.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long solver = physics.SolverAllocatedBytes;
            frame();
            // Jitter's island and arbiter pools still grow now and then when more bodies touch than
            // ever before; that is the library's, counted apart (see SolverAllocatedBytes).
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before - (physics.SolverAllocatedBytes - solver);
        }
        return perFrame;
    }

    /// <summary>Fails on the worst frame if any frame allocated a byte.</summary>
    public static void AssertNone(long[] perFrame)
    {
        int worst = Array.IndexOf(perFrame, perFrame.Max());
        Assert.True(perFrame[worst] == 0, $"frame {worst} of {perFrame.Length} allocated {perFrame[worst]} bytes ({perFrame.Sum()} in all)");
    }
}
