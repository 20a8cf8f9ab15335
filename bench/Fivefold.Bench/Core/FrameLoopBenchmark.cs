/*
 * Steps a crowd of components through a headless driver and fails if a measured frame allocates.
 * Each Bobber moves itself in Update and also keeps an endless routine going, so both ways of
 * running per-object code are in the figure.
 */
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;

namespace Fivefold.Bench.Core;

/// <summary>A headless frame of 1,000 objects that each run an Update: time and garbage per frame.</summary>
public sealed class FrameLoopBenchmark : IBenchmark
{
    public string Name => "frameloop";
    public string Description => "1,000 objects with an Update each, headless: median frame time and bytes per frame";

    sealed class Bobber : Component
    {
        public float phase;
        /// <summary>
        /// Yielded again on each pass of Pulse, so the loop creates no new wait object.
        /// </summary>
        readonly WaitForSeconds pause = new(0.25f);

        protected override void Start() => StartRoutine(Pulse());

        protected override void Update()
        {
            phase += Time.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Sin(phase), 0f, MathF.Cos(phase));
        }

        /// <summary>
        /// Never finishes; after each quarter second it sets a scale between 0.9 and 1.1 from the
        /// phase that Update advances.
        /// </summary>
        System.Collections.IEnumerator Pulse()
        {
            while (true)
            {
                yield return pause;
                Transform.LocalScale = Vector3.One * (1f + 0.1f * MathF.Sin(phase));
            }
        }
    }

    public int Run(string[] args)
    {
        var runtime = new Runtime(1);
        var parent = runtime.CreateObject("crowd");
        for (int i = 0; i < 1000; i++)
        {
            var o = runtime.CreateObject($"o{i}", parent.Transform);
            o.AddComponent<Bobber>().phase = i * 0.01f;
        }
        var driver = new HeadlessDriver(runtime);
        // Run ahead of the measurements so that Start and the creation of the routines fall
        // outside them.
        driver.Run(120);
        var times = Measure.Times(60, 600, driver.Step);
        double bytes = Measure.BytesPerRun(600, driver.Step);
        Console.WriteLine($"frame: median {Measure.Median(times):0.000} ms, p99 {Measure.Percentile(times, 0.99):0.000} ms, " +
                          $"allocated {bytes:0} bytes/frame (1,000 Updates, 1,000 routines)");
        return bytes == 0 ? 0 : 1;
    }
}
