/*
 * Sweeps a sphere along the segment that Cast stores, reading ends and radius afresh for each
 * query. With a parent on the origin, setRadius divides by that parent's Z scale and GetRadius
 * multiplies by the current one, so queries and drawing both work with a world radius.
 */
using System.Numerics;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Foundations.Raycasting;

/// <summary>
/// A sphere swept along the cast's segment. Attached to a scene object, its radius grows and
/// shrinks with that object's scale.
/// </summary>
public class SphereCast : Cast
{
    const int DrawnSpheres = 5;

    /// <summary>
    /// World units without an origin parent, otherwise a share of that parent's Z scale; read it
    /// through GetRadius.
    /// </summary>
    protected float radius;

    public SphereCast() => radius = 1f;

    public SphereCast(float m_radius) => radius = m_radius;

    public SphereCast(Vector3 m_origin, Vector3 m_direction, float m_distance, float m_radius)
        : base(m_origin, m_direction, m_distance) => radius = m_radius;

    public SphereCast(Vector3 m_origin, Vector3 m_end, float m_radius)
        : base(m_origin, m_end) => radius = m_radius;

    /// <summary>
    /// The base constructor has attached the origin by now, so setRadius can find the parent's
    /// scale.
    /// </summary>
    public SphereCast(Vector3 m_origin, Vector3 m_direction, float m_distance, float m_radius, Transform? m_parentOrigin, Transform? m_parentEnd)
        : base(m_origin, m_direction, m_distance, m_parentOrigin, m_parentEnd) => setRadius(m_radius);

    public SphereCast(Vector3 m_origin, Vector3 m_end, float m_radius, Transform? m_parentOrigin, Transform? m_parentEnd)
        : base(m_origin, m_end, m_parentOrigin, m_parentEnd) => setRadius(m_radius);

    /// <summary>Stores the radius in the origin parent's scale, so it follows later scaling.</summary>
    public void setRadius(float m_radius)
    {
        // A radius of 0.5 under Z scale 2 is stored as 0.25; at scale 4 GetRadius returns 1.
        // Changing the origin's parent leaves the stored number as it is, so set the radius
        // afterwards.
        var parent = origin.getParent();
        radius = parent == null ? m_radius : m_radius / parent.LossyScale.Z;
    }

    /// <summary>The world radius at the origin parent's current scale.</summary>
    public float GetRadius()
    {
        var parent = origin.getParent();
        return parent == null ? radius : radius * parent.LossyScale.Z;
    }

    public override bool CastRay(out RaycastHit hitInfo, LayerMask layerMask, QueryTriggerInteraction q = QueryTriggerInteraction.Ignore)
    {
        var d = GetDirection();
        return World().SphereCast(GetOrigin(), GetRadius(), Mathx.Normalize(d), out hitInfo, d.Length(), layerMask, q);
    }

    public override RaycastHit[] castRayAll(LayerMask layerMask, QueryTriggerInteraction q = QueryTriggerInteraction.Ignore)
    {
        var d = GetDirection();
        return World().SphereCastAll(GetOrigin(), GetRadius(), Mathx.Normalize(d), d.Length(), layerMask, q);
    }

    public override void draw(Color col, float duration = 0f)
    {
        var start = GetOrigin();
        var stop = getEnd();
        float r = GetRadius();
        var drawing = Drawing();
        if (!drawing.Enabled) return;
        drawing.Line(start, stop, col, duration);
        // Dividing by one less than the count puts spheres at 0, 0.25, 0.5, 0.75 and 1, covering
        // both ends; the float cast prevents integer division.
        for (int i = 0; i < DrawnSpheres; i++)
            drawing.Sphere(Vector3.Lerp(start, stop, i / (float)(DrawnSpheres - 1)), r, col, duration);
    }
}
