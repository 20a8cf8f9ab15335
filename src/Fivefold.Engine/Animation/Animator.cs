using System.Numerics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below this object. Once per frame (after
/// the frame's routines, before LateUpdate) each layer's state machine advances and takes at most one
/// transition, the layers' poses are written to the bones, the clips' events are raised, and the
/// root displacement is handed to the object's <see cref="IRootMotionReceiver"/>s. A disabled
/// animator keeps its state and leaves the bones alone.
/// </summary>
public sealed partial class Animator : Component
{
    AnimatorController? controller;
    AnimatorLayerRuntime[] layers = [];
    bool bound;

    /// <summary>Playback rate of every layer; 0 freezes the pose and the clocks.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advances on real time, unaffected by the time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>With no <see cref="IRootMotionReceiver"/> on the object, move it by the root displacement.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>The root displacement of the last frame, in world units; valid from the root-motion callback until the next frame.</summary>
    public Vector3 DeltaPosition { get; private set; }

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            value?.Validate();
            controller = value;
            bound = false;
            if (value != null && awakened) Bind();
        }
    }

    protected override void Awake()
    {
        if (controller != null && !bound) Bind();
    }

    protected override void OnEnable() => Runtime.GetOrAddSystem<AnimationSystem>().Register(this);

    protected override void OnDisable() => Runtime.GetSystem<AnimationSystem>()?.Unregister(this);

    /// <summary>
    /// A name's parameter (or state) id. The same name gives the same id in every run, so ids may be
    /// computed once per class.
    /// </summary>
    public static int StringToHash(string name)
    {
        // 32-bit FNV-1a over the UTF-16 code units.
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= (byte)c;
            h *= 16777619;
            h ^= (byte)(c >> 8);
            h *= 16777619;
        }
        return unchecked((int)h);
    }

    public float GetLayerWeight(int layer) => layer >= 0 && layer < layers.Length ? (layer == 0 ? 1f : layers[layer].Weight) : 0f;

    /// <summary>Weight of a layer over those before it, clamped to [0, 1]; the first layer always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (layer < 0 || layer >= layers.Length) throw new ArgumentOutOfRangeException(nameof(layer));
        layers[layer].Weight = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>Jumps a layer to a state at once, dropping any cross-fade.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) =>
        Layer(layer).Enter(FindState(stateName, layer), MathF.Max(0f, normalizedTime));

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        var l = Layer(layer);
        return Info(l.Current, l.CurrentTime, l.CurrentWeights);
    }

    public bool IsInTransition(int layer) => Layer(layer).Next != null;

    /// <summary>
    /// Fills <paramref name="results"/> with the clips of the layer's current state (the state it is
    /// fading from, during a cross-fade) that have a share of its pose, heaviest first.
    /// </summary>
    public void GetCurrentClips(int layer, List<AnimatorClipInfo> results)
    {
        var l = Layer(layer);
        CollectClips(l.Current, l.CurrentWeights, results);
    }

    AnimatorLayerRuntime Layer(int layer)
    {
        if (controller == null) throw new InvalidOperationException($"The animator on '{SceneObject.Name}' has no controller.");
        if (!bound) Bind();
        if (layer < 0 || layer >= layers.Length) throw new ArgumentOutOfRangeException(nameof(layer));
        return layers[layer];
    }

    AnimatorState FindState(string stateName, int layer) =>
        Layer(layer).Layer.FindState(stateName) ?? throw new ArgumentException($"Layer {layer} of '{controller!.Name}' has no state '{stateName}'.", nameof(stateName));

    AnimatorStateInfo Info(AnimatorState state, double time, float[] weights)
    {
        UpdateBlendWeights(state, weights);
        float len = MotionLength(state.Motion, weights);
        bool loop = state.Motion is AnimationClip c ? c.Loop : state.Motion is BlendTree1D t && t.Children.Count > 0 && t.Children[0].Clip.Loop;
        return new AnimatorStateInfo(state.Name, state.NameHash, (float)time, len, loop);
    }

    void CollectClips(AnimatorState state, float[] weights, List<AnimatorClipInfo> results)
    {
        results.Clear();
        UpdateBlendWeights(state, weights);
        switch (state.Motion)
        {
            case AnimationClip clip:
                results.Add(new AnimatorClipInfo(clip, 1f));
                break;
            case BlendTree1D tree:
                for (int i = 0; i < tree.Children.Count; i++)
                {
                    if (weights[i] <= 0f) continue;
                    var info = new AnimatorClipInfo(tree.Children[i].Clip, weights[i]);
                    int at = results.Count;
                    while (at > 0 && results[at - 1].Weight < info.Weight) at--;
                    results.Insert(at, info);
                }
                break;
        }
    }

    void Bind()
    {
        var c = controller!;
        int maxChildren = 1;
        foreach (var layer in c.Layers)
            foreach (var s in layer.States)
                if (s.Motion is BlendTree1D tree) maxChildren = Math.Max(maxChildren, tree.Children.Count);
        layers = new AnimatorLayerRuntime[c.Layers.Count];
        for (int i = 0; i < layers.Length; i++) layers[i] = new AnimatorLayerRuntime(c.Layers[i], maxChildren);
        BindParameters(c);
        BindBones();
        bound = true;
    }
}
