using System.Collections;
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Hand;

public partial class Hand_Brain
{
    const float PredictedJumpUp = 2f;
    const float JumpUp = 1.35f;
    const float JumpStopSteps = 0.12f;
    const float RestSpeed = 0.01f;
    const float SlamHeight = 2.5f;
    const float SlamRiseDistance = 3.5f;
    const float SlamLandDistance = 0.2f;
    const float SlamSpeed = 50f;
    const float SlamHoldSeconds = 0.22f;
    const float SlamRecoverRise = 1f;

    // Made once per hand, so a jump's finger wind-up allocates nothing after the first.
    Action[]? stopStepsAfterJumpPose;

    /// <summary>The launch velocity a jump along <paramref name="dir"/> would give; used to predict landings.</summary>
    public Vector3 GetJumpVector(Vector3 dir)
    {
        if (Mathx.IsNearlyZero(dir)) return Vector3.Zero;
        return Mathx.Normalize(dir + PredictedJumpUp * Vector3.UnitY) * (jumpMagnitude / rb.Mass);
    }

    /// <summary>
    /// The jump started when the player lifts the finger: walking hands first lift their fingers
    /// into the jump pose, slapping hands jump at once.
    /// </summary>
    public IEnumerator Jump(Vector3 lastDirection)
    {
        if (!canJump) yield break;
        if (currentHandState == Hand_State.MeleeSlap)
        {
            canJump = false;
            AddJumpForce(lastDirection);
            ControlDescendRoutine(true);
            yield return Delays.BeforeJump;
            canJump = true;
            yield break;
        }
        if (!groundData.isGrounded) yield break;

        canJump = false;
        var stopSteps = StopStepsAfterJumpPose();
        for (int i = 0; i < steppers.Length; i++)
            steppers[i].ForceToPosition(Finger_ForcedPosition.Jump, stopSteps[i]);
        yield return Delays.BeforeJump;
        canJump = true;
        AddJumpForce(lastDirection);
        ControlDescendRoutine(true);
    }

    Action[] StopStepsAfterJumpPose()
    {
        if (stopStepsAfterJumpPose != null && stopStepsAfterJumpPose.Length == steppers.Length) return stopStepsAfterJumpPose;
        stopStepsAfterJumpPose = new Action[steppers.Length];
        for (int i = 0; i < steppers.Length; i++)
        {
            var stepper = steppers[i];
            stopStepsAfterJumpPose[i] = () => stepper.ForceStopSteps(JumpStopSteps);
        }
        return stopStepsAfterJumpPose;
    }

    // Flatter than the predicted jump: 1.35 against 2 units of up per unit of direction.
    void AddJumpForce(Vector3 dir) =>
        rb.AddForce(Mathx.Normalize(dir + JumpUp * Vector3.UnitY) * jumpMagnitude, ForceMode.Impulse);

    /// <summary>At most one descent watcher and one slam watcher run per hand; a new jump restarts both.</summary>
    void ControlDescendRoutine(bool start)
    {
        ControlSlamCheckRoutine(start);
        StopRoutine(descendRoutine);
        descendRoutine = start ? StartRoutine(WaitForDescend()) : null;
    }

    void ControlSlamCheckRoutine(bool start)
    {
        StopRoutine(slamCheckRoutine);
        slamCheckRoutine = start ? StartRoutine(CheckSlam()) : null;
    }

    // The fingers settle once the thrown hand has come to rest.
    IEnumerator WaitForDescend()
    {
        yield return Delays.FixedUpdateDelay;
        while (rb.Velocity.Length() > RestSpeed) yield return Delays.FixedUpdateDelay;
        descendRoutine = null;
        OnMovementChanged?.Invoke(false);
    }

    // An airborne hand high enough above the ground near an enemy turns its jump into a slam.
    IEnumerator CheckSlam()
    {
        yield return Delays.FixedUpdateDelay;
        while (true)
        {
            if (closestEnemy != null)
            {
                lastGroundDataInAir = FindGround();
                if (lastGroundDataInAir != null && MathF.Abs(Transform.Position.Y - lastGroundDataInAir.groundPoint.Y) > SlamHeight)
                {
                    ChangeState(Hand_State.Slam);
                    // Also when the change was refused: the jump then simply ends.
                    ControlDescendRoutine(false);
                    yield break;
                }
            }
            yield return null;
        }
    }

    /// <summary>Rise, dive onto the ground point edge first, hit around the impact, hold, straighten up and walk on.</summary>
    IEnumerator SlamRoutine()
    {
        var t = Transform;
        handAnimations?.ControlSlam(true);
        var beforeSlamRotation = t.Rotation;
        if (handMovement != null) handMovement.movementLockedOnSpecialAnimation = true;
        yield return null;

        // Only the slam watcher asks for a slam, and it records the ground first; a slam asked for
        // any other way looks for the ground itself and is called off when there is none.
        lastGroundDataInAir ??= FindGround();
        var ground = lastGroundDataInAir;
        if (ground == null)
        {
            EndSlam();
            yield break;
        }

        float distance = Vector3.Distance(t.Position, ground.groundPoint);
        while (distance < SlamRiseDistance)
        {
            handMiddleParent?.SetToDefault();
            t.Position += t.Up * (SlamSpeed * Time.DeltaTime);
            distance = Vector3.Distance(t.Position, ground.groundPoint);
            yield return null;
        }

        while (distance > SlamLandDistance)
        {
            handMiddleParent?.SetToDefault();
            TurnEdgeToGround(ground.groundNormal);
            t.Position = Mathx.MoveTowards(t.Position, ground.groundPoint, SlamSpeed * Time.DeltaTime);
            distance = Vector3.Distance(t.Position, ground.groundPoint);
            yield return null;
        }

        canJump = true;
        if (slamCollider != null) slamCollider.SceneObject.SetActive(true);
        FxService.Of(Runtime)?.vfxManager?.PlaySlam(ground.groundPoint, ground.groundNormal);
        float elapsed = 0f;
        do
        {
            handMiddleParent?.SetToDefault();
            TurnEdgeToGround(ground.groundNormal);
            elapsed += Time.DeltaTime;
            yield return null;
        } while (elapsed < SlamHoldSeconds);

        var afterSlamRotation = t.Rotation;
        elapsed = 0f;
        do
        {
            t.Position += t.Up * (SlamRecoverRise * Time.DeltaTime);
            t.Rotation = Mathx.Nlerp(afterSlamRotation, beforeSlamRotation, elapsed);
            elapsed += 2f * Time.DeltaTime;
            yield return null;
        } while (elapsed <= 1f);

        EndSlam();
    }

    // The lock goes first, so the walking request that ends the slam is accepted.
    void EndSlam()
    {
        if (handMovement != null) handMovement.movementLockedOnSpecialAnimation = false;
        handAnimations?.ControlSlam(false);
        ChangeState(Hand_State.FiveFingerWalk);
    }

    // The hand's right axis along −normal: its edge toward the ground.
    void TurnEdgeToGround(Vector3 groundNormal)
    {
        var t = Transform;
        t.Rotation = Quaternion.Normalize(Mathx.FromToRotation(t.Right, -groundNormal) * t.Rotation);
    }
}
