using System.Numerics;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Hand;

/// <summary>Hosts the records a hand passes around: ground query results and finger step targets.</summary>
public sealed class Hand_Data : Component
{
    /// <summary>Which query found the ground.</summary>
    public enum RayType
    {
        None = 0,
        ForwardRay = 1,
        DownRay = 2,
    }

    /// <summary>The result of one ground query; made new by every check and shared by reference.</summary>
    [Serializable]
    public sealed class GroundData
    {
        public bool isGrounded;
        public Vector3 groundNormal;
        public Vector3 groundPoint;
        public Vector3 groundObjectForward;
        public float distanceToGround;
        public RayType rayType;

        public GroundData(bool isGrd, Vector3 point, Vector3 normal, Vector3 objectForward, float dist, RayType mRayType)
        {
            isGrounded = isGrd;
            groundPoint = point;
            groundNormal = normal;
            groundObjectForward = objectForward;
            distanceToGround = dist;
            rayType = mRayType;
        }

        // For the scene loader, which fills the fields itself.
        GroundData() : this(false, Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, float.PositiveInfinity, RayType.None) { }
    }

    /// <summary>
    /// A point a fingertip is to reach. Replaced, never edited, once handed to a finger worker; only
    /// the in-between target a step animates is edited in place.
    /// </summary>
    [Serializable]
    public sealed class FingerTargetData
    {
        public Vector3 position;
        public Vector3 normal;
        /// <summary>On walkable ground or a fixed pose; false for air targets and the points of a step in flight.</summary>
        public bool grounded;

        public FingerTargetData(Vector3 mPosition, Vector3 mNormal, bool mGrounded = true)
        {
            position = mPosition;
            normal = mNormal;
            grounded = mGrounded;
        }

        // For the scene loader, which fills the fields itself.
        FingerTargetData() : this(Vector3.Zero, Vector3.UnitY) { }
    }
}
