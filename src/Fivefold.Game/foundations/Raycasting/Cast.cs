using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Foundations.Raycasting;

/// <summary>
/// A reusable query along a segment whose two ends may each be fixed in a moving scene object's
/// frame. Every query reads the ends afresh, so it follows the parents' current poses.
/// </summary>
public abstract class Cast
{
    protected PositionRelative origin;
    protected PositionRelative end;
    Runtime? runtime;

    protected Cast()
    {
        origin = new PositionRelative(Vector3.Zero);
        end = new PositionRelative(Vector3.Zero);
    }

    protected Cast(Vector3 m_origin, Vector3 m_direction, float m_distance)
    {
        origin = new PositionRelative(m_origin);
        end = new PositionRelative(m_origin + Mathx.Normalize(m_direction) * m_distance);
    }

    protected Cast(Vector3 m_origin, Vector3 m_end)
    {
        origin = new PositionRelative(m_origin);
        end = new PositionRelative(m_end);
    }

    protected Cast(Vector3 m_origin, Vector3 m_direction, float m_distance, Transform? m_parentOrigin, Transform? m_parentEnd)
    {
        origin = new PositionRelative(m_origin, m_parentOrigin);
        end = new PositionRelative(m_origin + Mathx.Normalize(m_direction) * m_distance, m_parentEnd);
    }

    protected Cast(Vector3 m_origin, Vector3 m_end, Transform? m_parentOrigin, Transform? m_parentEnd)
    {
        origin = new PositionRelative(m_origin, m_parentOrigin);
        end = new PositionRelative(m_end, m_parentEnd);
    }

    /// <summary>The first hit along the segment into <paramref name="hitInfo"/>; whether anything was hit.</summary>
    public abstract bool CastRay(out RaycastHit hitInfo, LayerMask layerMask, QueryTriggerInteraction q = QueryTriggerInteraction.Ignore);

    /// <summary>Every hit along the segment, in no set order, in a new array.</summary>
    public abstract RaycastHit[] castRayAll(LayerMask layerMask, QueryTriggerInteraction q = QueryTriggerInteraction.Ignore);

    public abstract void draw(Color col, float duration = 0f);

    public Vector3 GetOrigin() => origin.getWorldPosition();

    public Vector3 getEnd() => end.getWorldPosition();

    /// <summary>World end minus world origin, not normalized: its length is the query length.</summary>
    public Vector3 GetDirection() => end.getWorldPosition() - origin.getWorldPosition();

    public float GetDistance() => GetDirection().Length();

    public void setOrigin(Vector3 m_Origin) => origin.setWorldPosition(m_Origin);

    public void setEnd(Vector3 m_end) => end.setWorldPosition(m_end);

    public void setParentOrigin(Transform? m_parent) => origin.setParent(m_parent);

    public void setParentEnd(Transform? m_parent) => end.setParent(m_parent);

    /// <summary>The game the cast queries; needed only when neither end is attached to one of its objects.</summary>
    public void setRuntime(Runtime? m_runtime) => runtime = m_runtime;

    public void setDistance(float m_distance)
    {
        var start = GetOrigin();
        end.setWorldPosition(start + Mathx.Normalize(GetDirection()) * m_distance);
    }

    /// <summary>The physics world of the cast's game.</summary>
    protected PhysicsWorld World() => PhysicsWorld.Of(Game());

    /// <summary>The debug drawing of the cast's game.</summary>
    protected DebugDraw Drawing() => DebugDraw.Of(Game());

    /// <summary>The game given to <see cref="setRuntime"/>, else the one the ends are attached in.</summary>
    Runtime Game() => runtime ?? origin.getParent()?.SceneObject.Runtime ?? end.getParent()?.SceneObject.Runtime
        ?? throw new InvalidOperationException("A cast with no parent was queried before setRuntime.");
}
