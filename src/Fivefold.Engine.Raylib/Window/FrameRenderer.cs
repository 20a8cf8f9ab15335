using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Raylib.Rendering;
using Fivefold.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Fivefold.Engine.Raylib.Window;

/// <summary>The drawing step of each tick: the 3D view of every camera, then the user interface, then the frame is shown.</summary>
public sealed class FrameRenderer : EngineSystem
{
    readonly LitShader lit;
    readonly GpuMeshes meshes = new();
    readonly FontSet fonts;
    readonly SceneRenderer scene;
    readonly UiPainter ui;
    readonly List<Camera> cameras = new(4);
    string? capturePath;
    bool closed;

    /// <summary>Needs an open window; says which font it found in <paramref name="log"/>.</summary>
    public FrameRenderer(Logger log)
    {
        lit = new LitShader();
        fonts = new FontSet(log);
        scene = new SceneRenderer(lit, meshes);
        ui = new UiPainter(fonts);
    }

    /// <summary>Set after a successful capture.</summary>
    public bool CaptureWritten { get; private set; }

    /// <summary>Writes the next drawn frame to a PNG file.</summary>
    public void CaptureNextFrame(string path)
    {
        capturePath = path;
        CaptureWritten = false;
    }

    protected internal override void Render()
    {
        if (closed) return;
        var world = Runtime.GetOrAddSystem<RenderWorld>();
        world.RefreshCanvases();
        cameras.Clear();
        for (int i = 0; i < world.Cameras.Count; i++) cameras.Add(world.Cameras[i]);
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }

        BeginDrawing();
        ClearBackground(SceneRenderer.ToRaylib(cameras.Count > 0 ? cameras[0].ClearColor : Color.Black));
        if (cameras.Count > 0) DrawSky(cameras[0]);
        for (int i = 0; i < cameras.Count; i++) scene.Draw(world, cameras[i]);
        ui.Draw(world);
        if (capturePath != null) Capture(capturePath);
        EndDrawing();
    }

    /// <summary>One gradient from the sky colour at the top of the screen to the clear colour at the horizon.</summary>
    static void DrawSky(Camera camera)
    {
        if (camera.SkyColor.A <= 0f) return;
        int height = camera.PixelHeight;
        float horizon = camera.HorizonScreenY();
        if (float.IsNegativeInfinity(horizon)) return;
        // Rows from the top; the gradient may reach past the bottom when the horizon is below the screen.
        float rows = float.IsPositiveInfinity(horizon) ? 0f : MathF.Min(height - horizon, height * 8f);
        if (rows < 1f) return;
        DrawRectangleGradientV(0, 0, camera.PixelWidth, (int)MathF.Ceiling(rows), SceneRenderer.ToRaylib(camera.SkyColor), SceneRenderer.ToRaylib(camera.ClearColor.WithAlpha(1f)));
    }

    void Capture(string path)
    {
        capturePath = null;
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Inside the frame: refused with a line, never thrown through the draw.
            CaptureWritten = false;
            Log.Error($"Could not write the screenshot to {full} ({e.Message.TrimEnd('.')})");
            return;
        }
        var image = LoadImageFromScreen();
        CaptureWritten = ExportImage(image, full);
        UnloadImage(image);
        if (CaptureWritten) Log.Info($"Screenshot written to {full}");
        else Log.Error($"Could not write the screenshot to {full}");
    }

    /// <summary>Frees the GPU resources; the system draws nothing afterwards. Call before the window closes.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        meshes.UnloadAll();
        fonts.Unload();
        lit.Unload();
    }
}
