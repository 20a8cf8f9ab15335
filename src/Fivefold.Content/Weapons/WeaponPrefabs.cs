using System.Numerics;
using Fivefold.Engine.Audio;
using Fivefold.Engine.Content;
using Fivefold.Engine.Effects;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Combat;
using Fivefold.Game.Foundations;
using Color = Fivefold.Engine.Rendering.Color;

namespace Fivefold.Content.Weapons;

/// <summary>
/// Melee weapons (a wooden bat, a steel sword, an iron hammer that never breaks) and the throwing
/// ball. A weapon's root is its grip: the hand holds it there, and the weapon reaches along the root's
/// +Z. Each weapon carries the pieces it breaks into, hidden until the break. Geometry and the wiring
/// between parts are built here, as the "…Model" bases; each prefab's tuning (whether it breaks, how
/// loud it strikes) is set by its file, prefabs/NAME.json.
/// </summary>
public static class WeaponPrefabs
{
    public const string Bat = "Weapon_Bat";
    public const string Sword = "Weapon_Sword";
    public const string Hammer = "Weapon_Hammer";
    public const string Ball = "Ball";

    /// <summary>Each prefab's name, the code-built base its file names and the file, in the order registered.</summary>
    public static readonly (string name, string model, string file)[] Files =
    [
        (Bat, Bat + "Model", "prefabs/Weapon_Bat.json"),
        (Sword, Sword + "Model", "prefabs/Weapon_Sword.json"),
        (Hammer, Hammer + "Model", "prefabs/Weapon_Hammer.json"),
        (Ball, Ball + "Model", "prefabs/Ball.json"),
    ];

    static readonly Color BatWood = new(0.78f, 0.55f, 0.3f);
    static readonly Color Tape = new(0.15f, 0.15f, 0.17f);
    static readonly Color Steel = new(0.82f, 0.85f, 0.9f);
    static readonly Color Brass = new(0.9f, 0.68f, 0.22f);
    static readonly Color Leather = new(0.36f, 0.2f, 0.12f);
    static readonly Color HandleWood = new(0.55f, 0.36f, 0.2f);
    static readonly Color Iron = new(0.34f, 0.36f, 0.4f);
    static readonly Color BallRed = new(0.92f, 0.2f, 0.18f);
    static readonly Color BallWhite = new(0.97f, 0.95f, 0.9f);

    // Splinters take the colour of what broke.
    static readonly Vector4 WoodChips = new(0.85f, 0.62f, 0.35f, 1f);
    static readonly Vector4 SteelChips = new(0.9f, 0.92f, 0.98f, 1f);

    public static void Register(PrefabRegistry prefabs)
    {
        prefabs.Register(Files[0].model, BuildBat);
        prefabs.Register(Files[1].model, BuildSword);
        prefabs.Register(Files[2].model, BuildHammer);
        prefabs.Register(Files[3].model, BuildBall);
    }

    /// <summary>A baseball bat: a taped handle with a knob, and a barrel that swells toward the end. Splits at the handle and mid-barrel.</summary>
    public static SceneObject BuildBat(Runtime runtime, Transform? parent)
    {
        var root = WeaponRoot(runtime, parent, "Bat");
        var wood = new Material(BatWood) { Specular = 0.3f };
        var tape = new Material(Tape) { Specular = 0.05f };
        var knob = new Shape(PrimitiveMeshes.Sphere(0.055f, 14, 10), tape, new Vector3(0f, 0f, -0.2f));
        var grip = new Shape(PrimitiveMeshes.FingerSegment(0.42f, 0.038f, 0.04f, 14, 3), tape, new Vector3(0f, 0f, -0.2f));
        var neck = new Shape(PrimitiveMeshes.FingerSegment(0.28f, 0.042f, 0.06f, 14, 3), wood, new Vector3(0f, 0f, 0.22f));
        var barrelA = new Shape(PrimitiveMeshes.FingerSegment(0.3f, 0.06f, 0.095f, 16, 4), wood, new Vector3(0f, 0f, 0.5f));
        var barrelB = new Shape(PrimitiveMeshes.FingerSegment(0.3f, 0.095f, 0.105f, 16, 5), wood, new Vector3(0f, 0f, 0.8f));
        Model(root, knob, grip, neck, barrelA, barrelB);
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Direction = CapsuleDirection.Z;
        collider.Radius = 0.1f;
        collider.Height = 1.38f;
        collider.Center = new Vector3(0f, 0f, 0.45f);
        collider.IsTrigger = true;

        var pieces = new[]
        {
            Piece(root, "Handle", 0.25f, knob, grip),
            Piece(root, "Neck", 0.15f, neck),
            Piece(root, "BarrelEnd", 0.35f, barrelA, barrelB),
        };
        var weapon = root.AddComponent<Interactable_MeleeWeapon>();
        Wire(weapon, pieces, Effects(root, WoodChips, WeaponSounds.WoodKnock, WeaponSounds.WoodCrack));
        return root;
    }

    /// <summary>A straight sword: leather grip, brass guard and pommel, a long bright blade. Snaps at the guard and mid-blade.</summary>
    public static SceneObject BuildSword(Runtime runtime, Transform? parent)
    {
        var root = WeaponRoot(runtime, parent, "Sword");
        var steel = new Material(Steel) { Specular = 0.9f };
        var brass = new Material(Brass) { Specular = 0.7f };
        var leather = new Material(Leather) { Specular = 0.05f };
        var pommel = new Shape(PrimitiveMeshes.Sphere(0.06f, 14, 10), brass, new Vector3(0f, 0f, -0.17f));
        var grip = new Shape(PrimitiveMeshes.FingerSegment(0.28f, 0.04f, 0.04f, 12, 3), leather, new Vector3(0f, 0f, -0.15f));
        var guard = new Shape(PrimitiveMeshes.Box(new Vector3(0.42f, 0.07f, 0.08f)), brass, new Vector3(0f, 0f, 0.15f));
        var bladeA = new Shape(PrimitiveMeshes.Box(new Vector3(0.17f, 0.04f, 0.45f)), steel, new Vector3(0f, 0f, 0.405f));
        var bladeB = new Shape(PrimitiveMeshes.Box(new Vector3(0.16f, 0.036f, 0.38f)), steel, new Vector3(0f, 0f, 0.82f));
        var tip = new Shape(Tip(0.16f, 0.036f, 0.18f), steel, new Vector3(0f, 0f, 1.1f));
        Model(root, pommel, grip, guard, bladeA, bladeB, tip);
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.2f, 0.1f, 1.4f);
        collider.Center = new Vector3(0f, 0f, 0.5f);
        collider.IsTrigger = true;

        var pieces = new[]
        {
            Piece(root, "Hilt", 0.3f, pommel, grip, guard),
            Piece(root, "Blade", 0.25f, bladeA),
            Piece(root, "Point", 0.2f, bladeB, tip),
        };
        var weapon = root.AddComponent<Interactable_MeleeWeapon>();
        Wire(weapon, pieces, Effects(root, SteelChips, WeaponSounds.BladeClang, WeaponSounds.SteelSnap));
        return root;
    }

    /// <summary>A sledge hammer: a long wooden handle and a heavy iron head across its end. It never breaks.</summary>
    public static SceneObject BuildHammer(Runtime runtime, Transform? parent)
    {
        var root = WeaponRoot(runtime, parent, "Hammer");
        var handle = new Material(HandleWood) { Specular = 0.2f };
        var iron = new Material(Iron) { Specular = 0.5f };
        var grip = new Shape(PrimitiveMeshes.FingerSegment(0.95f, 0.04f, 0.036f, 14, 3), handle, new Vector3(0f, 0f, -0.2f));
        var head = new Shape(PrimitiveMeshes.Box(new Vector3(0.42f, 0.2f, 0.2f)), iron, new Vector3(0f, 0f, 0.82f));
        var faceL = new Shape(PrimitiveMeshes.Box(new Vector3(0.05f, 0.23f, 0.23f)), iron, new Vector3(-0.23f, 0f, 0.82f));
        var faceR = new Shape(PrimitiveMeshes.Box(new Vector3(0.05f, 0.23f, 0.23f)), iron, new Vector3(0.23f, 0f, 0.82f));
        Model(root, grip, head, faceL, faceR);
        var shaft = root.AddComponent<CapsuleCollider>();
        shaft.Direction = CapsuleDirection.Z;
        shaft.Radius = 0.05f;
        shaft.Height = 1f;
        shaft.Center = new Vector3(0f, 0f, 0.28f);
        shaft.IsTrigger = true;
        var block = root.AddComponent<BoxCollider>();
        block.Size = new Vector3(0.52f, 0.24f, 0.24f);
        block.Center = new Vector3(0f, 0f, 0.82f);
        block.IsTrigger = true;

        var pieces = new[]
        {
            Piece(root, "Handle", 0.3f, grip),
            Piece(root, "Head", 1f, head, faceL, faceR),
        };
        var weapon = root.AddComponent<Interactable_MeleeWeapon>();
        Wire(weapon, pieces, Effects(root, SteelChips, WeaponSounds.HammerBlow, WeaponSounds.SteelSnap));
        return root;
    }

    /// <summary>A red ball with a white band, loose on the ground: any walking hand that reaches it throws it.</summary>
    public static SceneObject BuildBall(Runtime runtime, Transform? parent)
    {
        const float radius = 0.22f;
        var root = runtime.CreateObject("Ball", parent);
        root.Tag = LayersMaskHandler.ShootTag;
        root.Layer = GameLayers.Interactable;
        var body = root.AddComponent<RigidBody>();
        root.AddComponent<SphereCollider>().Radius = radius;
        var look = runtime.CreateObject("Look", root.Transform);
        MeshParts.Draw(look, PrimitiveMeshes.Sphere(radius, 22, 16), new Material(BallRed) { Specular = 0.5f });
        var band = runtime.CreateObject("Band", look.Transform);
        MeshParts.Draw(band, PrimitiveMeshes.Torus(radius * 0.98f, 0.035f, 28, 8), new Material(BallWhite) { Specular = 0.4f });
        root.AddComponent<BlobShadow>().Radius = 0.3f;

        var whoosh = root.AddComponent<AudioSource>();
        whoosh.Clip = WeaponSounds.Get(WeaponSounds.Throw);
        whoosh.PlayOnAwake = false;
        var trail = WeaponLooks.Trail(root.Transform, new Vector4(1f, 0.85f, 0.8f, 1f));
        root.AddComponent<EffectsMixerRoute>();
        var ball = root.AddComponent<Interactable_Ball>();
        WireBall(body, ball, whoosh, trail);
        return root;
    }

    // ---- Wiring between parts; the tuning is in the prefab files ----

    static void Wire(Interactable_MeleeWeapon weapon, RigidBody[] pieces, (ParticleSystem breakEffect, AudioSource hit) fx)
    {
        weapon.parts = pieces;
        weapon.breakEffect = fx.breakEffect;
        weapon.hitSound = fx.hit;
    }

    // The body's mass and drags stay here: a file sets serialized fields, and the body keeps them in its own state.
    static void WireBall(RigidBody body, Interactable_Ball ball, AudioSource whoosh, ParticleSystem trail)
    {
        body.Mass = 0.5f;
        body.Drag = 0.4f;
        body.AngularDrag = 0.8f;
        ball.throwSound = whoosh;
        ball.flightTrail = trail;
    }

    // ---- Geometry ----

    /// <summary>One mesh of a model, placed in the weapon's frame (meshes run along +Z from their origin).</summary>
    readonly record struct Shape(Mesh Mesh, Material Material, Vector3 Position);

    // Lying, a weapon is kinematic: it stays where the level put it until a hand takes it. Its colliders
    // are triggers: a strike hurts, it does not shove.
    static SceneObject WeaponRoot(Runtime runtime, Transform? parent, string name)
    {
        var root = runtime.CreateObject(name, parent);
        root.Tag = LayersMaskHandler.WeaponTag;
        root.Layer = GameLayers.Interactable;
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        root.AddComponent<BlobShadow>().Radius = 0.35f;
        root.AddComponent<EffectsMixerRoute>();
        return root;
    }

    static void Model(SceneObject root, params Shape[] shapes)
    {
        var model = root.Runtime.CreateObject("Model", root.Transform);
        foreach (var s in shapes)
        {
            var o = root.Runtime.CreateObject(s.Mesh.Name, model.Transform);
            o.Transform.LocalPosition = s.Position;
            MeshParts.Draw(o, s.Mesh, s.Material);
        }
    }

    /// <summary>
    /// A piece the weapon breaks into: the same shapes as that stretch of the model, on a kinematic body
    /// with its collider off, hidden until the break. The collider is the hull of its shapes, a little shrunk
    /// so pieces that touch at the break do not burst apart.
    /// </summary>
    static RigidBody Piece(SceneObject root, string name, float mass, params Shape[] shapes)
    {
        var runtime = root.Runtime;
        var piece = runtime.CreateObject(name, root.Transform);
        var centre = Vector3.Zero;
        foreach (var s in shapes) centre += s.Position + s.Mesh.BoundsCenter;
        centre /= shapes.Length;
        piece.Transform.LocalPosition = centre;
        var hull = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var s in shapes)
        {
            var o = runtime.CreateObject(s.Mesh.Name, piece.Transform);
            o.Transform.LocalPosition = s.Position - centre;
            MeshParts.Draw(o, s.Mesh, s.Material);
            int first = hull.Count;
            foreach (var v in s.Mesh.Vertices) hull.Add((s.Position - centre + v) * 0.92f);
            foreach (int i in s.Mesh.Triangles) triangles.Add(first + i);
        }
        var body = piece.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Mass = mass;
        body.AngularDrag = 0.4f;
        var collider = piece.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.SetMesh(hull.ToArray(), triangles.ToArray());
        collider.Enabled = false;
        piece.SetActive(false);
        return body;
    }

    /// <summary>The weapon's break effect and the source of its strike's knock.</summary>
    static (ParticleSystem, AudioSource) Effects(SceneObject root, Vector4 chips, string hit, string crack)
    {
        var splinters = WeaponLooks.Splinters(root.Transform, chips, crack);
        var source = root.AddComponent<AudioSource>();
        source.Clip = WeaponSounds.Get(hit);
        source.PlayOnAwake = false;
        return (splinters, source);
    }

    /// <summary>A flat point: a wedge from a blade's width to nothing along +Z.</summary>
    static Mesh Tip(float width, float thickness, float length)
    {
        float w = width / 2f, t = thickness / 2f;
        Vector3[] v =
        [
            new(-w, -t, -length / 2f), new(w, -t, -length / 2f), new(w, t, -length / 2f), new(-w, t, -length / 2f),
            new(0f, -t * 0.5f, length / 2f), new(0f, t * 0.5f, length / 2f),
        ];
        int[] tri = [0, 2, 1, 0, 3, 2, 3, 5, 2, 0, 1, 4, 1, 2, 5, 1, 5, 4, 0, 4, 5, 0, 5, 3];
        return PrimitiveMeshes.FromArrays("SwordTip", v, tri);
    }
}
