/*
 * Turns the layers' states into one local pose per bone and writes it to the transforms.
 * BindBones, run by Bind, resolves the clips' track paths to indices that bones, blend and the
 * clip bindings share. WritePose then takes the layers in order: Accumulate adds the playing
 * clips' weighted samples to the blend slots, and Combine folds those sums into the pose so far
 * and zeroes them. A layer must be combined before the next one accumulates, because both use the
 * same sums and touched list.
 */
using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Animation;

// Bone binding and pose blending. Buffers are sized once per binding, so a frame allocates nothing.
public sealed partial class Animator
{
    Transform[] bones = [];
    // Each clip's tracks with the bone each one poses, resolved once: a frame looks up a clip, not every track.
    readonly Dictionary<AnimationClip, ClipBinding> clipBindings = new();
    // One bone's blend buffers side by side, so a frame's pose work stays in a few cache lines per bone.
    BoneBlend[] blend = [];
    /// <summary>
    /// Slots the current layer has added to, in the first touchedCount entries. The Touched flag
    /// lets a bone in only once, so one entry per bone is enough.
    /// </summary>
    int[] touched = [];
    int touchedCount;

    /// <summary>
    /// Parallel arrays: Tracks[k] poses bones[Bones[k]]. Tracks whose path did not resolve are left
    /// out, so the indices need no check when sampling.
    /// </summary>
    sealed class ClipBinding(BoneTrack[] tracks, int[] bones)
    {
        public readonly BoneTrack[] Tracks = tracks;
        public readonly int[] Bones = bones;
    }

    /// <summary>
    /// The sums, weights and Touched belong to one layer and are reset by Combine. Rotation,
    /// Position and their Has flags carry the result from layer to layer within a frame.
    /// </summary>
    struct BoneBlend
    {
        public Vector4 RotationSum;
        public Vector3 PositionSum;
        public float RotationWeight;
        public float PositionWeight;
        public Quaternion Rotation;
        public Vector3 Position;
        public bool HasRotation;
        public bool HasPosition;
        public bool Touched;
    }

    void BindBones()
    {
        var found = new List<Transform>();
        clipBindings.Clear();
        // Shared by all clips and also holding misses as -1, so a missing path is looked up and
        // warned about once per binding, not once per clip.
        var byPath = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var layer in controller!.Layers)
            foreach (var state in layer.States)
                switch (state.Motion)
                {
                    case AnimationClip clip: BindClip(clip, byPath, found); break;
                    case BlendTree1D tree:
                        foreach (var child in tree.Children) BindClip(child.Clip, byPath, found);
                        break;
                }
        bones = found.ToArray();
        blend = new BoneBlend[bones.Length];
        touched = new int[bones.Length];
    }

    void BindClip(AnimationClip clip, Dictionary<string, int> byPath, List<Transform> found)
    {
        if (clipBindings.ContainsKey(clip)) return;
        var tracks = new List<BoneTrack>();
        var indices = new List<int>();
        foreach (var track in clip.Tracks)
        {
            if (!byPath.TryGetValue(track.Path, out int index))
            {
                var bone = Resolve(track.Path);
                if (bone == null)
                {
                    Log.Warning($"Animator on '{SceneObject.Name}': clip '{clip.Name}' animates '{track.Path}', which is not below it.");
                    index = -1;
                }
                else
                {
                    // Different paths can reach one transform, as 'a/b' and 'a//b' do because
                    // Resolve skips empty parts. Sharing the index keeps one slot per bone; two
                    // slots would each blend alone and the later write would win.
                    index = found.IndexOf(bone);
                    if (index < 0)
                    {
                        index = found.Count;
                        found.Add(bone);
                    }
                }
                byPath[track.Path] = index;
            }
            if (index < 0) continue;
            tracks.Add(track);
            indices.Add(index);
        }
        clipBindings[clip] = new ClipBinding(tracks.ToArray(), indices.ToArray());
    }

    /// <summary>
    /// Walks down from the animator's own transform, one Find per non-empty part; an empty path
    /// gives that transform itself, and the first part not found gives null.
    /// </summary>
    Transform? Resolve(string path)
    {
        var t = Transform;
        if (string.IsNullOrEmpty(path)) return t;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            t = t.Find(part);
            if (t == null) return null;
        }
        return t;
    }

    void WritePose()
    {
        int n = bones.Length;
        if (n == 0) return;
        var slots = blend;
        // Clearing the flags is enough: stale Rotation and Position are read only behind them, and
        // Combine left the sums at zero.
        for (int i = 0; i < n; i++)
        {
            slots[i].HasRotation = false;
            slots[i].HasPosition = false;
        }
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            float layerWeight = li == 0 ? 1f : l.Weight;
            if (layerWeight <= 0f) continue;
            touchedCount = 0;
            float nextShare = l.NextShare;
            Accumulate(l.Current, l.CurrentTime, l.CurrentWeights, 1f - nextShare);
            if (l.Next != null) Accumulate(l.Next, l.NextTime, l.NextWeights, nextShare);
            Combine(layerWeight);
        }
        for (int i = 0; i < n; i++)
        {
            ref var s = ref slots[i];
            if (!s.HasRotation && !s.HasPosition) continue;
            var bone = bones[i];
            // Bones are held from the binding on, and one may have been destroyed since.
            if (!bone.IsAlive()) continue;
            if (s.HasRotation && s.HasPosition) bone.SetLocalPositionAndRotation(s.Position, s.Rotation);
            else if (s.HasRotation) bone.LocalRotation = s.Rotation;
            else bone.LocalPosition = s.Position;
        }
    }

    void Accumulate(AnimatorState state, double time, float[] weights, float share)
    {
        if (share <= 0f) return;
        switch (state.Motion)
        {
            case AnimationClip clip:
                AccumulateClip(clip, clip.ClipTime(time), share);
                break;
            case BlendTree1D tree:
                for (int i = 0; i < tree.Children.Count; i++)
                {
                    if (weights[i] <= 0f) continue;
                    var clip = tree.Children[i].Clip;
                    AccumulateClip(clip, clip.ClipTime(time), share * weights[i]);
                }
                break;
        }
    }

    void AccumulateClip(AnimationClip clip, float clipTime, float weight)
    {
        // Only clips found while binding have an entry; another one adds nothing to the pose.
        if (!clipBindings.TryGetValue(clip, out var binding)) return;
        var tracks = binding.Tracks;
        var boneOf = binding.Bones;
        var slots = blend;
        for (int k = 0; k < tracks.Length; k++)
        {
            var track = tracks[k];
            int b = boneOf[k];
            ref var s = ref slots[b];
            if (!s.Touched)
            {
                s.Touched = true;
                touched[touchedCount++] = b;
            }
            if (track.HasRotation)
            {
                var q = track.SampleRotation(clipTime);
                var v = new Vector4(q.X, q.Y, q.Z, q.W);
                // Keep every sample in the same hemisphere as the first, or opposite signs cancel out.
                if (s.RotationWeight > 0f && Vector4.Dot(s.RotationSum, v) < 0f) v = -v;
                s.RotationSum += v * weight;
                s.RotationWeight += weight;
            }
            if (track.HasPosition)
            {
                s.PositionSum += track.SamplePosition(clipTime) * weight;
                s.PositionWeight += weight;
            }
        }
    }

    /// <summary>Lays the layer's accumulated pose over the pose so far (or the bone's own pose) by the layer weight.</summary>
    void Combine(float layerWeight)
    {
        var slots = blend;
        for (int k = 0; k < touchedCount; k++)
        {
            int b = touched[k];
            ref var s = ref slots[b];
            float rw = s.RotationWeight;
            if (rw > 0f)
            {
                var sum = s.RotationSum;
                var q = Quaternion.Normalize(new Quaternion(sum.X, sum.Y, sum.Z, sum.W));
                // The weight falls below 1 when only some of the playing clips have a track for
                // this bone. With rotation only in a next state at share 0.25 and a layer weight
                // of 0.5, the bone turns 0.125 of the way from the pose so far to q.
                float amount = MathF.Min(1f, rw) * layerWeight;
                if (amount >= 1f) s.Rotation = q;
                else s.Rotation = Quaternion.Slerp(s.HasRotation ? s.Rotation : bones[b].LocalRotation, q, amount);
                s.HasRotation = true;
            }
            float pw = s.PositionWeight;
            if (pw > 0f)
            {
                // Dividing by the weight gives the mean: 2 at weight 0.25 and 4 at 0.25 sum to
                // 1.5, and 1.5 / 0.5 is 3. The missing half of the weight then only lowers amount.
                var p = s.PositionSum / pw;
                float amount = MathF.Min(1f, pw) * layerWeight;
                if (amount >= 1f) s.Position = p;
                else s.Position = Vector3.Lerp(s.HasPosition ? s.Position : bones[b].LocalPosition, p, amount);
                s.HasPosition = true;
            }
            // Accumulate adds without clearing first, so the slot must be empty for the next layer
            // or frame.
            s.RotationSum = Vector4.Zero;
            s.RotationWeight = 0f;
            s.PositionSum = Vector3.Zero;
            s.PositionWeight = 0f;
            s.Touched = false;
        }
        touchedCount = 0;
    }
}
