using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fivefold.Engine.Physics;

/// <summary>
/// A collision shape on a scene object, on the object's layer. Under a <see cref="RigidBody"/>
/// (on the same object or an ancestor) it is part of that body; otherwise it is static. A
/// trigger reports overlaps and never pushes. Enabling puts it in the world, disabling or
/// destroying takes it out at once. Shape data is public so that other systems (the navigation
/// mesh builder) can read the level's geometry through <see cref="GetWorldTriangles"/>.
/// </summary>
public abstract class Collider : Component
{
    // Serialized, so a copied object's colliders keep their shape.
    [SerializeField] bool isTrigger;
    [SerializeField] Vector3 center;
    internal PhysicsWorld? world;
    internal PhysicsBody? body;
    internal RigidBody? attached;
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal long syncedVersion = -1;
    internal Transform? syncedParent;
    internal Vector3 builtScale;
    internal Quaternion builtRotation = Quaternion.Identity;
    internal Vector3 builtOffset;
    // Raised by each scan of the handlers, made when a component of the collider's object or its body's came or went.
    internal int handlerScanCount = -1;
    long scannedComponents = -1, scannedBodyComponents = -1;
    SceneObject? scannedBodyObject;
    // What the trigger scan saw of this collider last step: a change of either means the overlap must be tested again.
    internal int scanLayer = -1;
    internal int scanHandlers = int.MinValue;
    internal long scanChangedAt = -1;
    internal bool hasCollisionHandlers;
    internal bool hasTriggerHandlers;
    // The components on this collider's object and its body's object that take contact callbacks;
    // made with the collider, so its first event in play allocates nothing.
    internal readonly ContactHandlerSet handlerSet = new();
    internal DeliveryFacts delivery = new() { Epoch = -1 };

    /// <summary>
    /// What the delivery of a pair's events reads of this collider, worked out at <see cref="Epoch"/>
    /// (see <see cref="PhysicsWorld.DeliveryEpoch"/>) and kept side by side, so planning a new pair
    /// or calling its one handler reads one place of the collider instead of several objects.
    /// </summary>
    internal struct DeliveryFacts
    {
        public long Epoch;
        /// <summary>The one component of the collider's own object that takes every callback delivered here; null when there are none or more.</summary>
        public Component? Sole;
        /// <summary>The collider's object, which says whether it may hear an event.</summary>
        public SceneObject? Object;
        /// <summary>Its place in its object's component list.</summary>
        public int SolePlace;
        /// <summary>The callbacks delivered here, as in <see cref="ContactHandlerSet.Callbacks"/>, less those the handler flags hold back.</summary>
        public byte Listened;
        public bool InWorld;
    }

    protected override void OnEnable() => PhysicsWorld.Of(Runtime).AddCollider(this);

    protected override void OnDisable() => world?.RemoveCollider(this);

    /// <summary>A trigger reports overlaps through the trigger handler interfaces and takes no part in contacts.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            world?.Rehome(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (!JitterMath.IsFinite(value)) { Refuse($"center {value} is not finite"); return; }
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider belongs to, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => attached;

    public int Layer => SceneObject.Layer;

    /// <summary>
    /// Appends the collider's surface as world-space triangles, three corners each, wound
    /// counter-clockwise seen from outside. Curved shapes are tessellated coarsely. Works whether
    /// or not the collider is in the world.
    /// </summary>
    public void GetWorldTriangles(List<Vector3> corners)
    {
        int start = corners.Count;
        AppendLocalTriangles(corners);
        var m = Transform.LocalToWorldMatrix;
        for (int i = start; i < corners.Count; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>World-space bounding box of the collider; false when it has no geometry.</summary>
    public bool GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        if (shapes.Count > 0)
        {
            var box = shapes[0].WorldBoundingBox;
            for (int i = 1; i < shapes.Count; i++)
            {
                var other = shapes[i].WorldBoundingBox;
                JBoundingBox.CreateMerged(box, other, out box);
            }
            min = JitterMath.ToN(box.Min);
            max = JitterMath.ToN(box.Max);
            return true;
        }
        var corners = new List<Vector3>();
        GetWorldTriangles(corners);
        if (corners.Count == 0) { min = max = Transform.Position; return false; }
        min = max = corners[0];
        foreach (var c in corners) { min = Vector3.Min(min, c); max = Vector3.Max(max, c); }
        return true;
    }

    /// <summary>
    /// The point of this collider nearest to <paramref name="point"/>; the point itself when it lies
    /// inside. A collider outside the world answers with the point unchanged.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (!JitterMath.IsFinite(point)) { Refuse($"closest-point query {point} is not finite"); return point; }
        if (shapes.Count == 0) return point;
        var p = JitterMath.ToJ(point);
        var support = SupportPrimitives.CreatePoint();
        var identity = JQuaternion.Identity;
        float best = float.PositiveInfinity;
        var result = point;
        foreach (var shape in shapes)
        {
            if (!shape.Distance(support, identity, p, out _, out var onShape, out _, out float distance)) return point;
            if (distance < best) { best = distance; result = JitterMath.ToN(onShape); }
        }
        return result;
    }

    /// <summary>Builds the Jitter shapes of this collider placed in its body's frame.</summary>
    internal abstract void CreateShapes(in ShapePlacement placement, bool onDynamicBody, List<RigidBodyShape> into);

    /// <summary>Appends the surface as triangles in the object's local space (before its scale).</summary>
    protected abstract void AppendLocalTriangles(List<Vector3> corners);

    /// <summary>Called by a subclass when its shape parameters change.</summary>
    protected void ShapeChanged() => world?.RebuildShapesOf(this);

    /// <summary>A primitive at <paramref name="localOffset"/> and <paramref name="localRotation"/> within the placement.</summary>
    internal static RigidBodyShape Place(RigidBodyShape primitive, in ShapePlacement placement, Vector3 localOffset, Quaternion localRotation)
    {
        var offset = placement.Apply(localOffset);
        var rotation = placement.Rotation * localRotation;
        bool moved = offset.LengthSquared() > 1e-12f;
        bool turned = MathF.Abs(MathF.Abs(rotation.W) - 1f) > 1e-7f;
        if (!moved && !turned) return primitive;
        return new TransformedShape(primitive, JitterMath.ToJ(offset), JitterMath.RotationMatrix(rotation));
    }

    internal static float ClampExtent(float v) => MathF.Max(v, 1e-4f);

    /// <summary>Logs a refused value; the object is named so level data can be fixed.</summary>
    protected void Refuse(string problem) => Log.Error($"{GetType().Name} on '{SceneObject.Name}': {problem}; refused.");

    internal void ScanHandlers()
    {
        var comps = SceneObject.components;
        var rbObject = attached != null && attached.SceneObject != SceneObject ? attached.SceneObject : null;
        long own = SceneObject.ComponentVersion, other = rbObject?.ComponentVersion ?? -1;
        if (handlerScanCount >= 0 && own == scannedComponents && rbObject == scannedBodyObject && other == scannedBodyComponents) return;
        scannedComponents = own;
        scannedBodyObject = rbObject;
        scannedBodyComponents = other;
        handlerScanCount++;
        bool hadCollision = hasCollisionHandlers, hadTrigger = hasTriggerHandlers;
        hasCollisionHandlers = hasTriggerHandlers = false;
        Scan(comps);
        if (rbObject != null) Scan(rbObject.components);
        // Delivery plans hold these flags: one that changes outdates them.
        if (world != null && (hadCollision != hasCollisionHandlers || hadTrigger != hasTriggerHandlers)) world.colliderChanges++;

        void Scan(List<Component> list)
        {
            foreach (var c in list)
            {
                if (c is ICollisionEnterHandler or ICollisionStayHandler or ICollisionExitHandler) hasCollisionHandlers = true;
                if (c is ITriggerEnterHandler or ITriggerStayHandler or ITriggerExitHandler) hasTriggerHandlers = true;
            }
        }
    }
}
