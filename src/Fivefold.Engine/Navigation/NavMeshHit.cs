using System.Numerics;

namespace Fivefold.Engine.Navigation;

/// <summary>The result of a nearest-point query: the point on the mesh, how far it is, and the polygon it lies on.</summary>
public readonly record struct NavMeshHit(Vector3 Position, float Distance, int Polygon)
{
    public bool Hit => Polygon >= 0;

    public static readonly NavMeshHit None = new(Vector3.Zero, float.PositiveInfinity, -1);
}
