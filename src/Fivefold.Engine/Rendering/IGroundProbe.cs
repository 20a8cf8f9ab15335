using System.Numerics;

namespace Fivefold.Engine.Rendering;

/// <summary>Finds the surface under a point, for placing soft shadows; the physics world can supply one.</summary>
public interface IGroundProbe
{
    /// <summary>The first surface along the ray within <paramref name="maxDistance"/>, ignoring <paramref name="ignore"/>'s tree.</summary>
    bool Probe(Vector3 origin, Vector3 direction, float maxDistance, Scene.Transform? ignore, out Vector3 point, out Vector3 normal);
}
