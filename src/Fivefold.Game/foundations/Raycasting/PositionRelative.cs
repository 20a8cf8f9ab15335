using System.Numerics;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Foundations.Raycasting;

/// <summary>
/// A point that may be fixed in a scene object's frame: stored in the parent's local frame, it
/// moves, turns and scales with the parent without being rebuilt.
/// </summary>
public sealed class PositionRelative
{
    Vector3 position;
    Transform? parent;

    public PositionRelative(Vector3 m_position) => position = m_position;

    public PositionRelative(Vector3 m_position, Transform? m_parent)
    {
        parent = m_parent;
        setWorldPosition(m_position);
    }

    public Vector3 getWorldPosition() => parent == null ? position : parent.TransformPoint(position);

    public Vector3 getLocalPosition() => position;

    public Transform? getParent() => parent;

    public void setWorldPosition(Vector3 m_position) =>
        position = parent == null ? m_position : parent.InverseTransformPoint(m_position);

    public void setLocalPosition(Vector3 m_position) => position = m_position;

    /// <summary>Re-attaches the point without moving it in the world.</summary>
    public void setParent(Transform? m_parent)
    {
        var world = getWorldPosition();
        parent = m_parent;
        setWorldPosition(world);
    }
}
