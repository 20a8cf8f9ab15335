using System.Numerics;
using Fivefold.Content.Weapons;
using Fivefold.Engine.Animation;
using Fivefold.Engine.Audio;
using Fivefold.Engine.Content;
using Fivefold.Engine.Effects;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Collectables;
using Fivefold.Game.Effects;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Content.Collectables;

/// <summary>
/// The collectables and what they need: the jewelled ring and the health drop, registered both as
/// prefabs and as the resources the spawner loads, the ring colour map, and the five ring slots a
/// player hand wears its rings in.
/// </summary>
public static class CollectablePrefabs
{
    /// <summary>The flying ring ends at this scale, matching a slot of the same model.</summary>
    public const float FingerScale = 0.3507431f;
    public const float BandRadius = 0.3f;
    public const float BandTube = 0.08f;
    const float BezelRadius = 0.075f;
    const float BezelHeight = 0.04f;
    /// <summary>Where the slot sits along the finger's first bone, as a share of its length.</summary>
    const float SlotAlongBone = 0.5f;

    /// <summary>The gems in child order (children 1 and up): name, colour, cut.</summary>
    static readonly (string name, Color color, float radius, float crown, float pavilion, int facets, float squash)[] gems =
    [
        ("Ruby", new Color(0.92f, 0.08f, 0.2f), 0.075f, 0.035f, 0.07f, 8, 1f),
        ("Emerald", new Color(0.08f, 0.78f, 0.42f), 0.07f, 0.03f, 0.06f, 4, 1.35f),
        ("Sapphire", new Color(0.16f, 0.36f, 0.98f), 0.075f, 0.04f, 0.07f, 6, 1f),
        ("Diamond", new Color(0.88f, 0.96f, 1f), 0.08f, 0.035f, 0.08f, 10, 1f),
        ("Amethyst", new Color(0.64f, 0.24f, 0.9f), 0.07f, 0.035f, 0.065f, 5, 1f),
    ];

    static readonly Lazy<Mesh> bandMesh = new(() => CollectableMeshes.Band(BandRadius, BandTube, BezelRadius, BezelHeight));
    static readonly Lazy<Mesh[]> gemMeshes = new(() =>
        gems.Select(g => CollectableMeshes.Brilliant(g.radius, g.crown, g.pavilion, g.facets, g.squash)).ToArray());
    static readonly Lazy<Mesh> heartMesh = new(() => CollectableMeshes.Heart(0.62f, 0.26f));
    static readonly Lazy<Mesh> crossBar = new(() => PrimitiveMeshes.Box(new Vector3(0.2f, 0.065f, 0.04f)));

    public static readonly Color HeartRed = new(0.93f, 0.12f, 0.2f);

    /// <summary>The code-built bases under the collectables' prefab files, which set their reach and spin.</summary>
    public const string RingModelName = CollectableSpawner.RingResource + "Model";
    public const string HealthDropModelName = CollectableSpawner.HealthDropResource + "Model";
    public const string RingFile = "prefabs/Collectable_Ring.json";
    public const string HealthDropFile = "prefabs/Collectable_HealthDrop.json";

    public static void RegisterModels(PrefabRegistry prefabs)
    {
        prefabs.Register(RingModelName, BuildRing);
        prefabs.Register(HealthDropModelName, BuildHealthDrop);
    }

    /// <summary>
    /// Registers the resources the spawner loads: the ring and the health drop, which are the prefab files
    /// registered in <paramref name="from"/> (by default <paramref name="content"/>'s own), the colour map
    /// and the collect sound.
    /// </summary>
    public static void Register(ContentRegistry content, PrefabRegistry? from = null)
    {
        foreach (var name in new[] { CollectableSpawner.RingResource, CollectableSpawner.HealthDropResource })
        {
            var prefab = (from ?? content.Prefabs).Get(name);
            if (from != null && from != content.Prefabs) content.Prefabs.Add(prefab);
            content.Resources.Register(name, prefab);
        }
        content.Resources.Register(RingColorMap.ResourcePath, CreateColorMap());
        content.Resources.Register(GameSounds.ResourceFolder + CollectableSounds.RingCollect, CollectableSounds.Get(CollectableSounds.RingCollect));
    }

    /// <summary>
    /// Bodies from warm gold through copper, rose and violet to sky blue and mint; each shade is a
    /// deeper tone of its body colour, so the inside of the band reads as the same metal in shadow.
    /// </summary>
    public static RingColorMap CreateColorMap()
    {
        var map = new RingColorMap();
        (float t, Vector3 body, Vector3 shade)[] keys =
        [
            (0f, new(1f, 0.8f, 0.22f), new(0.62f, 0.38f, 0.06f)),
            (0.2f, new(1f, 0.55f, 0.28f), new(0.6f, 0.24f, 0.1f)),
            (0.4f, new(0.97f, 0.45f, 0.62f), new(0.55f, 0.16f, 0.32f)),
            (0.6f, new(0.66f, 0.46f, 0.98f), new(0.3f, 0.16f, 0.6f)),
            (0.8f, new(0.38f, 0.74f, 1f), new(0.12f, 0.32f, 0.62f)),
            (1f, new(0.4f, 0.92f, 0.7f), new(0.1f, 0.48f, 0.36f)),
        ];
        var alpha = new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) };
        map.ringBodyGradient.SetKeys(keys.Select(k => new GradientColorKey(new Vector4(k.body, 1f), k.t)).ToArray(), alpha);
        map.ringShadeGradient.SetKeys(keys.Select(k => new GradientColorKey(new Vector4(k.shade, 1f), k.t)).ToArray(), alpha);
        return map;
    }

    /// <summary>A jewelled ring standing upright and turning, one of its gems to be switched on when it is made.</summary>
    public static SceneObject BuildRing(Runtime runtime, Transform? parent)
    {
        var root = runtime.CreateObject(CollectableSpawner.RingResource, parent);
        root.Layer = Layers.IgnoreRaycast;
        var band = RingModel(runtime, root.Transform, new Material(Color.White) { Specular = 0.85f });
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        root.AddComponent<Spin>().WorldSpace = true;
        root.AddComponent<Collectable_Ring>().bodyRenderer = band;
        root.AddComponent<BlobShadow>().Radius = 0.3f;
        return root;
    }

    /// <summary>A red heart with a white cross on each face, bobbing and turning above the ground.</summary>
    public static SceneObject BuildHealthDrop(Runtime runtime, Transform? parent)
    {
        var root = runtime.CreateObject(CollectableSpawner.HealthDropResource, parent);
        root.Layer = Layers.IgnoreRaycast;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        root.AddComponent<Collectable_HealthDrop>();
        root.AddComponent<BlobShadow>().Radius = 0.32f;

        // The look floats and turns on a child, so the flight alone turns and shrinks the drop itself.
        var visual = runtime.CreateObject("Visual", root.Transform);
        visual.AddComponent<Bob>();
        visual.AddComponent<Spin>();
        var heart = Part(runtime, "Heart", visual.Transform, heartMesh.Value, new Material(HeartRed) { Specular = 0.5f });
        var white = new Material(Color.White) { Specular = 0.2f };
        foreach (float side in new[] { -1f, 1f })
        {
            // Just proud of the heart's puffed face on either side.
            var z = side * 0.14f;
            Part(runtime, side < 0f ? "CrossFront" : "CrossBack", heart.Transform, crossBar.Value, white).Transform.LocalPosition = new Vector3(0f, 0.02f, z);
            var upright = Part(runtime, side < 0f ? "CrossFrontUp" : "CrossBackUp", heart.Transform, crossBar.Value, white);
            upright.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0.02f, z), Mathx.Euler(0f, 0f, 90f));
        }
        return root;
    }

    /// <summary>
    /// Gives the hand a ring slot ("RingSlot") on the first bone of each finger, the collector that puts
    /// rings there and its sound's source ("CollectSound"). Each slot is the ring model at the size a
    /// flying ring ends at, fitted to its finger, switched off until a ring settles on it.
    /// </summary>
    public static PlayerHand_Collector AddRingSlots(Runtime runtime, SceneObject hand, Finger_Stepper[] steppers, float[] fingerRadii)
    {
        var material = new Material(Color.White) { Specular = 0.85f, SecondaryColor = new Color(0.32f, 0.26f, 0.22f) };
        for (int i = 0; i < steppers.Length; i++)
        {
            var worker = steppers[i].GetComponent<Finger_Worker>()!;
            // The first bone after the knuckle's sideways hinge.
            var bone = worker.ccdik.Joints[1].Transform;
            var next = worker.ccdik.Joints[2].Transform;
            var slot = runtime.CreateObject("RingSlot", bone);
            slot.Transform.SetLocalPositionAndRotation(next.LocalPosition * SlotAlongBone, Quaternion.Identity);
            // Sized so the band's inside meets the finger there, never tighter than the model.
            float inner = (BandRadius - BandTube) * FingerScale;
            slot.Transform.LocalScale = new Vector3(FingerScale * MathF.Max(0.85f, (fingerRadii[i] + 0.006f) / inner));
            var band = RingModel(runtime, slot.Transform, material);
            slot.AddComponent<PlayerFinger_Ring>().bodyRenderer = band;
            slot.SetActive(false);
        }

        // The hand's prefab file names the slots, the sound and its clip, and gives the relay the collector.
        var collector = hand.AddComponent<PlayerHand_Collector>();
        var sound = runtime.CreateObject("CollectSound", hand.Transform);
        sound.AddComponent<AudioSource>().PlayOnAwake = false;
        sound.AddComponent<EffectsMixerRoute>();
        return collector;
    }

    /// <summary>The band as child 0 and the gems, switched off, as children 1 and up; answers the band's renderer.</summary>
    static MeshRenderer RingModel(Runtime runtime, Transform parent, Material bandMaterial)
    {
        var band = Part(runtime, "Band", parent, bandMesh.Value, bandMaterial);
        var seat = new Vector3(0f, BandRadius + BandTube * 0.35f + BezelHeight + 0.055f, 0f);
        var meshes = gemMeshes.Value;
        for (int g = 0; g < gems.Length; g++)
        {
            var gem = Part(runtime, gems[g].name, parent, meshes[g], new Material(gems[g].color) { Specular = 1f });
            gem.Transform.LocalPosition = seat;
            gem.SetActive(false);
        }
        return band.GetComponent<MeshRenderer>()!;
    }

    static SceneObject Part(Runtime runtime, string name, Transform parent, Mesh mesh, Material material)
    {
        var o = runtime.CreateObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }
}
