/*
 * Times one still scene two ways in a single window and prints the ratio of the medians. Run opens
 * the window, lets BuildScene fill a runtime and measures its ticks; it then copies mesh, matrix
 * and colour out of the renderers into arrays, which the local function Direct draws from in the
 * second measurement. The arrays are filled once, so the comparison holds only while nothing in
 * the scene moves. The window has to open first and close last, because meshes and shaders on the
 * GPU belong to its graphics context.
 */
using System.Diagnostics;
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Raylib.Rendering;
using Fivefold.Engine.Raylib.Window;
using Fivefold.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Fivefold.Engine.Rendering.Camera;
using EngineColor = Fivefold.Engine.Rendering.Color;

namespace Fivefold.Bench.Rendering;

/// <summary>
/// 2,000 lit meshes in a 1280×720 window, drawn by a whole runtime tick through our renderer and
/// by a bare loop of raylib calls over the same GPU meshes, shader and matrices. Needs a display
/// (under Xvfb on a server).
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    const int Count = 2000, Warmup = 60, Samples = 300;

    public string Name => "render";
    public string Description => "2,000 lit meshes at 1280x720: our renderer vs direct raylib calls (median frame ms, ratio)";

    public int Run(string[] args)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads this flag while it creates the window, so multisampling has to be asked for
        // before InitWindow; both measurements then pay for it alike.
        SetConfigFlags(ConfigFlags.Msaa4xHint);
        InitWindow(1280, 720, "Fivefold bench");
        // Leaves before the try block, so CloseWindow is not called for a window that never
        // opened; the 1 tells the caller that nothing was measured.
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("No window: run under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return 1;
        }
        // Zero lifts raylib's frame cap. With a cap, EndDrawing would wait out the rest of the
        // frame and both medians would show the cap instead of the drawing cost.
        SetTargetFPS(0);
        try
        {
            var runtime = new Runtime(7);
            var world = runtime.GetOrAddSystem<RenderWorld>();
            world.SetScreenSize(GetScreenWidth(), GetScreenHeight());
            var camera = BuildScene(runtime, out var renderers);
            var frames = runtime.AddSystem(new FrameRenderer(runtime.Log));

            // The step is a fixed 1/60 s however long the tick really takes, so slow and fast
            // machines do the same work per sample.
            double[] ours = Measure.Times(Warmup, Samples, () => runtime.Tick(1f / 60f));
            // Allocation is measured over 60 further ticks, after the timed ones have warmed the
            // runtime up.
            double bytes = Measure.BytesPerRun(60, () => runtime.Tick(1f / 60f));
            frames.Close();

            var lit = new LitShader();
            var meshes = new GpuMeshes();
            var gpu = new Raylib_cs.Mesh[renderers.Count];
            var models = new Matrix4x4[renderers.Count];
            var colors = new Vector4[renderers.Count];
            // Everything that differs per mesh is worked out here, outside the timed loop. The
            // direct side therefore pays only for submitting the meshes, while the runtime's tick
            // also pays for its own bookkeeping; the ratio includes that difference.
            for (int i = 0; i < renderers.Count; i++)
            {
                gpu[i] = meshes.Get(renderers[i].Mesh!);
                models[i] = DrawSpace.Model(renderers[i].Transform.LocalToWorldMatrix);
                colors[i] = renderers[i].MainColor.ToVector4();
            }
            var sun = world.Sun!;
            // Only needed to enter raylib's 3D mode: the matrices it produces are replaced at once
            // in Direct, so its position and field of view do not reach the picture.
            var anyCamera = new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
            var clear = SceneRenderer.ToRaylib(camera.ClearColor);
            void Direct()
            {
                BeginDrawing();
                ClearBackground(clear);
                BeginMode3D(anyCamera);
                // Must follow BeginMode3D, which loads its own projection and view; set earlier,
                // these two would be overwritten. DrawMesh picks up the current ones.
                Rlgl.SetMatrixProjection(DrawSpace.Projection(camera));
                Rlgl.SetMatrixModelView(DrawSpace.View(camera));
                lit.SetFrame(DrawSpace.ViewProjection(camera), DrawSpace.ToDraw(sun.Transform.Forward), Vector3.One, new Vector3(0.42f, 0.45f, 0.52f),
                    DrawSpace.ToDraw(camera.Transform.Position), new Vector3(0.53f, 0.7f, 0.86f), new Vector2(world.FogStart, world.FogEnd));
                // Set once per frame because all meshes share these values; only the main colour
                // changes inside the loop.
                lit.SetSurface(Vector4.One, false, 0.15f, 0f);
                // In rlgl 0 culls front faces and 1 back faces. The state outlives the frame, so
                // the loop is followed by a return to raylib's default of 1.
                Rlgl.SetCullFace(0);
                for (int i = 0; i < gpu.Length; i++)
                {
                    lit.SetMainColor(colors[i]);
                    DrawMesh(gpu[i], lit.Material, models[i]);
                }
                Rlgl.SetCullFace(1);
                EndMode3D();
                EndDrawing();
            }
            double[] direct = Measure.Times(Warmup, Samples, Direct);
            // Unloading needs a live graphics context, so it comes before the CloseWindow in the
            // finally block.
            meshes.UnloadAll();
            lit.Unload();

            double mo = Measure.Median(ours), md = Measure.Median(direct);
            Console.WriteLine($"render: {Count} lit meshes at {GetScreenWidth()}x{GetScreenHeight()}, {Samples} frames each");
            Console.WriteLine($"  our renderer (full runtime tick): median {mo:F3} ms, p99 {Measure.Percentile(ours, 0.99):F3} ms, {bytes:F0} bytes allocated per frame");
            Console.WriteLine($"  direct raylib calls:              median {md:F3} ms, p99 {Measure.Percentile(direct, 0.99):F3} ms");
            // Above 1 our renderer is slower: medians of 3 ms and 2 ms print 1.50, which just
            // meets the goal.
            Console.WriteLine($"  ratio ours / direct: {mo / md:F2} (goal <= 1.5)");
            return 0;
        }
        finally
        {
            CloseWindow();
        }
    }

    static Camera BuildScene(Runtime runtime, out List<MeshRenderer> renderers)
    {
        var cam = runtime.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0f, 18f, -22f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 20f));
        var camera = cam.AddComponent<Camera>();
        camera.FarClipPlane = 300f;
        var sun = runtime.CreateObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(50f, -35f, 0f);
        sun.AddComponent<DirectionalLight>();

        // Four shapes are shared by all the renderers, taken in turn by index, whereas every
        // renderer gets a material of its own.
        Fivefold.Engine.Rendering.Mesh[] shapes = [PrimitiveMeshes.Box(0.8f), PrimitiveMeshes.Sphere(0.45f), PrimitiveMeshes.Capsule(0.3f, 1.1f), PrimitiveMeshes.Cylinder(0.35f, 0.9f)];
        renderers = new List<MeshRenderer>(Count);
        // A fixed seed repeats the same angles and colours on every run. Each mesh draws its angle
        // first and then three colour channels, so an added or reordered draw changes all that
        // follow.
        var rnd = new Random(3);
        for (int i = 0; i < Count; i++)
        {
            var o = runtime.CreateObject($"Mesh {i}");
            // Fifty columns centred on x = 0 and, by integer division, 40 rows going away from the
            // camera: x runs from -31.85 to 31.85 and z from 0 to 50.7, well inside the far plane
            // of 300.
            o.Transform.Position = new Vector3((i % 50 - 24.5f) * 1.3f, 0.5f, (i / 50) * 1.3f);
            o.Transform.Rotation = Mathx.Euler(0f, rnd.Next(360), 0f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = shapes[i % shapes.Length];
            r.Material = new Fivefold.Engine.Rendering.Material(new EngineColor(0.3f + 0.7f * (float)rnd.NextDouble(), 0.3f + 0.7f * (float)rnd.NextDouble(), 0.3f + 0.7f * (float)rnd.NextDouble()));
            renderers.Add(r);
        }
        return camera;
    }
}
