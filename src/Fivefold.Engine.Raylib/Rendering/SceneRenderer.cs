/*
 * Draws one camera's view in a fixed order of passes, each leaving the GL state the next one
 * expects. Draw loads the camera matrices and the frame's light and fog values, then sends meshes
 * through DrawRenderer, which sets the shared lit material and draws at once. Shadows, particles
 * and debug shapes follow as coloured triangles and lines queued in rlgl's batch, so those passes
 * flush around their state changes. Positions stay in engine space until DrawSpace converts them
 * at the last step. The physics field and the two lists are scratch state refilled during a draw,
 * so one instance cannot run two draws at once.
 */
using System.Numerics;
using Fivefold.Engine.Effects;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Fivefold.Engine.Rendering.Color;
using Transform = Fivefold.Engine.Scene.Transform;

namespace Fivefold.Engine.Raylib.Rendering;

/// <summary>
/// Draws a camera's view of the render world: lit meshes (opaque, then transparent back to
/// front), outlines, soft shadow discs, particles and, while debug drawing is on, the debug shapes.
/// </summary>
public sealed class SceneRenderer
{
    const int CullFront = 0, CullBack = 1;
    const int ShadowSegments = 20;
    const int ParticleSegments = 8;

    readonly LitShader lit;
    readonly GpuMeshes meshes;
    /// <summary>
    /// Holds squared distances from the eye; kept between frames so that its storage is reused.
    /// </summary>
    readonly List<(float distance, MeshRenderer renderer)> transparent = new(64);
    readonly List<MeshRenderer> outlineTargets = new(16);
    readonly Camera3D anyCamera = new(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
    // Interpolating bodies are drawn at their blended pose; null when the game has no physics.
    PhysicsWorld? physics;

    public SceneRenderer(LitShader lit, GpuMeshes meshes)
    {
        this.lit = lit;
        this.meshes = meshes;
    }

    public void Draw(RenderWorld world, Camera camera)
    {
        // BeginMode3D sets up the matrix stacks and depth test; our own matrices replace its camera.
        BeginMode3D(anyCamera);
        // Must be set before the first DrawRenderer call, because DrawMatrix reads this field to
        // choose between the blended pose and the plain transform.
        physics = world.Runtime.GetSystem<PhysicsWorld>();
        Rlgl.SetMatrixProjection(DrawSpace.Projection(camera));
        Rlgl.SetMatrixModelView(DrawSpace.View(camera));

        var sun = world.Sun;
        // Without a sun the direction falls back to straight down and the colour to black, so the
        // shader still receives a unit vector.
        var lightDir = sun != null ? DrawSpace.ToDraw(sun.Transform.Forward) : -Vector3.UnitY;
        var lightColor = sun != null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        var eye = camera.Transform.Position;
        var fogRange = world.FogEnabled ? new Vector2(world.FogStart, world.FogEnd) : Vector2.Zero;
        lit.SetFrame(DrawSpace.ViewProjection(camera), lightDir, lightColor, Rgb(world.AmbientColor), DrawSpace.ToDraw(eye), Rgb(world.FogColor), fogRange);

        // Our front faces wind clockwise on screen, which OpenGL calls back faces.
        Rlgl.SetCullFace(CullFront);
        transparent.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null) continue;
            var c = r.MainColor;
            // Anything visibly short of full alpha waits for the sorted pass: 254/255 is about
            // 0.996 and counts as transparent, while rounding error just below 1 does not.
            if (c.A < 0.999f)
            {
                transparent.Add((Vector3.DistanceSquared(r.Transform.Position, eye), r));
                continue;
            }
            DrawRenderer(r, c, 0f, false);
        }
        if (transparent.Count > 0)
        {
            // Blending needs what lies behind to be drawn first. Depth writes are off so that one
            // transparent mesh cannot hide another, while the depth test still hides them behind
            // opaque ones.
            SortFarFirst(transparent);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++) DrawRenderer(transparent[i].renderer, transparent[i].renderer.MainColor, 0f, false);
            Rlgl.EnableDepthMask();
        }

        DrawOutlines(world);
        // The remaining passes and the drawing after this method use raylib's usual culling, so it
        // is put back here.
        Rlgl.SetCullFace(CullBack);
        DrawShadows(world, physics);
        var effects = world.Runtime.GetSystem<EffectsSystem>();
        if (effects != null) DrawParticles(effects, camera);
        if (world.DebugDrawingEnabled) DrawDebug(world.DebugShapes);
        // Debug lines are only queued until now; ending the mode flushes them while the 3D
        // matrices are still loaded.
        EndMode3D();
    }

    /// <summary>
    /// The caller must have checked that the renderer has a mesh. The material is shared by all
    /// renderers, so its colour and surface values are written before each mesh and hold only for
    /// that draw.
    /// </summary>
    void DrawRenderer(MeshRenderer r, EngineColor main, float outline, bool unlit)
    {
        var mat = r.Material;
        lit.SetMainColor(main.ToVector4());
        lit.SetSurface(r.SecondaryColor.ToVector4(), unlit || mat.Unlit, mat.Specular, outline);
        DrawMesh(meshes.Get(r.Mesh!), lit.Material, DrawSpace.Model(DrawMatrix(r.Transform)));
    }

    Matrix4x4 DrawMatrix(Transform t) => physics != null ? physics.GetDrawMatrix(t) : t.LocalToWorldMatrix;

    void DrawOutlines(RenderWorld world)
    {
        var outlines = world.Outlines;
        bool any = false;
        for (int i = 0; i < outlines.Count; i++)
        {
            var o = outlines[i];
            if (!o.Highlighted) continue;
            // Reverses the mesh pass's culling, leaving only faces turned away from the camera. It
            // is switched at the first highlighted outline, so a frame without one changes no
            // state.
            if (!any) { Rlgl.SetCullFace(CullBack); any = true; }
            o.SceneObject.GetComponentsInChildren(outlineTargets);
            for (int j = 0; j < outlineTargets.Count; j++)
                if (outlineTargets[j].Mesh != null) DrawRenderer(outlineTargets[j], o.Color, o.Width, true);
        }
        if (any) Rlgl.SetCullFace(CullFront);
    }

    static void DrawShadows(RenderWorld world, PhysicsWorld? physics)
    {
        var shadows = world.Shadows;
        if (shadows.Count == 0) return;
        // Flushes what is already queued, which would otherwise be drawn later under the state set
        // below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin((int)DrawMode.Triangles);
        for (int i = 0; i < shadows.Count; i++)
        {
            var shadow = shadows[i];
            // Starts from the drawn pose, so the shadow stays with an interpolated body instead of
            // its last physics step.
            var origin = physics != null ? physics.GetDrawPosition(shadow.Transform) : shadow.Transform.Position;
            if (!shadow.TryGetDisc(origin, out var centre, out var normal, out float radius, out float opacity)) continue;
            var n = Vector3.Normalize(normal);
            // Builds two axes in the disc's plane. The helper axis must not be parallel to the
            // normal, or the cross product is zero: on a flat floor n is (0, 1, 0), so UnitX is
            // used and u becomes (0, 0, -1).
            var u = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            var w = Vector3.Cross(n, u);
            // Lifted slightly along the normal so the disc does not flicker against the surface it
            // lies on.
            var c = centre + n * 0.02f;
            byte a = (byte)Math.Clamp(opacity * 255f, 0f, 255f);
            for (int s = 0; s < ShadowSegments; s++)
            {
                float a0 = MathF.Tau * s / ShadowSegments, a1 = MathF.Tau * (s + 1) / ShadowSegments;
                // Inner disc at full strength fading to nothing at the rim.
                var i0 = c + (u * MathF.Cos(a0) + w * MathF.Sin(a0)) * radius * 0.55f;
                var i1 = c + (u * MathF.Cos(a1) + w * MathF.Sin(a1)) * radius * 0.55f;
                var o0 = c + (u * MathF.Cos(a0) + w * MathF.Sin(a0)) * radius;
                var o1 = c + (u * MathF.Cos(a1) + w * MathF.Sin(a1)) * radius;
                // Each 18-degree segment is one solid inner triangle plus two that form the ring
                // out to the rim, where alpha is 0. With radius 2 the solid part ends at 1.1.
                Vertex(c, a); Vertex(i0, a); Vertex(i1, a);
                Vertex(i0, a); Vertex(o0, 0); Vertex(o1, 0);
                Vertex(i0, a); Vertex(o1, 0); Vertex(i1, a);
            }
        }
        Rlgl.End();
        // Draws the queued triangles before depth writes and culling come back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Each particle as a round, camera-facing disc that fades to its rim.</summary>
    static void DrawParticles(EffectsSystem effects, Camera camera)
    {
        var systems = effects.ParticleSystems;
        // The camera's own axes span every disc, which keeps them all parallel to the view plane.
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        bool begun = false;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0) continue;
            // State changes wait for the first system that has something to draw; if none has, the
            // method returns below with nothing to restore.
            if (!begun)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                Rlgl.Begin((int)DrawMode.Triangles);
                begun = true;
            }
            foreach (var p in ps.Particles)
            {
                float r = p.Size * 0.5f;
                if (r <= 0f || p.Color.W <= 0f) continue;
                byte cr = ToByte(p.Color.X), cg = ToByte(p.Color.Y), cb = ToByte(p.Color.Z), ca = ToByte(p.Color.W);
                for (int s = 0; s < ParticleSegments; s++)
                {
                    float a0 = MathF.Tau * s / ParticleSegments, a1 = MathF.Tau * (s + 1) / ParticleSegments;
                    var e0 = p.Position + (right * MathF.Cos(a0) + up * MathF.Sin(a0)) * r;
                    var e1 = p.Position + (right * MathF.Cos(a1) + up * MathF.Sin(a1)) * r;
                    ColorVertex(p.Position, cr, cg, cb, ca);
                    // The rim keeps a third of the centre's alpha, so 255 at the centre blends to
                    // 85 at the edge.
                    ColorVertex(e0, cr, cg, cb, (byte)(ca / 3));
                    ColorVertex(e1, cr, cg, cb, (byte)(ca / 3));
                }
            }
        }
        if (!begun) return;
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Adding a half makes the truncating cast round to nearest: 0.5 gives 128. Values outside 0 to
    /// 1 are clamped instead of wrapping.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    /// <summary>
    /// The colour goes first because rlgl gives each vertex the colour current when it is queued.
    /// </summary>
    static void ColorVertex(Vector3 world, byte r, byte g, byte b, byte a)
    {
        Rlgl.Color4ub(r, g, b, a);
        var d = DrawSpace.ToDraw(world);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    static void Vertex(Vector3 world, byte alpha)
    {
        Rlgl.Color4ub(0, 0, 0, alpha);
        var d = DrawSpace.ToDraw(world);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    static void DrawDebug(DebugShapeBuffer shapes)
    {
        for (int i = 0; i < shapes.LineCount; i++)
        {
            var l = shapes.GetLine(i);
            DrawLine3D(DrawSpace.ToDraw(l.From), DrawSpace.ToDraw(l.To), ToRaylib(l.Color));
        }
        for (int i = 0; i < shapes.SphereCount; i++)
        {
            var s = shapes.GetSphere(i);
            var col = ToRaylib(s.Color);
            // Three rings in perpendicular planes stand for the sphere.
            Circle(s.Centre, Vector3.UnitX, Vector3.UnitY, s.Radius, col);
            Circle(s.Centre, Vector3.UnitY, Vector3.UnitZ, s.Radius, col);
            Circle(s.Centre, Vector3.UnitZ, Vector3.UnitX, s.Radius, col);
        }
    }

    /// <summary>
    /// Needs u and w to be perpendicular unit vectors, or the ring is skewed. It joins 24 chords of
    /// 15 degrees, the last ending where the first began.
    /// </summary>
    static void Circle(Vector3 c, Vector3 u, Vector3 w, float r, Raylib_cs.Color col)
    {
        const int n = 24;
        var prev = c + u * r;
        for (int i = 1; i <= n; i++)
        {
            float a = MathF.Tau * i / n;
            var p = c + (u * MathF.Cos(a) + w * MathF.Sin(a)) * r;
            DrawLine3D(DrawSpace.ToDraw(prev), DrawSpace.ToDraw(p), col);
            prev = p;
        }
    }

    /// <summary>
    /// Insertion sort in place, without allocating. The strict comparison keeps equal distances in
    /// their incoming order, so such meshes do not swap between frames. Distances 4, 25, 9 become
    /// 25, 4, 9 and then 25, 9, 4.
    /// </summary>
    static void SortFarFirst(List<(float distance, MeshRenderer renderer)> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].distance < x.distance) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));
}
