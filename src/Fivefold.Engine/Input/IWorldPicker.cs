using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Input;

/// <summary>Finds the scene object a ray from the camera points at, for pointer events on 3D objects.</summary>
public interface IWorldPicker
{
    /// <summary>The object of the nearest collider the ray hits within <paramref name="maxDistance"/>, or null.</summary>
    SceneObject? Pick(Ray ray, float maxDistance, int layerMask);
}
