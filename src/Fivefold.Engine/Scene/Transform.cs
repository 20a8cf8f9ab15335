using System.Numerics;
using Fivefold.Engine.Maths;

namespace Fivefold.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the world pose
/// derived on demand. Every change bumps <see cref="Version"/> on the object and its descendants so
/// that systems mirroring the pose (physics, drawing) can tell a move by game code from their own.
/// A descendant's version is derived from its ancestors' on read, so a move never walks the subtree
/// for it; the world-pose cache is marked stale down the subtree only as far as it is still fresh.
/// A move of a scene root marks nothing below it: each cached pose remembers the root's version it
/// was computed at, so a root whose body the physics moves every step leaves its subtree untouched.
/// </summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    // Held in the transform itself, not in a list object: marking a subtree stale reads it for every node.
    Transform[] children = [];
    int childCount;
    int indexInParent;
    // One bit per child (the last bit for the 64th child on) that may hold a fresh world pose: marking
    // stale visits only those, never the children that were stale already. Set on every refresh of a
    // child and wholesale on every change of the list, cleared when this one turns stale.
    ulong freshChildren;

    bool worldDirty = true;
    internal bool destroyed;
    // The scene root above (this one at the root) and its own version when this pose was computed:
    // a root's move leaves the flags below it as they were and turns every pose below it stale at once.
    Transform root;
    long rootStamp = -1;
    // The world pose; its position is the matrix's last row, kept once.
    Quaternion worldRotation = Quaternion.Identity;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Vector3 lossyScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        root = this;
    }

    public SceneObject SceneObject { get; }

    /// <summary>
    /// Raised by one whenever this transform or one of its ancestors moves. It is the parent's version
    /// plus this transform's own part, which a reparenting resets so the sum still rises by one.
    /// </summary>
    public long Version
    {
        get
        {
            // A fresh world pose means nothing here or above has moved since it was computed.
            if (IsFresh) return worldVersion;
            long v = ownVersion;
            for (var t = parent; t != null; t = t.parent)
            {
                if (t.IsFresh) return v + t.worldVersion;
                v += t.ownVersion;
            }
            return v;
        }
    }

    long ownVersion;
    long worldVersion;

    public Transform? Parent => parent;
    public int ChildCount => childCount;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)childCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"'{SceneObject.Name}' has {childCount} children.");
        return children[index];
    }
    public Transform Root => root;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { Refresh(); return WorldPosition; }
        set { localPosition = parent == null ? value : parent.InverseTransformPoint(value); MarkDirty(); }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            localRotation = parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            MarkDirty();
        }
    }

    /// <summary>The world scale of the parent chain, exact for uniform and axis-aligned scales.</summary>
    public Vector3 LossyScale { get { Refresh(); return lossyScale; } }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Mathx.FromToRotation(Right, value) * Rotation;
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Mathx.FromToRotation(Up, value) * Rotation;
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathx.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>Row-vector matrix (System.Numerics convention) from local to world space.</summary>
    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get { Matrix4x4.Invert(LocalToWorldMatrix, out var inv); return inv; }
    }

    /// <summary>The world pose, the world scale and <see cref="Version"/>, brought up to date once for all four.</summary>
    internal void GetWorldPose(out Vector3 position, out Quaternion rotation, out Vector3 scale, out long version)
    {
        Refresh();
        position = WorldPosition;
        rotation = worldRotation;
        scale = lossyScale;
        version = worldVersion;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var d = Vector3.Transform(world - WorldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(SafeDiv(d.X, lossyScale.X), SafeDiv(d.Y, lossyScale.Y), SafeDiv(d.Z, lossyScale.Z));
    }

    /// <summary>Rotates a direction from local to world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a vector from local to world space; position does not apply.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>Turns about a world axis through the object's own position.</summary>
    public void Rotate(Vector3 worldAxis, float degrees)
    {
        if (worldAxis.LengthSquared() < 1e-12f) return;
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), degrees * Mathx.Deg2Rad) * Rotation;
    }

    /// <summary>Turns so the forward axis points at a world point.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var d = worldPoint - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = Mathx.LookRotation(d, worldUp);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public int SiblingIndex
    {
        get => parent != null ? parent.IndexOfChild(this) : SceneObject.Runtime.RootIndexOf(SceneObject);
        set
        {
            if (parent != null)
            {
                parent.RemoveChild(this);
                parent.InsertChild(Math.Clamp(value, 0, parent.childCount), this);
            }
            else SceneObject.Runtime.MoveRoot(SceneObject, value);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public Transform? Find(string name)
    {
        for (int i = 0; i < childCount; i++)
            if (children[i].SceneObject.Name == name) return children[i];
        return null;
    }

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: the scene root). With
    /// <paramref name="keepWorldPose"/> the world position, rotation and (as far as it can be
    /// expressed) scale stay as they were; without it the local values are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{newParent.SceneObject.Name}'.");
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (keepWorldPose) { wp = Position; wr = Rotation; ws = LossyScale; }
        long version = Version;

        if (parent != null) parent.RemoveChild(this);
        else SceneObject.Runtime.RemoveRoot(SceneObject);
        // A new object's first parent changes no one's ancestors and nothing on it looks up the tree yet.
        if (childCount > 0 || SceneObject.components.Count > 0) SceneObject.Runtime.HierarchyChanges++;
        parent = newParent;
        if (parent != null) parent.InsertChild(parent.childCount, this);
        else SceneObject.Runtime.AddRoot(SceneObject);

        if (keepWorldPose)
        {
            if (parent == null) { localPosition = wp; localRotation = wr; localScale = ws; }
            else
            {
                localPosition = parent.InverseTransformPoint(wp);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                var ps = parent.LossyScale;
                localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            }
        }
        // The move counts once, here and below, whatever the new parent's version is.
        ownVersion = version - (parent?.Version ?? 0);
        // The poses below were stamped with the old root's versions, which say nothing about the new one's.
        Rehome(parent?.root ?? this);
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    /// <summary>Moves this object to the scene root, keeping its world pose.</summary>
    public void DetachFromParent() => SetParent(null, true);

    int IndexOfChild(Transform child) => Array.IndexOf(children, child, 0, childCount);

    void InsertChild(int index, Transform child)
    {
        if (childCount == children.Length) Array.Resize(ref children, Math.Max(4, childCount * 2));
        Array.Copy(children, index, children, index + 1, childCount - index);
        children[index] = child;
        childCount++;
        Renumber(index);
    }

    /// <summary>Takes a child out of the list, keeping the others' order; false when it is not one.</summary>
    internal bool RemoveChild(Transform child)
    {
        int i = IndexOfChild(child);
        if (i < 0) return false;
        childCount--;
        Array.Copy(children, i + 1, children, i, childCount - i);
        children[childCount] = null!;
        Renumber(i);
        return true;
    }

    // The children from `from` on moved: their places and the fresh bits no longer match.
    void Renumber(int from)
    {
        for (int i = from; i < childCount; i++) children[i].indexInParent = i;
        freshChildren = ~0UL;
    }

    /// <summary>Copies the children, in order, into <paramref name="into"/>, which holds at least <see cref="ChildCount"/>.</summary>
    internal void CopyChildren(Transform[] into) => Array.Copy(children, into, childCount);

    Vector3 WorldPosition => new(localToWorld.M41, localToWorld.M42, localToWorld.M43);

    // Computed since the last move of this transform, of any ancestor below the root, and of the root.
    bool IsFresh => !worldDirty && rootStamp == root.ownVersion;

    void MarkDirty()
    {
        ownVersion++;
        // At the root the raised version alone turns every pose below stale.
        if (parent == null) worldDirty = true;
        else MarkStale();
    }

    void Rehome(Transform newRoot)
    {
        root = newRoot;
        worldDirty = true;
        for (int i = 0; i < childCount; i++) children[i].Rehome(newRoot);
    }

    // A stale transform has only stale descendants (a refresh cleans the parent first, and one
    // computed before the root's last move was computed no later than its parent), so the walk
    // stops at the first stale one: a run of writes to a chain walks it once.
    void MarkStale()
    {
        if (worldDirty) return;
        worldDirty = true;
        if (rootStamp != root.ownVersion) return;
        ulong fresh = freshChildren;
        if (fresh == 0) return;
        freshChildren = 0;
        var list = children;
        int n = childCount;
        while (fresh != 0)
        {
            int i = System.Numerics.BitOperations.TrailingZeroCount(fresh);
            fresh &= fresh - 1;
            // The last bit stands for every child from the 64th on.
            int end = i == 63 ? n : Math.Min(i + 1, n);
            for (; i < end; i++) list[i].MarkStale();
        }
    }

    void Refresh()
    {
        if (IsFresh) return;
        // Scale × rotation × translation, written out: the rotation's rows scaled, the position as the last row.
        var r = Matrix4x4.CreateFromQuaternion(localRotation);
        var s = localScale;
        var x = r.X * new Vector4(s.X, s.X, s.X, 1f);
        var y = r.Y * new Vector4(s.Y, s.Y, s.Y, 1f);
        var z = r.Z * new Vector4(s.Z, s.Z, s.Z, 1f);
        var w = new Vector4(localPosition, 1f);
        if (parent == null)
        {
            worldRotation = localRotation;
            lossyScale = s;
            localToWorld.X = x;
            localToWorld.Y = y;
            localToWorld.Z = z;
            localToWorld.W = w;
            worldVersion = ownVersion;
        }
        else
        {
            var p = parent;
            if (!p.IsFresh) p.Refresh();
            worldRotation = Quaternion.Normalize(p.worldRotation * localRotation);
            lossyScale = p.lossyScale * s;
            // Row by row, as the matrix product does it.
            localToWorld.X = Vector4.Transform(x, p.localToWorld);
            localToWorld.Y = Vector4.Transform(y, p.localToWorld);
            localToWorld.Z = Vector4.Transform(z, p.localToWorld);
            localToWorld.W = Vector4.Transform(w, p.localToWorld);
            worldVersion = ownVersion + p.worldVersion;
            p.freshChildren |= 1UL << Math.Min(indexInParent, 63);
        }
        rootStamp = root.ownVersion;
        worldDirty = false;
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
