using System.Numerics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Dynamic bodies with <see cref="RigidBody.Interpolate"/> on, as of the last step.</summary>
    public int InterpolatingBodyCount { get; private set; }

    /// <summary>
    /// The world matrix to draw <paramref name="transform"/> with. Under a dynamic body with
    /// <see cref="RigidBody.Interpolate"/> on (the nearest body on the object or its ancestors),
    /// the object keeps its offset from that body and the body stands at its blended physics pose
    /// (<see cref="RigidBody.GetDrawPose"/>); otherwise the transform's own matrix. Reads only;
    /// the simulation and the transforms stay as they are.
    /// </summary>
    public Matrix4x4 GetDrawMatrix(Transform transform)
    {
        var matrix = transform.LocalToWorldMatrix;
        if (InterpolatingBodyCount == 0) return matrix;
        var rb = FindOwner(transform);
        if (rb == null || !rb.InterpolatesDrawing) return matrix;
        rb.body!.GetInterpolatedPose(out var position, out var rotation);
        var bodyTransform = rb.Transform;
        var bodyPosition = bodyTransform.Position;
        var delta = Quaternion.Normalize(rotation * Quaternion.Inverse(bodyTransform.Rotation));
        // Rigidly carry the drawn matrix from the body's simulated pose to its blended one.
        return matrix
               * Matrix4x4.CreateTranslation(-bodyPosition)
               * Matrix4x4.CreateFromQuaternion(delta)
               * Matrix4x4.CreateTranslation(position);
    }

    /// <summary>Where to draw <paramref name="transform"/>'s pivot: the translation of <see cref="GetDrawMatrix"/>.</summary>
    public Vector3 GetDrawPosition(Transform transform) => GetDrawMatrix(transform).Translation;
}
