using System.Numerics;
using Fivefold.Engine.Ik;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Tests.Hand;

/// <summary>
/// A level with its layer rules and player input, walkable boxes and hands with a palm capsule,
/// stepped one physics step per frame so physics and frame counts agree.
/// </summary>
internal sealed class BrainScene
{
    /// <summary>One frame of exactly one physics step.</summary>
    public const float Frame = 0.02f;
    public const float PalmRadius = 0.25f;
    public const float PalmLength = 1f;

    public BrainScene()
    {
        Runtime = new Runtime(1);
        using (Runtime.BeginBuild())
        {
            var flowObject = Runtime.CreateObject("GameFlow");
            Flow = flowObject.AddComponent<GameFlowService>();
            Layers = flowObject.AddComponent<LayersMaskHandler>();
            Flow.layersMaskHandler = Layers;
            var playerObject = Runtime.CreateObject("Player");
            Input = playerObject.AddComponent<PlayerInput>();
            playerObject.AddComponent<PlayerService>().playerInput = Input;
        }
        World = PhysicsWorld.Of(Runtime);
    }

    public Runtime Runtime { get; }
    public PhysicsWorld World { get; }
    public GameFlowService Flow { get; }
    public LayersMaskHandler Layers { get; }
    public PlayerInput Input { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(Frame);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Steps until <paramref name="done"/> holds; false if <paramref name="seconds"/> pass first.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        for (int i = 0; i < (int)(seconds / Frame); i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    public BoxCollider Box(string name, Vector3 centre, Vector3 size, Quaternion? rotation = null, int layer = GameLayers.Ground,
        string tag = "Untagged")
    {
        var o = Runtime.CreateObject(name);
        o.Layer = layer;
        o.Tag = tag;
        o.Transform.SetPositionAndRotation(centre, rotation ?? Quaternion.Identity);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A 40 × 40 walkable floor whose top is at <paramref name="top"/>.</summary>
    public BoxCollider Floor(float top = 0f) => Box("Floor", new Vector3(0f, top - 0.5f, 0f), new Vector3(40f, 1f, 40f));

    /// <summary>
    /// A palm lying along its forward axis, with engine gravity off as a walking hand has it and
    /// its rotation left to the brain. <paramref name="tune"/> sets level data before creation.
    /// </summary>
    public Hand_Brain Hand(Vector3 position, Action<Hand_Brain>? tune = null, bool withMovement = true, bool isPlayer = true,
        Quaternion? rotation = null)
    {
        Hand_Brain brain;
        using (Runtime.BeginBuild())
        {
            var o = Runtime.CreateObject("Hand");
            o.Layer = GameLayers.HandCore;
            o.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.Direction = CapsuleDirection.Z;
            capsule.Radius = PalmRadius;
            capsule.Height = PalmLength;
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = 1f;
            rb.UseGravity = false;
            rb.Constraints = RigidBodyConstraints.FreezeRotation;
            brain = o.AddComponent<Hand_Brain>();
            brain.capsuleCollider = capsule;
            brain.isPlayer = isPlayer;
            brain.health = 3;
            brain.meleeDamagePower = 1;
            brain.forwardRayLength = 0.6f;
            brain.downRayLength = 0.6f;
            brain.normalAdjustSpeed = 5f;
            brain.gravityOffDistance = 0.05f;
            brain.jumpMagnitude = 5f;
            if (withMovement) brain.handMovement = o.AddComponent<Hand_Movement>();
            tune?.Invoke(brain);
        }
        return brain;
    }

    /// <summary>
    /// Gives the hand <paramref name="count"/> two-joint fingers spread across its front, with their IK
    /// targets under a points parent the brain detaches. Call inside <see cref="Hand"/>'s tuning.
    /// </summary>
    public Finger_Stepper[] Fingers(Hand_Brain brain, int count)
    {
        var hand = brain.Transform;
        var points = Runtime.CreateObject("IkPoints", hand);
        brain.IkPointsParent = points.Transform;
        var steppers = new Finger_Stepper[count];
        for (int i = 0; i < count; i++)
        {
            var root = Runtime.CreateObject($"Finger{i}", hand);
            root.Transform.LocalPosition = new Vector3(-0.4f + 0.8f * i / Math.Max(1, count - 1), 0f, 0.4f);
            var joint = Runtime.CreateObject("Joint", root.Transform);
            joint.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
            var tip = Runtime.CreateObject("Tip", joint.Transform);
            tip.Transform.LocalPosition = new Vector3(0f, -0.3f, 0.2f);
            var target = Runtime.CreateObject("Target", points.Transform);
            target.Transform.Position = tip.Transform.Position;

            var solver = root.AddComponent<CcdIkSolver>();
            solver.AddJoint(root.Transform);
            solver.AddJoint(joint.Transform);
            solver.EndEffector = tip.Transform;
            solver.Target = target.Transform;
            var worker = root.AddComponent<Finger_Worker>();
            worker.ccdik = solver;
            worker.ikTarget = target.Transform;
            worker.endEffector = tip.Transform;
            var stepper = root.AddComponent<Finger_Stepper>();
            stepper.handBrain = brain;
            steppers[i] = stepper;
        }
        brain.steppers = steppers;
        return steppers;
    }

    /// <summary>An entity with a box collider on its own object and one on a child, both leading to it.</summary>
    public BrainTestEntity Entity(Vector3 position, int health = 3, bool withBody = false)
    {
        using (Runtime.BeginBuild())
        {
            var o = Runtime.CreateObject("Entity");
            o.Layer = GameLayers.Enemy;
            o.Transform.Position = position;
            o.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            var entity = o.AddComponent<BrainTestEntity>();
            entity.health = health;
            entity.meleeDamagePower = 1;
            o.AddComponent<EntityCollisionHandler>().brain = entity;
            var limb = Runtime.CreateObject("Limb", o.Transform);
            limb.Layer = GameLayers.Enemy;
            limb.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            limb.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            limb.AddComponent<EntityCollisionHandler>().brain = entity;
            if (withBody)
            {
                var rb = o.AddComponent<RigidBody>();
                rb.Mass = 2f;
                rb.UseGravity = false;
                entity.entityRigidbody = rb;
            }
            return entity;
        }
    }
}
