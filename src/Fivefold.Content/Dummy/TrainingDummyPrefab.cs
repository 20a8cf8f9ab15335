/*
 * Assembles the straw dummy in code as one root object with two children. The root carries the
 * rigid body, the blob shadow and the TrainingDummy brain; "Visual" holds the drawn parts and
 * "Hitbox" the only collider. Build runs top to bottom and adds the brain last, because its Awake
 * gathers the body, renderers and collision handlers from this hierarchy.
 */
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Content.Dummy;

/// <summary>
/// The model of the training dummy: a straw body with a painted target on a wooden post and foot,
/// about a robot's height. prefabs/TrainingDummy.json builds on it with the dummy's health and parts.
/// </summary>
public static class TrainingDummyPrefab
{
    public const string Name = "TrainingDummy";
    public const string ModelName = "TrainingDummyModel";
    public const string FilePath = "prefabs/TrainingDummy.json";

    public static readonly Color Straw = new(0.86f, 0.7f, 0.36f);
    public static readonly Color Wood = new(0.52f, 0.33f, 0.19f);
    public static readonly Color Target = new(0.86f, 0.16f, 0.14f);
    public static readonly Color Rope = new(0.95f, 0.92f, 0.8f);

    public static SceneObject Build(Runtime runtime, Transform? parent)
    {
        var root = runtime.CreateObject(Name, parent);
        // Tag and layer are set per object, so the Hitbox child gets the same pair again below.
        root.Tag = LayersMaskHandler.EnemyTag;
        root.Layer = GameLayers.Enemy;
        var body = root.AddComponent<RigidBody>();
        body.Mass = 4f;
        body.Drag = 1.5f;
        // Die drops this to 0.2 as it clears the constraints, so the topple is damped far less.
        body.AngularDrag = 2f;
        // Players watch it get knocked about: drawn between physics steps, it slides without judder.
        body.Interpolate = true;
        // Upright until it falls.
        body.Constraints = RigidBodyConstraints.FreezeRotation;

        var visual = runtime.CreateObject("Visual", root.Transform);
        // Parts of one colour share a material. The hit flash goes through each renderer's
        // property block, so it leaves these untouched.
        var straw = new Material(Straw) { Specular = 0.05f };
        var wood = new Material(Wood) { Specular = 0.1f };
        var paint = new Material(Target) { Specular = 0.3f };
        var rope = new Material(Rope);
        // Positions are part centres above the root's origin: a foot 0.12 high centred at 0.06
        // stands exactly on y = 0.
        Part("Foot", visual.Transform, PrimitiveMeshes.Cylinder(0.42f, 0.12f), wood, new Vector3(0f, 0.06f, 0f));
        Part("Post", visual.Transform, PrimitiveMeshes.Cylinder(0.07f, 0.7f), wood, new Vector3(0f, 0.4f, 0f));
        Part("Body", visual.Transform, PrimitiveMeshes.Capsule(0.3f, 0.85f), straw, new Vector3(0f, 1.05f, 0f));
        Part("Head", visual.Transform, PrimitiveMeshes.Sphere(0.2f), straw, new Vector3(0f, 1.67f, 0f));
        var arms = Part("Arms", visual.Transform, PrimitiveMeshes.Capsule(0.08f, 1.05f), straw, new Vector3(0f, 1.2f, 0f));
        arms.Transform.LocalRotation = Mathx.Euler(0f, 0f, 90f);
        Part("Belt", visual.Transform, PrimitiveMeshes.Torus(0.29f, 0.035f), rope, new Vector3(0f, 0.85f, 0f))
            .Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        Part("Neck", visual.Transform, PrimitiveMeshes.Torus(0.13f, 0.03f), rope, new Vector3(0f, 1.48f, 0f))
            .Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        // The target faces the way the dummy faces (−Z, toward where the hand comes from).
        Part("Target", visual.Transform, PrimitiveMeshes.Torus(0.15f, 0.04f), paint, new Vector3(0f, 1.1f, -0.29f));
        // Centred just inside the body's 0.3 radius, so it bulges out to z = -0.35, still within
        // the hitbox radius of 0.36.
        Part("Bullseye", visual.Transform, PrimitiveMeshes.Sphere(0.06f), paint, new Vector3(0f, 1.1f, -0.29f));

        var collider = runtime.CreateObject("Hitbox", root.Transform);
        collider.Tag = LayersMaskHandler.EnemyTag;
        collider.Layer = GameLayers.Enemy;
        var capsule = collider.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.36f;
        capsule.Height = 1.9f;
        // Half the height, which puts the capsule's lower end level with the foot's base.
        capsule.Center = new Vector3(0f, 0.95f, 0f);
        // TrainingDummy.Awake finds this handler among the root's children and sets itself as its
        // brain.
        collider.AddComponent<EntityCollisionHandler>();
        root.AddComponent<BlobShadow>().Radius = 0.55f;

        root.AddComponent<TrainingDummy>();
        return root;
    }

    static SceneObject Part(string name, Transform parent, Mesh mesh, Material material, Vector3 position) =>
        MeshParts.Child(parent, name, mesh, material, position);
}
