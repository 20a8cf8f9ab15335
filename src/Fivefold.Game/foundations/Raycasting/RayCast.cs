/*
 * Answers line queries and draws a debug line for the segment that Cast stores. Each call reads
 * both ends again and splits their difference into a unit direction and a length, the form the
 * physics queries take. The game queried comes from setRuntime or, failing that, from a parent of
 * either end.
 */
using System.Numerics;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Foundations.Raycasting;

/// <summary>A line query along the cast's segment.</summary>
public sealed class RayCast : Cast
{
    /// <summary>
    /// Both ends start at the world origin with no parent, so set the ends, and a runtime or a
    /// parent, before querying.
    /// </summary>
    public RayCast() { }

    public RayCast(Vector3 m_origin, Vector3 m_direction, float m_distance)
        : base(m_origin, m_direction, m_distance) { }

    public RayCast(Vector3 m_origin, Vector3 m_end)
        : base(m_origin, m_end) { }

    public RayCast(Vector3 m_origin, Vector3 m_direction, float m_distance, Transform? m_parentOrigin, Transform? m_parentEnd)
        : base(m_origin, m_direction, m_distance, m_parentOrigin, m_parentEnd) { }

    public RayCast(Vector3 m_origin, Vector3 m_end, Transform? m_parentOrigin, Transform? m_parentEnd)
        : base(m_origin, m_end, m_parentOrigin, m_parentEnd) { }

    public override bool CastRay(out RaycastHit hitInfo, LayerMask layerMask, QueryTriggerInteraction q = QueryTriggerInteraction.Ignore)
    {
        var d = GetDirection();
        // Ends (0,0,0) and (0,0,3) give direction (0,0,1) and distance 3.
        return World().Raycast(GetOrigin(), Mathx.Normalize(d), out hitInfo, d.Length(), layerMask, q);
    }

    public override RaycastHit[] castRayAll(LayerMask layerMask, QueryTriggerInteraction q = QueryTriggerInteraction.Ignore)
    {
        var d = GetDirection();
        return World().RaycastAll(GetOrigin(), Mathx.Normalize(d), d.Length(), layerMask, q);
    }

    public override void draw(Color col, float duration = 0f) => Drawing().Line(GetOrigin(), getEnd(), col, duration);
}
