namespace Fivefold.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, integrated over the next physics step (mass matters).</summary>
    Force = 0,

    /// <summary>A continuous acceleration, integrated over the next physics step (mass ignored).</summary>
    Acceleration = 5,

    /// <summary>An instant change of momentum: the velocity changes by the vector divided by the mass at once.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity by the vector itself (mass ignored).</summary>
    VelocityChange = 2,
}
