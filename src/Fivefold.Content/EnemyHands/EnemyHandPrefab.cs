using System.Numerics;
using Fivefold.Content.Prefabs;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Navigation;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Enemies;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Content.EnemyHands;

/// <summary>
/// The model of an enemy hand: the player's hand model, fingers, IK and step planning included,
/// in a charcoal glove and a red sleeve, with an enemy hand's movement, a navigation agent, its
/// decision maker and a trigger a little larger than its palm that tells when a knocked-back hand
/// has landed. Its tuning lives in prefabs/EnemyHand.json.
/// </summary>
public static class EnemyHandPrefab
{
    public const string Name = "EnemyHand";
    public const string ModelName = "EnemyHandModel";
    public const string FilePath = "prefabs/EnemyHand.json";

    public static readonly Color Glove = new(0.2f, 0.21f, 0.24f);
    public static readonly Color GloveKnuckle = new(0.26f, 0.27f, 0.31f);
    public static readonly Color GloveTip = new(0.13f, 0.13f, 0.15f);
    public static readonly Color SleeveColor = new(0.82f, 0.12f, 0.1f);
    public static readonly Color CuffColor = new(0.12f, 0.12f, 0.13f);

    const float SensorMargin = 0.06f;

    public static SceneObject Build(Runtime runtime, Transform? parent)
    {
        var root = PlayerHandPrefab.BuildWith(runtime, parent, static o => o.AddComponent<Enemy_Hand_Movement>());
        root.Name = Name;
        // The player's detection looks for enemies on this layer.
        root.Layer = GameLayers.Enemy;
        Recolour(root);
        var agent = root.AddComponent<NavMeshAgent>();
        // The agent only plans and follows the path; the hand walks after it on its fingers.
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        agent.UpdateUpAxis = false;
        root.AddComponent<Enemy_Hand_DecisionMaker>();
        BuildGroundSensor(runtime, root);
        return root;
    }

    /// <summary>
    /// A trigger the palm's shape, slightly larger: clear of the ground while the fingers hold the
    /// palm up, touching it once a knocked-back hand lies on its palm. It rides on the palm's body,
    /// so its contacts reach the hand's own contact handler.
    /// </summary>
    static void BuildGroundSensor(Runtime runtime, SceneObject root)
    {
        var palm = root.GetComponent<CapsuleCollider>()!;
        var sensor = runtime.CreateObject("GroundSensor", root.Transform);
        sensor.Layer = GameLayers.Trigger;
        sensor.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var capsule = sensor.AddComponent<CapsuleCollider>();
        capsule.Direction = palm.Direction;
        capsule.Center = palm.Center;
        capsule.Radius = palm.Radius + SensorMargin;
        capsule.Height = palm.Height + 2f * SensorMargin;
        capsule.IsTrigger = true;
    }

    // Every material is the hand's own, so recolouring them touches no other hand.
    static void Recolour(SceneObject root)
    {
        var seen = new HashSet<Material>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var m = r.Material;
            if (!seen.Add(m)) continue;
            m.Color = Swap(m.Color);
        }
    }

    static Color Swap(Color c)
    {
        if (c == PlayerHandPrefab.Skin) return Glove;
        if (c == PlayerHandPrefab.Knuckle) return GloveKnuckle;
        if (c == PlayerHandPrefab.Nail) return GloveTip;
        if (c == PlayerHandPrefab.SleeveColor) return SleeveColor;
        if (c == PlayerHandPrefab.CuffColor) return CuffColor;
        return c;
    }
}
