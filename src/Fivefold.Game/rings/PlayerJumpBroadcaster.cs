using System.Collections;
using System.Numerics;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Rings;

/// <summary>
/// Predicts where a jump in the player's current walking direction would land and tells every
/// ring, so the rings near that point light up as targets. Fed by the player's hand movement on
/// every move request; silent while the hand swings.
/// </summary>
public sealed class PlayerJumpBroadcaster : Component
{
    /// <summary>Raised with each predicted landing point.</summary>
    public Action<Vector3>? onJumpPositionCalculated;
    /// <summary>Seconds ahead the prediction looks.</summary>
    public float expectedJumpTime;
    RigidBody? playerRigidbody;
    Hand_Brain? playerHandBrain;
    Vector3 v;

    protected override void Start() => StartRoutine(FindPlayer());

    // The level manager tells the player from the enemies at creation; one frame later it is sure to have.
    IEnumerator FindPlayer()
    {
        yield return null;
        var levelManager = GameFlowService.Of(Runtime)?.levelManager;
        playerHandBrain = levelManager?.playerBrain as Hand_Brain;
        playerRigidbody = levelManager?.playerBrain?.entityRigidbody;
    }

    /// <summary>
    /// Takes the launch velocity a jump in the move direction would give (zero when the hand is not
    /// moving) and broadcasts where the hand would be after <see cref="expectedJumpTime"/>.
    /// </summary>
    public void ReceiveData(Vector3 jumpVector)
    {
        if (playerRigidbody == null || !playerRigidbody.IsAlive()) return;
        if (playerHandBrain != null && playerHandBrain.GetCurrentHandState() == Hand_State.Swing) return;
        var p = CalculatePositionOverTime(jumpVector);
        DrawPrediction(p);
        BroadCast(p);
    }

    /// <summary>The hand found by the start routine, or null before it ran.</summary>
    public Hand_Brain? PlayerHandBrain => playerHandBrain;

    void BroadCast(Vector3 p) => onJumpPositionCalculated?.Invoke(p);

    /// <summary>
    /// The body launched with <paramref name="jumpVector"/> stepped forward at the physics step under its
    /// drag and the world's gravity (not the hand's own pull), in the order the physics step applies them.
    /// </summary>
    Vector3 CalculatePositionOverTime(Vector3 jumpVector)
    {
        var rb = playerRigidbody!;
        float h = Time.FixedDeltaTime;
        var gravity = PhysicsWorld.Of(Runtime).Gravity;
        float damping = MathF.Max(0f, 1f - h * rb.Drag);
        v = jumpVector;
        var p = rb.Position;
        int steps = expectedJumpTime > 0f ? (int)MathF.Ceiling(expectedJumpTime / h) : 0;
        for (int i = 0; i < steps; i++)
        {
            v *= damping;
            v += gravity * h;
            p += v * h;
        }
        return p;
    }

    // Shows with the debug drawing only.
    void DrawPrediction(Vector3 p) => DebugDraw.Of(Runtime).Line(playerRigidbody!.Position, p, Color.Yellow);
}
