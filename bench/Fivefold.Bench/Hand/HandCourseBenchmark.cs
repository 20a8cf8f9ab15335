using System.Numerics;
using Fivefold.Content;
using Fivefold.Content.Prefabs;
using Fivefold.Engine.Input;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Game.Hand;

namespace Fivefold.Bench.Hand;

/// <summary>
/// The walking course headless with the player's hand and 20 more hands, all steered by one
/// scripted stick that sweeps around in circles, so every hand walks, turns and steps all the time.
/// Reports the whole frame: median, p99 and bytes allocated per frame.
/// </summary>
public sealed class HandCourseBenchmark : IBenchmark
{
    const int ExtraHands = 20;

    public string Name => "hands";
    public string Description => "1 player hand + 20 hands walking the course under a scripted stick: frame time and bytes per frame";

    public int Run(string[] args)
    {
        var runtime = new Runtime(1);
        var input = new SyntheticInput();
        runtime.GetOrAddSystem<InputSystem>().Backend = input;
        var scenes = GameContent.Install(runtime);
        scenes.LoadSceneNow(Array.FindIndex(GameContent.BuildList, s => s.name == "Course"));
        var prefab = scenes.Content.Prefabs.Get(PlayerHandPrefab.Name);
        using (runtime.BeginBuild())
        {
            // A grid on the start ground; each hand listens to the same stick.
            for (int i = 0; i < ExtraHands; i++)
                prefab.Instantiate(runtime, new Vector3(-3f + i % 5 * 1.5f, PlayerHandPrefab.HoverHeight, -3.5f + i / 5 * 1.6f), Quaternion.Identity);
        }
        int hands = runtime.FindObjectsOfType<Hand_Brain>().Count;
        // The level starts frozen under its start panel; a tap in the middle of the screen begins it.
        runtime.Tick(1f / 60f);
        var screen = Fivefold.Engine.Rendering.Screen.Of(runtime);
        var middle = new Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
        input.Press(middle);
        runtime.Tick(1f / 60f);
        input.Release();
        runtime.Tick(1f / 60f);
        var player = runtime.FindObjectsOfType<Hand_Brain>().First(b => b.isPlayer);
        var last = player.Transform.Position;
        float walked = 0f;

        int frame = 0;
        void Step()
        {
            frame++;
            // Slow circles keep the hands on the start ground, turning and stepping.
            float a = frame * 0.012f;
            input.SetGamepad(new Vector2(MathF.Sin(a), MathF.Cos(a)), false);
            runtime.Tick(1f / 60f);
            var now = player.Transform.Position;
            walked += Vector3.Distance(last, now);
            last = now;
        }

        var times = Measure.Times(240, 1800, Step);
        double bytes = Measure.BytesPerRun(600, Step);
        Console.WriteLine($"hands on the course: {hands} hands, 5 fingers each; time scale {runtime.Time.TimeScale}, the player's hand walked {walked:0.0} units");
        if (runtime.Time.TimeScale == 0f || walked < 10f)
        {
            Console.Error.WriteLine("the hands did not walk: the figures would measure a frozen level");
            return 1;
        }
        Console.WriteLine($"  frame: median {Measure.Median(times):0.000} ms, p99 {Measure.Percentile(times, 0.99):0.000} ms, {bytes:0} bytes/frame");
        Console.WriteLine($"  per hand: median {Measure.Median(times) / hands:0.0000} ms");
        return 0;
    }
}
