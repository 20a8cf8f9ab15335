using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;

namespace Fivefold.Engine.Rendering;

/// <summary>
/// Everything a front end draws: the screen size, cameras, lights, renderers, outlines, shadows,
/// canvases, the scene's ambient light and fog, and the debug shapes. Components register
/// themselves while enabled; headless runs keep the same state so projections and layout agree.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    readonly List<Camera> cameras = new();
    readonly List<MeshRenderer> renderers = new();
    readonly List<DirectionalLight> lights = new();
    readonly List<OutlineHighlight> outlines = new();
    readonly List<BlobShadow> shadows = new();
    readonly List<Canvas> canvases = new();

    public int ScreenWidth { get; private set; } = Screen.DefaultWidth;
    public int ScreenHeight { get; private set; } = Screen.DefaultHeight;

    public DisplaySettings Display { get; } = new();

    /// <summary>Light from every direction, added to the sun's.</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);
    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(0.53f, 0.7f, 0.86f);
    public float FogStart { get; set; } = 25f;
    public float FogEnd { get; set; } = 120f;

    /// <summary>
    /// Finds the ground under soft shadows; when null, the runtime's physics world serves, and where
    /// it finds nothing (or there is none), the boxes of shadow-receiving renderers.
    /// </summary>
    public IGroundProbe? GroundProbe { get; set; }

    PhysicsGroundProbe? physicsProbe;

    public bool DebugDrawingEnabled
    {
        get => debugEnabled;
        set { debugEnabled = value; if (!value) DebugShapes.Clear(); }
    }
    bool debugEnabled;

    public DebugShapeBuffer DebugShapes { get; } = new();

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<OutlineHighlight> Outlines => outlines;
    public IReadOnlyList<BlobShadow> Shadows => shadows;
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The first enabled directional light, or null (then only ambient light).</summary>
    public DirectionalLight? Sun => lights.Count > 0 ? lights[0] : null;

    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].CompareTag(Camera.MainCameraTag)) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>Sets the screen size; the window calls this when it is resized. Canvases follow at once.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        RefreshCanvases();
    }

    /// <summary>Lays out every canvas for the current screen size.</summary>
    public void RefreshCanvases()
    {
        for (int i = 0; i < canvases.Count; i++) canvases[i].FitToScreen(ScreenWidth, ScreenHeight);
    }

    /// <summary>The first shadow-catching surface along a ray, ignoring <paramref name="ignore"/>'s tree.</summary>
    public bool ProbeGround(Vector3 origin, Vector3 direction, float maxDistance, Transform? ignore, out Vector3 point, out Vector3 normal)
    {
        if (GroundProbe != null) return GroundProbe.Probe(origin, direction, maxDistance, ignore, out point, out normal);
        var physics = Runtime?.GetSystem<PhysicsWorld>();
        if (physics != null)
        {
            if (physicsProbe == null || !physicsProbe.Serves(physics)) physicsProbe = new PhysicsGroundProbe(physics);
            if (physicsProbe.Probe(origin, direction, maxDistance, ignore, out point, out normal)) return true;
        }
        return ProbeRendererBoxes(origin, direction, maxDistance, ignore, out point, out normal);
    }

    bool ProbeRendererBoxes(Vector3 origin, Vector3 direction, float maxDistance, Transform? ignore, out Vector3 point, out Vector3 normal)
    {
        float best = maxDistance;
        bool found = false;
        point = default;
        normal = Vector3.UnitY;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.ReceivesShadows || (ignore != null && r.Transform.IsChildOf(ignore))) continue;
            if (!r.TryGetWorldBounds(out var min, out var max)) continue;
            if (RayBox(origin, direction, min, max, out float t, out var n) && t <= best)
            {
                best = t;
                point = origin + direction * t;
                normal = n;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Slab test of a ray against a box; a ray starting inside gets no hit (it sees no face from inside).</summary>
    static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t, out Vector3 normal)
    {
        float tMin = 0f, tMax = float.MaxValue;
        int axis = -1;
        float sign = 0f;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float lo = a == 0 ? min.X : a == 1 ? min.Y : min.Z;
            float hi = a == 0 ? max.X : a == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi) { t = 0f; normal = default; return false; }
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axis = a; sign = s; }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) { t = 0f; normal = default; return false; }
        }
        t = tMin;
        normal = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), 2 => new Vector3(0, 0, sign), _ => default };
        // A flat box has both faces at once; the face met is the one turned toward the ray.
        if (Vector3.Dot(normal, d) > 0f) normal = -normal;
        return axis >= 0;
    }

    protected internal override void EndOfFrame() => DebugShapes.Expire(Runtime.Time.UnscaledTimeAsDouble);

    internal void Add(Camera c) => AddOnce(cameras, c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(MeshRenderer r) => AddOnce(renderers, r);
    internal void Remove(MeshRenderer r) => renderers.Remove(r);
    internal void Add(DirectionalLight l) => AddOnce(lights, l);
    internal void Remove(DirectionalLight l) => lights.Remove(l);
    internal void Add(OutlineHighlight o) => AddOnce(outlines, o);
    internal void Remove(OutlineHighlight o) => outlines.Remove(o);
    internal void Add(BlobShadow s) => AddOnce(shadows, s);
    internal void Remove(BlobShadow s) => shadows.Remove(s);

    internal void Add(Canvas c)
    {
        AddOnce(canvases, c);
        c.FitToScreen(ScreenWidth, ScreenHeight);
    }

    internal void Remove(Canvas c) => canvases.Remove(c);

    static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
