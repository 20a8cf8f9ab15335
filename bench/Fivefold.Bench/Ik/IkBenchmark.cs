/*
 * Measures inverse kinematics on a grid of separate finger chains, first calling the solver system
 * directly and then through a full runtime tick. Run builds the chains and their targets, and its
 * local MoveTargets shifts the targets before each solve or tick, so the solvers keep getting new
 * goals. The cost of moving them is therefore part of both figures. The exit code is 0 only if
 * neither kind of pass allocates.
 */
using System.Numerics;
using Fivefold.Engine.Ik;
using Fivefold.Engine.Loop;

namespace Fivefold.Bench.Ik;

/// <summary>
/// 100 hands' worth of fingers: 500 CCD chains of three joints whose targets sweep about every
/// frame, solved by the IK system. Reports the solve pass alone and the whole headless frame.
/// </summary>
public sealed class IkBenchmark : IBenchmark
{
    const int Chains = 500;

    public string Name => "ik";
    public string Description => "500 three-joint CCD finger chains solved per frame (100 hands)";

    public int Run(string[] args)
    {
        var runtime = new Runtime(1);
        var targets = new Fivefold.Engine.Scene.Transform[Chains];
        var homes = new Vector3[Chains];
        for (int c = 0; c < Chains; c++)
        {
            // Lays the chains out 25 to a row, 2 units apart: chain 27 stands at x 4, z 2.
            var origin = new Vector3(c % 25 * 2f, 0f, c / 25 * 2f);
            var root = runtime.CreateObject("Finger" + c).Transform;
            root.Position = origin;
            var mid = runtime.CreateObject("Mid", root).Transform;
            mid.LocalPosition = new Vector3(0, 0.4f, 0);
            var end = runtime.CreateObject("End", mid).Transform;
            end.LocalPosition = new Vector3(0, 0.35f, 0);
            var tip = runtime.CreateObject("Tip", end).Transform;
            tip.LocalPosition = new Vector3(0, 0.25f, 0);
            var target = runtime.CreateObject("Target").Transform;
            // About 0.65 units from the root, while the stretched chain reaches 0.4 + 0.35 + 0.25
            // = 1.0.
            homes[c] = origin + new Vector3(0.4f, 0.5f, 0.1f);
            target.Position = homes[c];
            targets[c] = target;

            var solver = root.SceneObject.AddComponent<CcdIkSolver>();
            solver.AddJoint(root);
            solver.AddJoint(mid, Vector3.UnitX, -10f, 100f);
            solver.AddJoint(end, Vector3.UnitX, -10f, 100f);
            solver.EndEffector = tip;
            solver.Target = target;
            solver.Iterations = 10;
            solver.Tolerance = 0.005f;
        }
        var ik = runtime.GetSystem<IkSystem>()!;
        int frame = 0;
        // Offsets are taken from the stored homes, not from the last position, so targets cannot
        // drift. The frame counter runs on across the four measurements, and the differing rates
        // per axis keep the sweep from soon repeating.
        void MoveTargets()
        {
            frame++;
            float a = frame * 0.05f;
            var offset = new Vector3(MathF.Sin(a) * 0.3f, MathF.Cos(a * 0.7f) * 0.2f, MathF.Sin(a * 1.3f) * 0.3f);
            for (int c = 0; c < targets.Length; c++) targets[c].Position = homes[c] + offset;
        }

        var solveOnly = Measure.Times(120, 1200, () => { MoveTargets(); ik.SolveAll(); });
        double solveBytes = Measure.BytesPerRun(600, () => { MoveTargets(); ik.SolveAll(); });
        var frames = Measure.Times(120, 1200, () => { MoveTargets(); runtime.Tick(1f / 60f); });
        double frameBytes = Measure.BytesPerRun(600, () => { MoveTargets(); runtime.Tick(1f / 60f); });

        Console.WriteLine($"solve pass : median {Measure.Median(solveOnly):F3} ms, p99 {Measure.Percentile(solveOnly, 0.99):F3} ms, {solveBytes:F0} bytes/frame");
        Console.WriteLine($"whole frame: median {Measure.Median(frames):F3} ms, p99 {Measure.Percentile(frames, 0.99):F3} ms, {frameBytes:F0} bytes/frame");
        // Per chain, 1 ms over 500 chains is 2 µs. The share uses the whole frame instead: 2 ms is
        // 12 % of a 60 Hz frame.
        Console.WriteLine($"per chain  : {Measure.Median(solveOnly) * 1000.0 / Chains:F2} us; share of a 16.7 ms frame: {Measure.Median(frames) / (1000.0 / 60.0) * 100.0:F1} %");
        return solveBytes == 0 && frameBytes == 0 ? 0 : 1;
    }
}
