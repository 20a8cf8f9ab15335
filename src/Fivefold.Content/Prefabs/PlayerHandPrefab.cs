using System.Numerics;
using Fivefold.Content.Collectables;
using Fivefold.Engine.Animation;
using Fivefold.Engine.Ik;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Collectables;
using Fivefold.Game.Combat;
using Fivefold.Game.Hand;

namespace Fivefold.Content.Prefabs;

/// <summary>
/// The model of the player's hand: a palm on a capsule body, five fingers of jointed, tapered
/// segments bent by their own IK chains, a sleeve, the fingers' target points, the slam volume and
/// every component of the hand's locomotion and fighting, wired by geometry. Its tuning (speeds,
/// rays, steps, stances) and the references between its parts live in prefabs/PlayerHand.json,
/// which builds on this model.
/// The model is laid out in the hand's own frame (X right, Y up, Z forward, palm down, thumb on
/// the left) and hangs below the middle object, which the fighting stances rotate as a whole.
/// </summary>
public static class PlayerHandPrefab
{
    public const string Name = "PlayerHand";
    /// <summary>The code-built base the hand's prefab file tunes.</summary>
    public const string ModelName = "PlayerHandModel";
    public const string FilePath = "prefabs/PlayerHand.json";

    /// <summary>Height of the palm's centre above the surface while the hand walks.</summary>
    public const float HoverHeight = 0.5f;

    const float PalmRadius = 0.3f;
    const float PalmLength = 1f;
    const float TipRadius = 0.11f;
    const float SlamRadius = 1.6f;
    /// <summary>The walking pose of the middle object (fixed by the stances' code).</summary>
    static readonly Vector3 MiddleWalkEuler = new(0f, -90f, -10f);

    /// <summary>One finger of the model: where its knuckle sits, where it points, its bones and their rest bend.</summary>
    public sealed record FingerShape(string Name, Vector3 Knuckle, float Yaw, float[] Lengths, float[] RestPitch, float BaseRadius, float TipRadius);

    /// <summary>The five fingers, thumb first. Rest pitches bend each bone down (positive) or up (negative) from the one before.</summary>
    public static readonly FingerShape[] Fingers =
    [
        new("Thumb", new Vector3(-0.36f, -0.06f, 0.02f), -58f, [0.3f, 0.25f, 0.2f], [8f, 30f, 35f], 0.1f, 0.072f),
        new("Index", new Vector3(-0.27f, -0.02f, 0.44f), -8f, [0.36f, 0.28f, 0.22f], [-12f, 55f, 45f], 0.088f, 0.062f),
        new("Middle", new Vector3(-0.09f, -0.02f, 0.48f), -1f, [0.4f, 0.3f, 0.23f], [-12f, 55f, 45f], 0.09f, 0.064f),
        new("Ring", new Vector3(0.09f, -0.02f, 0.45f), 5f, [0.37f, 0.28f, 0.22f], [-12f, 55f, 45f], 0.086f, 0.06f),
        new("Pinky", new Vector3(0.26f, -0.03f, 0.38f), 12f, [0.29f, 0.23f, 0.19f], [-12f, 55f, 45f], 0.076f, 0.054f),
    ];

    public static readonly Color Skin = new(0.96f, 0.74f, 0.6f);
    public static readonly Color Knuckle = new(0.93f, 0.64f, 0.55f);
    public static readonly Color Nail = new(1f, 0.88f, 0.86f);
    public static readonly Color SleeveColor = new(0.18f, 0.36f, 0.82f);
    public static readonly Color CuffColor = new(0.96f, 0.96f, 0.98f);

    public static SceneObject Build(Runtime runtime, Transform? parent)
    {
        var root = BuildWith(runtime, parent, static o => o.AddComponent<Hand_Movement>());
        // Only the player's hand wears the rings it collects: a slot halfway along each finger's first
        // bone, fitted to the finger there.
        CollectablePrefabs.AddRingSlots(runtime, root, root.GetComponent<Hand_Brain>()!.steppers,
            Fingers.Select(f => Mathx.LerpUnclamped(f.BaseRadius, f.TipRadius, f.Lengths[0] * 0.5f / f.Lengths.Sum())).ToArray());
        return root;
    }

    /// <summary>The same model with another movement component: an enemy hand's steers itself.</summary>
    public static SceneObject BuildWith(Runtime runtime, Transform? parent, Func<SceneObject, Hand_Movement> addMovement)
    {
        var root = runtime.CreateObject(Name, parent);
        root.Layer = Fivefold.Game.Foundations.GameLayers.Hand;
        var looks = new Looks();

        var body = root.AddComponent<RigidBody>();
        body.Mass = 1f;
        // Drag settles the body after hops and knock-backs; rotation is the brain's alone.
        body.Drag = 2f;
        body.AngularDrag = 5f;
        body.UseGravity = false;
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Direction = CapsuleDirection.Z;
        capsule.Radius = PalmRadius;
        capsule.Height = PalmLength;
        root.AddComponent<Hand_CollisionHandler>();
        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 0.75f;

        var animator = root.AddComponent<Animator>();
        var brain = root.AddComponent<Hand_Brain>();
        addMovement(root);
        root.AddComponent<Hand_Detection>();
        root.AddComponent<Hand_Animations>();
        var stepManager = root.AddComponent<Hand_StepManager>();
        root.AddComponent<Hand_Data>();

        var middle = runtime.CreateObject("Middle", root.Transform);
        middle.Transform.LocalRotation = Mathx.Euler(MiddleWalkEuler);
        middle.AddComponent<Hand_MiddleParent>();

        BuildPalm(runtime, middle.Transform, looks);
        BuildSleeve(runtime, middle.Transform, looks);
        // A weapon is gripped at the thumb's side and reaches out past it, so the swings carry it across the front.
        var weaponPivot = runtime.CreateObject("WeaponPivot", middle.Transform);
        weaponPivot.Transform.SetPositionAndRotation(new Vector3(-0.45f, 0f, 0.05f), Mathx.Euler(0f, -90f, 0f));

        var ikPoints = runtime.CreateObject("IkPointsParent", root.Transform);
        var steppers = new Finger_Stepper[Fingers.Length];
        for (int i = 0; i < Fingers.Length; i++)
            steppers[i] = BuildFinger(runtime, Fingers[i], middle.Transform, ikPoints.Transform, brain, looks);

        BuildSlamCollider(runtime, root.Transform);
        // The parts each finger and the step manager work with; every number is the prefab file's.
        brain.steppers = steppers;
        stepManager.fingerSteppers = new List<Finger_Stepper>(steppers);
        animator.Controller = HandAnimatorController.Build(Fingers);
        return root;
    }

    static void BuildPalm(Runtime runtime, Transform middle, Looks looks)
    {
        // The back of the hand is a flattened egg, a little wider at the knuckles.
        var palm = Visual(runtime, "Palm", middle, looks.Sphere, looks.Skin);
        palm.Transform.Position = new Vector3(0f, 0f, 0.04f);
        palm.Transform.Rotation = Quaternion.Identity;
        palm.Transform.LocalScale = new Vector3(0.84f, 0.3f, 1f);
        var heel = Visual(runtime, "Heel", middle, looks.Sphere, looks.Skin);
        heel.Transform.Position = new Vector3(-0.05f, -0.03f, -0.3f);
        heel.Transform.Rotation = Quaternion.Identity;
        heel.Transform.LocalScale = new Vector3(0.66f, 0.28f, 0.5f);
        var thenar = Visual(runtime, "ThumbMound", middle, looks.Sphere, looks.Skin);
        thenar.Transform.Position = new Vector3(-0.27f, -0.06f, -0.02f);
        thenar.Transform.Rotation = Mathx.Euler(0f, -35f, 0f);
        thenar.Transform.LocalScale = new Vector3(0.3f, 0.24f, 0.5f);
        foreach (var f in Fingers)
        {
            if (f.Name == "Thumb") continue;
            var k = Visual(runtime, f.Name + "Knuckle", middle, looks.Sphere, looks.Knuckle);
            k.Transform.Position = f.Knuckle + new Vector3(0f, 0.05f, -0.02f);
            k.Transform.Rotation = Quaternion.Identity;
            k.Transform.LocalScale = new Vector3(f.BaseRadius * 2.5f, f.BaseRadius * 2f, f.BaseRadius * 2.4f);
        }
    }

    static void BuildSleeve(Runtime runtime, Transform middle, Looks looks)
    {
        var sleeve = runtime.CreateObject("Sleeve", middle);
        sleeve.Transform.Position = new Vector3(0f, 0.06f, -0.52f);
        // The forearm trails back and only a little up, so a camera behind and above the hand sees
        // it run off below the palm instead of end-on over it. The pieces lie along the object's Z.
        sleeve.Transform.Rotation = Mathx.Euler(-10f, 180f, 0f);
        var wrist = Visual(runtime, "Wrist", sleeve.Transform, looks.WristMesh, looks.Skin);
        wrist.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, -0.12f), Quaternion.Identity);
        var cuff = Visual(runtime, "Cuff", sleeve.Transform, looks.CuffMesh, looks.Cuff);
        cuff.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, 0.26f), Quaternion.Identity);
        var cloth = Visual(runtime, "Cloth", sleeve.Transform, looks.SleeveMesh, looks.Sleeve);
        cloth.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, 0.22f), Quaternion.Identity);
    }

    static Finger_Stepper BuildFinger(Runtime runtime, FingerShape shape, Transform middle, Transform ikPoints, Hand_Brain brain, Looks looks)
    {
        var finger = runtime.CreateObject(shape.Name, middle);
        var heading = Mathx.Euler(0f, shape.Yaw, 0f);
        finger.Transform.SetPositionAndRotation(shape.Knuckle, heading);

        var solver = finger.AddComponent<CcdIkSolver>();
        solver.Iterations = 12;
        solver.Tolerance = 0.004f;

        // A yaw hinge at the knuckle lets the finger reach sideways; the three bones then bend down.
        var spread = runtime.CreateObject(shape.Name + "0", finger.Transform);
        spread.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        solver.AddJoint(spread.Transform, Vector3.UnitY, shape.Name == "Thumb" ? -35f : -22f, shape.Name == "Thumb" ? 35f : 22f);

        Transform bone = spread.Transform;
        float lengthSoFar = 0f;
        for (int b = 0; b < shape.Lengths.Length; b++)
        {
            var joint = runtime.CreateObject(shape.Name + (b + 1), bone);
            var offset = b == 0 ? Vector3.Zero : new Vector3(0f, 0f, shape.Lengths[b - 1]);
            joint.Transform.SetLocalPositionAndRotation(offset, Mathx.Euler(shape.RestPitch[b], 0f, 0f));
            float total = shape.Lengths.Sum();
            float r0 = Mathx.LerpUnclamped(shape.BaseRadius, shape.TipRadius, lengthSoFar / total);
            lengthSoFar += shape.Lengths[b];
            float r1 = Mathx.LerpUnclamped(shape.BaseRadius, shape.TipRadius, lengthSoFar / total);
            var r = joint.AddComponent<MeshRenderer>();
            r.Mesh = PrimitiveMeshes.FingerSegment(shape.Lengths[b], r0, r1);
            r.Material = looks.Skin;
            if (b > 0)
            {
                // A knuckle bulge where two bones meet.
                var k = Visual(runtime, "Knuckle", joint.Transform, looks.Sphere, looks.Knuckle);
                k.Transform.LocalPosition = Vector3.Zero;
                k.Transform.LocalRotation = Quaternion.Identity;
                k.Transform.LocalScale = new Vector3(r0 * 2.25f);
            }
            // Bend limits around the rest pose: a little upward give, a firm curl downward.
            float min = b == 0 ? -35f : -shape.RestPitch[b] + 5f;
            float max = b == 0 ? 65f : 100f - shape.RestPitch[b];
            solver.AddJoint(joint.Transform, Vector3.UnitX, min, max);
            bone = joint.Transform;
        }

        var tip = runtime.CreateObject(shape.Name + "Tip", bone);
        tip.Layer = Fivefold.Game.Foundations.GameLayers.Finger;
        tip.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, shape.Lengths[^1]), Quaternion.Identity);
        var nail = Visual(runtime, "Nail", tip.Transform, looks.Sphere, looks.Nail);
        nail.Transform.LocalPosition = new Vector3(0f, shape.TipRadius * 0.55f, -shape.TipRadius * 0.9f);
        nail.Transform.LocalRotation = Quaternion.Identity;
        nail.Transform.LocalScale = new Vector3(shape.TipRadius * 1.5f, shape.TipRadius * 0.5f, shape.TipRadius * 1.9f);
        // The fingertip's trigger rides on a body of its own, so the bending finger never reshapes the palm's body.
        var tipBody = tip.AddComponent<RigidBody>();
        tipBody.IsKinematic = true;
        tipBody.UseGravity = false;
        var tipTrigger = tip.AddComponent<SphereCollider>();
        tipTrigger.Radius = TipRadius;
        tipTrigger.IsTrigger = true;
        tip.AddComponent<Finger_CollisionHandler>();

        solver.EndEffector = tip.Transform;

        // The target starts on the surface under the resting fingertip.
        var target = runtime.CreateObject(shape.Name + "Target", ikPoints);
        var restTip = tip.Transform.Position;
        target.Transform.Position = new Vector3(restTip.X, -HoverHeight, MathF.Max(restTip.Z, 0.35f) + 0.05f);
        solver.Target = target.Transform;

        var worker = finger.AddComponent<Finger_Worker>();
        worker.ccdik = solver;
        worker.ikTarget = target.Transform;
        worker.endEffector = tip.Transform;
        worker.rotationAxis = Vector3.UnitX;

        var stepper = finger.AddComponent<Finger_Stepper>();
        stepper.handBrain = brain;
        return stepper;
    }

    static void BuildSlamCollider(Runtime runtime, Transform root)
    {
        var slam = runtime.CreateObject("SlamCollider", root);
        slam.Layer = Fivefold.Game.Foundations.GameLayers.Trigger;
        slam.Transform.LocalPosition = Vector3.Zero;
        var body = slam.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = slam.AddComponent<SphereCollider>();
        sphere.Radius = SlamRadius;
        sphere.IsTrigger = true;
        slam.AddComponent<PlayerHand_SlamCollider>();
        // Switched on for a moment when a slam lands.
        slam.SetActive(false);
    }

    static SceneObject Visual(Runtime runtime, string name, Transform parent, Mesh mesh, Material material)
    {
        var o = runtime.CreateObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    /// <summary>The meshes and materials one hand shares among its parts.</summary>
    sealed class Looks
    {
        public readonly Mesh Sphere = PrimitiveMeshes.Sphere(0.5f, 20, 14);
        // A forearm that widens toward the elbow, in a sleeve that flares a little the same way.
        public readonly Mesh SleeveMesh = PrimitiveMeshes.FingerSegment(0.95f, 0.215f, 0.25f, 24, 8);
        public readonly Mesh WristMesh = PrimitiveMeshes.FingerSegment(0.42f, 0.17f, 0.2f, 20, 6);
        public readonly Mesh CuffMesh = PrimitiveMeshes.Torus(0.22f, 0.04f, 28, 10);
        public readonly Material Skin = new(PlayerHandPrefab.Skin) { Specular = 0.25f };
        public readonly Material Knuckle = new(PlayerHandPrefab.Knuckle) { Specular = 0.2f };
        public readonly Material Nail = new(PlayerHandPrefab.Nail) { Specular = 0.6f };
        public readonly Material Sleeve = new(SleeveColor) { Specular = 0.08f };
        public readonly Material Cuff = new(CuffColor) { Specular = 0.1f };
    }
}
