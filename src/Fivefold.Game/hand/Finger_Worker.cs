using Fivefold.Engine.Content;
using System.Numerics;
using Fivefold.Engine.Ik;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Hand;

/// <summary>
/// Drives one finger's IK target toward the finger's current step target at a capped speed and
/// measures the fingertip. The joints themselves are bent by the CCD solver; every decision of the
/// stepper reaches the finger only through <see cref="currentTarget"/>.
/// </summary>
public sealed class Finger_Worker : Component
{
    /// <summary>World units per second; deliberately not scaled by the hand's size.</summary>
    const float IkTargetSpeed = 20f;

    /// <summary>The step-time law of the step manager is tuned on five times the fingertip's velocity.</summary>
    const float VelocityFactor = 5f;

    [Required] public CcdIkSolver ccdik = null!;
    [Required] public Transform ikTarget = null!;
    [Required] public Transform endEffector = null!;
    public float maxAngle;
    public float minAngle;
    public Vector3 rotationAxis;
    /// <summary>Range 0.1 to 10: how far the fingertip may drift from a grounded target before it needs a step.</summary>
    public float tolerance = 0.1f;
    public Hand_Data.FingerTargetData currentTarget = new(Vector3.Zero, Vector3.UnitY);

    Finger_Stepper stepper = null!;
    Vector3 endEffectorVelocity;
    Vector3 lastEndEffectorPos;
    bool workPaused;
    float distanceToCurrentTarget;
    Vector3 idlePosition;

    public Vector3 collectPosition;
    public Vector3 holdPosition;

    protected override void Start()
    {
        stepper = GetComponent<Finger_Stepper>()!;
        var rest = ikTarget.Position;
        idlePosition = Transform.InverseTransformPoint(rest);
        // One world unit above the rest point, whatever the hand's scale.
        collectPosition = Transform.InverseTransformPoint(rest + Vector3.UnitY);
        holdPosition = idlePosition;
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        var tip = endEffector.Position;
        // A frame that took no time (paused game) has no measurable velocity.
        endEffectorVelocity = dt > 0f ? (tip - lastEndEffectorPos) / dt * VelocityFactor : Vector3.Zero;

        if (!workPaused)
            ikTarget.Position = Mathx.MoveTowards(ikTarget.Position, currentTarget.position, IkTargetSpeed * dt);
        distanceToCurrentTarget = Vector3.Distance(tip, currentTarget.position);

        lastEndEffectorPos = tip;
    }

    public Finger_Stepper Stepper => stepper;
    public bool IsPaused => workPaused;

    public Hand_Data.FingerTargetData GetTarget() => currentTarget;

    public void SetTarget(Hand_Data.FingerTargetData newFingerTarget) => currentTarget = newFingerTarget;

    public float GetDistanceToCurrentTarget() => distanceToCurrentTarget;

    public float GetTolerance() => tolerance;

    public Vector3 GetEndEffectorVelocityPerSecond() => endEffectorVelocity;

    public Transform GetEndEffector() => endEffector;

    public Transform GetBoneBeforeEnd() => ccdik.Joints[ccdik.Joints.Count - 2].Transform;

    /// <summary>The rest point of the IK target, in world space as the finger stands now.</summary>
    public Vector3 GetIdlePosition() => Transform.TransformPoint(idlePosition);

    /// <summary>Pins the target to the collect pose; called every frame while the pose lasts, so it follows the hand.</summary>
    public void SetTargetToCollectPosition() =>
        currentTarget = new Hand_Data.FingerTargetData(Transform.TransformPoint(collectPosition), Vector3.UnitY, true);

    public void SetTargetToHoldPosition() =>
        currentTarget = new Hand_Data.FingerTargetData(Transform.TransformPoint(holdPosition), Vector3.UnitY, true);

    public void PauseSolving() => workPaused = true;

    public void UnpauseSolving() => workPaused = false;

    public void DisableWorker()
    {
        ccdik.Enabled = false;
        Enabled = false;
    }

    public void EnableWorker()
    {
        // Start the chase from where the animation left the fingertip, so the finger is not yanked.
        ikTarget.Position = endEffector.Position;
        ccdik.Enabled = true;
        Enabled = true;
    }

    public Vector3 GetRootPoint() => ccdik.Joints[0].Transform.Position;

    public Vector3 GetRootAxis() => rotationAxis;

    public float GetMaxAngle() => maxAngle;

    public float GetMinAngle() => minAngle;

    public float GetAngleRange() => maxAngle - minAngle;

    public float GetChainLength()
    {
        var joints = ccdik.Joints;
        float length = 0f;
        for (int i = 0; i < joints.Count; i++)
        {
            var next = i + 1 < joints.Count ? joints[i + 1].Transform.Position : endEffector.Position;
            length += Vector3.Distance(joints[i].Transform.Position, next);
        }
        return length;
    }
}
