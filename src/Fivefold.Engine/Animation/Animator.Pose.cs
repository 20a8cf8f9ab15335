using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Animation;

// Bone binding and pose blending. Buffers are sized once per binding, so a frame allocates nothing.
public sealed partial class Animator
{
    readonly List<Transform> bones = new();
    readonly Dictionary<BoneTrack, int> trackBone = new();
    Vector4[] rotationSum = [];
    float[] rotationWeight = [];
    Vector3[] positionSum = [];
    float[] positionWeight = [];
    Quaternion[] poseRotation = [];
    Vector3[] posePosition = [];
    bool[] hasRotation = [];
    bool[] hasPosition = [];
    int[] touched = [];
    int touchedCount;

    void BindBones()
    {
        bones.Clear();
        trackBone.Clear();
        var byPath = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var layer in controller!.Layers)
            foreach (var state in layer.States)
                switch (state.Motion)
                {
                    case AnimationClip clip: BindClip(clip, byPath); break;
                    case BlendTree1D tree:
                        foreach (var child in tree.Children) BindClip(child.Clip, byPath);
                        break;
                }
        int n = bones.Count;
        rotationSum = new Vector4[n];
        rotationWeight = new float[n];
        positionSum = new Vector3[n];
        positionWeight = new float[n];
        poseRotation = new Quaternion[n];
        posePosition = new Vector3[n];
        hasRotation = new bool[n];
        hasPosition = new bool[n];
        touched = new int[n];
    }

    void BindClip(AnimationClip clip, Dictionary<string, int> byPath)
    {
        foreach (var track in clip.Tracks)
        {
            if (trackBone.ContainsKey(track)) continue;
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
                    index = bones.IndexOf(bone);
                    if (index < 0)
                    {
                        index = bones.Count;
                        bones.Add(bone);
                    }
                }
                byPath[track.Path] = index;
            }
            trackBone[track] = index;
        }
    }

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
        int n = bones.Count;
        if (n == 0) return;
        Array.Clear(hasRotation);
        Array.Clear(hasPosition);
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
            var bone = bones[i];
            if (!bone.IsAlive()) continue;
            if (hasRotation[i] && hasPosition[i]) bone.SetLocalPositionAndRotation(posePosition[i], poseRotation[i]);
            else if (hasRotation[i]) bone.LocalRotation = poseRotation[i];
            else if (hasPosition[i]) bone.LocalPosition = posePosition[i];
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
        var tracks = clip.Tracks;
        for (int k = 0; k < tracks.Count; k++)
        {
            var track = tracks[k];
            if (!trackBone.TryGetValue(track, out int b) || b < 0) continue;
            if (rotationWeight[b] == 0f && positionWeight[b] == 0f && !IsTouched(b)) touched[touchedCount++] = b;
            if (track.HasRotation)
            {
                var q = track.SampleRotation(clipTime);
                var v = new Vector4(q.X, q.Y, q.Z, q.W);
                // Keep every sample in the same hemisphere as the first, or opposite signs cancel out.
                if (rotationWeight[b] > 0f && Vector4.Dot(rotationSum[b], v) < 0f) v = -v;
                rotationSum[b] += v * weight;
                rotationWeight[b] += weight;
            }
            if (track.HasPosition)
            {
                positionSum[b] += track.SamplePosition(clipTime) * weight;
                positionWeight[b] += weight;
            }
        }
    }

    bool IsTouched(int bone)
    {
        for (int i = 0; i < touchedCount; i++)
            if (touched[i] == bone) return true;
        return false;
    }

    /// <summary>Lays the layer's accumulated pose over the pose so far (or the bone's own pose) by the layer weight.</summary>
    void Combine(float layerWeight)
    {
        for (int k = 0; k < touchedCount; k++)
        {
            int b = touched[k];
            float rw = rotationWeight[b];
            if (rw > 0f)
            {
                var s = rotationSum[b];
                var q = Quaternion.Normalize(new Quaternion(s.X, s.Y, s.Z, s.W));
                float amount = MathF.Min(1f, rw) * layerWeight;
                var under = hasRotation[b] ? poseRotation[b] : bones[b].LocalRotation;
                poseRotation[b] = amount >= 1f ? q : Quaternion.Slerp(under, q, amount);
                hasRotation[b] = true;
            }
            float pw = positionWeight[b];
            if (pw > 0f)
            {
                var p = positionSum[b] / pw;
                float amount = MathF.Min(1f, pw) * layerWeight;
                var under = hasPosition[b] ? posePosition[b] : bones[b].LocalPosition;
                posePosition[b] = amount >= 1f ? p : Vector3.Lerp(under, p, amount);
                hasPosition[b] = true;
            }
            rotationSum[b] = Vector4.Zero;
            rotationWeight[b] = 0f;
            positionSum[b] = Vector3.Zero;
            positionWeight[b] = 0f;
        }
        touchedCount = 0;
    }
}
