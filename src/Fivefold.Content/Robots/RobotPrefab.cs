/*
 * Builds one complete robot in the scene on each call to Build. Under the root stand two siblings:
 * a "Body" with the bare bones and the control components, and a "Ragdoll" whose muscles are made
 * from those bones. The order matters: Skeleton fills the bone table, HumanoidRagdoll.Build turns
 * it into muscles, and only then can Dress, the spark effect and the brain's fields look muscles
 * up. Dress passes world positions from the rest pose to Limbs and Part, which create the drawn
 * pieces as children of the muscles. Meshes, materials and the animator controller are made on
 * first use and shared by later robots.
 */
using System.Numerics;
using Fivefold.Engine.Animation;
using Fivefold.Engine.Effects;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Navigation;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Ragdoll;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Enemies;
using Fivefold.Game.Foundations;

namespace Fivefold.Content.Robots;

/// <summary>
/// The robot: a steel humanoid about 1.8 tall with a lit visor and one orange accent. An animated
/// skeleton (with the brain, decision maker, animator and navigation agent on its root) walks the
/// mesh; an active ragdoll beside it follows the skeleton and carries the visible parts, so the
/// body that is knocked loose is the body that is seen.
/// </summary>
public static class RobotPrefab
{
    public const string Name = "Robot";
    /// <summary>The code-built base under prefabs/Robot.json, which sets every tuning value of its components.</summary>
    public const string ModelName = "RobotModel";
    public const string FilePath = "prefabs/Robot.json";

    public static readonly Color Steel = new(0.62f, 0.66f, 0.72f);
    public static readonly Color DarkSteel = new(0.24f, 0.27f, 0.32f);
    public static readonly Color Joint = new(0.14f, 0.15f, 0.18f);
    public static readonly Color Accent = new(1f, 0.48f, 0.08f);
    public static readonly Color Visor = new(0.35f, 0.95f, 1f);

    /// <summary>
    /// Built when the first robot asks for it, then one instance serves every robot, so a change
    /// made to it at run time reaches them all. Lazy's default mode lets only one thread run the
    /// factory.
    /// </summary>
    static readonly Lazy<AnimatorController> controller = new(RobotAnimatorController.Build);
    static readonly Lazy<Looks> looks = new(() => new Looks());

    /// <summary>The ragdoll's sizes: 60 kg of steel, limbs on the ragdoll layer that the hand detects.</summary>
    public static readonly HumanoidRagdollSettings RagdollSettings = new() { TotalMass = 60f, Layer = GameLayers.Ragdoll };

    /// <summary>
    /// Returns the root, with "Body" and "Ragdoll" as its children. The bones must stay in their
    /// rest pose until the method ends, because the muscles, the visible parts and the sparks are
    /// all placed from the bones' current world positions.
    /// </summary>
    public static SceneObject Build(Runtime runtime, Transform? parent)
    {
        // Held until the method returns, so every object and component below is created, and the
        // brain's references are set, while the build scope is still open.
        using var scope = runtime.BeginBuild();
        var root = runtime.CreateObject(Name, parent);
        root.Tag = LayersMaskHandler.EnemyTag;

        var body = runtime.CreateObject("Body", root.Transform);
        body.Tag = LayersMaskHandler.EnemyTag;
        body.Layer = GameLayers.Enemy;
        var bones = Skeleton(runtime, body.Transform);
        var animator = body.AddComponent<Animator>();
        animator.Controller = controller.Value;
        var agent = body.AddComponent<NavMeshAgent>();
        var brain = body.AddComponent<Enemy_Robot_Brain>();
        body.AddComponent<Enemy_Robot_DecisionMaker>();

        var rig = runtime.CreateObject("Ragdoll", root.Transform);
        var master = rig.AddComponent<RagdollMaster>();
        var puppet = rig.AddComponent<RagdollPuppet>();
        puppet.Root = body.Transform;
        // Creates the muscles that the rest of the method reads from master.Muscles; nothing that
        // indexes that list may move above this call.
        HumanoidRagdoll.Build(master, bones, rig.Transform, body.Transform, RagdollSettings);
        // Each limb is an object of its own, so it needs the tag itself: a check on a struck limb
        // sees the limb's tag, not the root's.
        foreach (var m in master.Muscles) m.SceneObject.Tag = LayersMaskHandler.EnemyTag;
        Dress(runtime, master, bones);

        // Muscles are looked up by the enum's number, here and in Dress, so the list's order must
        // match HumanoidBone. The ragdoll's head is used rather than the bone, so the sparks stay
        // with the head that is seen.
        var head = master.Muscles[(int)HumanoidBone.Head].SceneObject.Transform;
        var stunned = runtime.CreateObject("Stunned", head);
        // A world position, set after parenting: 0.42 above the head bone is level with the top of
        // the antenna tip (0.4 plus a radius of 0.0225).
        stunned.Transform.Position = bones[HumanoidBone.Head].Position + new Vector3(0f, 0.42f, 0f);
        var sparks = stunned.AddComponent<ParticleSystem>();
        sparks.PlayOnAwake = false;
        sparks.Looping = true;
        sparks.Shape = ParticleShape.Sphere;
        sparks.SimulationSpace = ParticleSimulationSpace.World;
        sparks.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.1f);

        // The brain was added before the ragdoll existed, so its references can only be filled in
        // here, once all four targets are made.
        brain.ragdollMaster = master;
        brain.puppet = puppet;
        brain.entityRigidbody = master.Muscles[0].Body;
        brain.stunnedParticles = sparks;
        return root;
    }

    /// <summary>The animated bones in their rest pose, the body facing +Z with its feet at the object's origin.</summary>
    static Dictionary<HumanoidBone, Transform> Skeleton(Runtime runtime, Transform character)
    {
        var bones = new Dictionary<HumanoidBone, Transform>();
        // Creates a bone at an offset from its parent and records it in the table. Parents must
        // come first, since each call needs the transform returned by an earlier one.
        Transform Bone(HumanoidBone b, string name, Transform parent, Vector3 local)
        {
            var o = runtime.CreateObject(name, parent);
            o.Transform.LocalPosition = local;
            bones[b] = o.Transform;
            return o.Transform;
        }
        // Hip height and leg offsets belong together: from hips to sole is 0.05 + 0.45 + 0.45,
        // plus 0.05 for the foot box, 1.0 in all. Changing one alone lifts the feet off the ground
        // or sinks them.
        var hips = Bone(HumanoidBone.Pelvis, "Hips", character, new Vector3(0f, RobotAnimatorController.HipHeight, 0f));
        var spine = Bone(HumanoidBone.Spine, "Spine", hips, new Vector3(0f, 0.15f, 0f));
        Bone(HumanoidBone.Head, "Head", spine, new Vector3(0f, 0.37f, 0f));
        var armL = Bone(HumanoidBone.UpperArmLeft, "UpperArm.L", spine, new Vector3(-0.26f, 0.3f, 0f));
        Bone(HumanoidBone.LowerArmLeft, "LowerArm.L", armL, new Vector3(0f, -0.28f, 0f));
        var armR = Bone(HumanoidBone.UpperArmRight, "UpperArm.R", spine, new Vector3(0.26f, 0.3f, 0f));
        Bone(HumanoidBone.LowerArmRight, "LowerArm.R", armR, new Vector3(0f, -0.28f, 0f));
        var legL = Bone(HumanoidBone.UpperLegLeft, "UpperLeg.L", hips, new Vector3(-0.11f, -0.05f, 0f));
        Bone(HumanoidBone.LowerLegLeft, "LowerLeg.L", legL, new Vector3(0f, -0.45f, 0f));
        var legR = Bone(HumanoidBone.UpperLegRight, "UpperLeg.R", hips, new Vector3(0.11f, -0.05f, 0f));
        Bone(HumanoidBone.LowerLegRight, "LowerLeg.R", legR, new Vector3(0f, -0.45f, 0f));
        return bones;
    }

    /// <summary>Hangs the visible parts on the limbs, placed by the rest pose of the bones.</summary>
    static void Dress(Runtime runtime, RagdollMaster master, Dictionary<HumanoidBone, Transform> bones)
    {
        var l = looks.Value;
        // The parent comes from the ragdoll but the position from the skeleton. The two agree only
        // because both are still in the rest pose when Dress runs.
        Transform Limb(HumanoidBone b) => master.Muscles[(int)b].SceneObject.Transform;
        Vector3 P(HumanoidBone b) => bones[b].Position;

        var pelvis = P(HumanoidBone.Pelvis);
        Part(runtime, "Hip", Limb(HumanoidBone.Pelvis), l.Box, l.Dark, pelvis + new Vector3(0f, 0.02f, 0f), new Vector3(0.32f, 0.16f, 0.2f));
        Part(runtime, "Belt", Limb(HumanoidBone.Pelvis), l.Box, l.Joint, pelvis + new Vector3(0f, 0.12f, 0f), new Vector3(0.26f, 0.06f, 0.17f));

        var chest = P(HumanoidBone.Spine);
        var spine = Limb(HumanoidBone.Spine);
        Part(runtime, "Torso", spine, l.Box, l.Steel, chest + new Vector3(0f, 0.2f, 0f), new Vector3(0.46f, 0.36f, 0.26f));
        // The torso's front face lies at 0.13, and this plate spans 0.121 to 0.141, so it is sunk
        // in a little and its front stands clear instead of sharing a plane. The visor sits on the
        // skull in the same way.
        Part(runtime, "Chest", spine, l.Box, l.Accent, chest + new Vector3(0f, 0.24f, 0.131f), new Vector3(0.26f, 0.14f, 0.02f));
        Part(runtime, "Core", spine, l.Sphere, l.Visor, chest + new Vector3(0f, 0.24f, 0.145f), new Vector3(0.07f, 0.07f, 0.03f));
        Part(runtime, "Back", spine, l.Box, l.Dark, chest + new Vector3(0f, 0.22f, -0.15f), new Vector3(0.3f, 0.26f, 0.06f));
        Part(runtime, "ShoulderL", spine, l.Sphere, l.Dark, P(HumanoidBone.UpperArmLeft), new Vector3(0.15f));
        Part(runtime, "ShoulderR", spine, l.Sphere, l.Dark, P(HumanoidBone.UpperArmRight), new Vector3(0.15f));
        // Hung on the spine, so it stays with the torso when the head tips. It reaches from 0.34
        // to 0.42 above the spine bone and bridges the gap between torso top (0.38) and skull
        // (0.40).
        Part(runtime, "Neck", spine, l.Cylinder, l.Joint, P(HumanoidBone.Head) + new Vector3(0f, 0.01f, 0f), new Vector3(0.1f, 0.08f, 0.1f));

        var headBase = P(HumanoidBone.Head);
        var head = Limb(HumanoidBone.Head);
        Part(runtime, "Skull", head, l.Box, l.Steel, headBase + new Vector3(0f, 0.15f, 0f), new Vector3(0.26f, 0.24f, 0.26f));
        Part(runtime, "Visor", head, l.Box, l.Visor, headBase + new Vector3(0f, 0.17f, 0.131f), new Vector3(0.21f, 0.065f, 0.02f));
        Part(runtime, "Jaw", head, l.Box, l.Dark, headBase + new Vector3(0f, 0.06f, 0.09f), new Vector3(0.18f, 0.05f, 0.1f));
        // The cylinder stands along Y; the quarter turn about Z lays it along X, so its 0.03
        // height becomes the ear's thickness at the side of the skull.
        Part(runtime, "EarL", head, l.Cylinder, l.Dark, headBase + new Vector3(-0.14f, 0.15f, 0f), new Vector3(0.08f, 0.03f, 0.08f), new Vector3(0f, 0f, 90f));
        Part(runtime, "EarR", head, l.Cylinder, l.Dark, headBase + new Vector3(0.14f, 0.15f, 0f), new Vector3(0.08f, 0.03f, 0.08f), new Vector3(0f, 0f, 90f));
        Part(runtime, "Antenna", head, l.Cylinder, l.Joint, headBase + new Vector3(0.07f, 0.33f, -0.04f), new Vector3(0.018f, 0.12f, 0.018f));
        Part(runtime, "AntennaTip", head, l.Sphere, l.Accent, headBase + new Vector3(0.07f, 0.4f, -0.04f), new Vector3(0.045f));

        Limbs(runtime, l, Limb(HumanoidBone.UpperArmLeft), Limb(HumanoidBone.LowerArmLeft), P(HumanoidBone.UpperArmLeft), P(HumanoidBone.LowerArmLeft), arm: true);
        Limbs(runtime, l, Limb(HumanoidBone.UpperArmRight), Limb(HumanoidBone.LowerArmRight), P(HumanoidBone.UpperArmRight), P(HumanoidBone.LowerArmRight), arm: true);
        Limbs(runtime, l, Limb(HumanoidBone.UpperLegLeft), Limb(HumanoidBone.LowerLegLeft), P(HumanoidBone.UpperLegLeft), P(HumanoidBone.LowerLegLeft), arm: false);
        Limbs(runtime, l, Limb(HumanoidBone.UpperLegRight), Limb(HumanoidBone.LowerLegRight), P(HumanoidBone.UpperLegRight), P(HumanoidBone.LowerLegRight), arm: false);
    }

    // An upper and a lower segment, a joint ball between them, and a hand or a foot at the end.
    static void Limbs(Runtime runtime, Looks l, Transform upper, Transform lower, Vector3 a, Vector3 b, bool arm)
    {
        float length = Vector3.Distance(a, b);
        float r = arm ? 0.055f : 0.075f;
        // There is no hand or foot bone, so the end is found by repeating the upper segment below
        // the joint. For an arm of 0.28 the fist end lies 0.56 below the shoulder; a lower segment
        // of another length would need its own value.
        var end = b + (b - a);
        Part(runtime, "Upper", upper, l.CapsuleOf(r, length), l.Steel, (a + b) * 0.5f, Vector3.One);
        // Serves as elbow and knee alike. At 2.3 radii across it is wider than the capsule's two
        // (0.1265 against 0.11 on an arm), so it covers the seam when the joint bends.
        Part(runtime, "Knee", lower, l.Sphere, l.Joint, b, new Vector3(r * 2.3f));
        if (arm)
        {
            Part(runtime, "Lower", lower, l.CapsuleOf(r * 1.05f, length * 0.86f), l.Dark, (b + end) * 0.5f + new Vector3(0f, 0.02f, 0f), Vector3.One);
            Part(runtime, "Fist", lower, l.Box, l.Joint, end + new Vector3(0f, 0.04f, 0f), new Vector3(0.09f, 0.1f, 0.1f));
        }
        else
        {
            Part(runtime, "Shin", lower, l.CapsuleOf(r * 1.1f, length * 0.8f), l.Dark, (b + end) * 0.5f + new Vector3(0f, 0.04f, 0f), Vector3.One);
            // The shin's radius is 0.0825 and the guard reaches 0.085 forward, so its face just
            // shows in front of the capsule.
            Part(runtime, "Guard", lower, l.Box, l.Accent, (b + end) * 0.5f + new Vector3(0f, 0.1f, 0.07f), new Vector3(0.1f, 0.14f, 0.03f));
            // The sole rests on the ground when the leg stands straight.
            Part(runtime, "Foot", lower, l.Box, l.Steel, end + new Vector3(0f, -0.01f, 0.05f), new Vector3(0.14f, 0.08f, 0.26f));
        }
    }

    /// <summary>
    /// Position and rotation are set in world space after parenting, so the limb's own origin and
    /// turn do not matter. Size is a local scale: it equals the size in the world only while the
    /// limb and its parents are unscaled.
    /// </summary>
    static void Part(Runtime runtime, string name, Transform limb, Mesh mesh, Material material, Vector3 worldPosition, Vector3 size, Vector3? eulerDegrees = null)
    {
        var o = runtime.CreateObject(name, limb);
        o.Transform.Position = worldPosition;
        o.Transform.Rotation = eulerDegrees is { } e ? Mathx.Euler(e) : Quaternion.Identity;
        o.Transform.LocalScale = size;
        MeshParts.Draw(o, mesh, material);
    }

    /// <summary>
    /// One instance is shared by all robots, so recolouring a material here at run time would
    /// recolour every one of them.
    /// </summary>
    sealed class Looks
    {
        /// <summary>
        /// Box, sphere and cylinder measure one unit across, so a part's scale is directly its
        /// size. Capsules are made at full size instead and drawn at scale one.
        /// </summary>
        public readonly Mesh Box = PrimitiveMeshes.Box(1f);
        public readonly Mesh Sphere = PrimitiveMeshes.Sphere(0.5f, 18, 12);
        readonly Dictionary<(float, float), Mesh> capsules = new();

        // Made once per size (capsules do not scale without squashing their caps); games in parallel share them.
        public Mesh CapsuleOf(float radius, float height)
        {
            // Dictionary does not allow reading during a write from another thread, so lookup and
            // insertion share one lock; building inside it also keeps two threads from making the
            // same capsule twice.
            lock (capsules)
            {
                // The key compares both floats exactly, so two limbs share a mesh only if radius
                // and height are equal to the last bit. Entries are not removed.
                if (!capsules.TryGetValue((radius, height), out var mesh)) capsules[(radius, height)] = mesh = PrimitiveMeshes.Capsule(radius, height, 16, 6);
                return mesh;
            }
        }
        public readonly Mesh Cylinder = PrimitiveMeshes.Cylinder(0.5f, 1f, 16);
        /// <summary>
        /// Qualified because inside this class the plain name Steel means the material field, not
        /// the colour. DarkSteel has no such namesake and needs no prefix.
        /// </summary>
        public readonly Material Steel = new(RobotPrefab.Steel) { Specular = 0.55f };
        public readonly Material Dark = new(DarkSteel) { Specular = 0.4f };
        public readonly Material Joint = new(RobotPrefab.Joint) { Specular = 0.3f };
        public readonly Material Accent = new(RobotPrefab.Accent) { Specular = 0.35f };
        /// <summary>
        /// Unlit, so the visor and the chest's core keep their full colour in shadow and look as if
        /// they glow.
        /// </summary>
        public readonly Material Visor = new(RobotPrefab.Visor) { Unlit = true };
    }
}
