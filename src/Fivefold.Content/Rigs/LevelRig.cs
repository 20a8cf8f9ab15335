using System.Numerics;
using Fivefold.Content.Ui;
using Fivefold.Engine.Audio;
using Fivefold.Engine.Content;
using Fivefold.Engine.Effects;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Mathx;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Effects;
using Fivefold.Game.Foundations;
using Fivefold.Game.Level;
using Fivefold.Game.Rings;

namespace Fivefold.Content.Rigs;

/// <summary>
/// What every level scene carries, as one prefab: the four registries wired to the layer rules,
/// round events and level manager, the effects each with its own sound, the sound player with its
/// mixer, the camera, the light and the level's screen interface with the joystick. A level file
/// adds its course, hazards, player hand and finish, and sets "GameFlow/LevelManager" levelType and
/// "Player/PlayerService" playerInput through overrides.
/// </summary>
public static class LevelRig
{
    public const string Name = "LevelRig";
    public const string SoundFolder = "Sounds/";
    public const float JumpPredictionSeconds = 0.9f;

    static readonly Lazy<Dictionary<string, AudioClip>> clips = new(SynthesizedSounds.CreateAll);

    // Each effect's sound: its clip, level and pitch.
    static readonly (string effect, string clip, float volume, float pitch)[] effectSounds =
    [
        ("RedHit", SynthesizedSounds.Slap, 0.8f, 1f),
        ("BigRedHit", SynthesizedSounds.Thud, 1f, 0.9f),
        ("BloodDirectional", SynthesizedSounds.Slap, 0.5f, 0.75f),
        ("YellowHit", SynthesizedSounds.MetalHit, 0.8f, 1f),
        ("GreenDeath", SynthesizedSounds.Break, 0.9f, 0.85f),
        ("Slam", SynthesizedSounds.Slam, 1f, 1f),
        ("HealBig", SynthesizedSounds.Heal, 0.8f, 1f),
        ("Confetti", SynthesizedSounds.WinFanfare, 0.9f, 1f),
    ];

    /// <summary>Registers the rig and every synthesised sound as a resource ("Sounds/slap", …) for sound tables in scene files.</summary>
    public static void Register(ContentRegistry content)
    {
        content.Prefabs.Register(Name, Build);
        foreach (var (name, clip) in clips.Value) content.Resources.Register(SoundFolder + name, clip);
    }

    public static SceneObject Build(Runtime runtime, Transform? parent)
    {
        var root = runtime.CreateObject(Name, parent);
        var t = root.Transform;

        var flowObject = runtime.CreateObject("GameFlow", t);
        var flow = flowObject.AddComponent<GameFlowService>();
        flow.layersMaskHandler = flowObject.AddComponent<LayersMaskHandler>();
        flow.gameEvents = flowObject.AddComponent<GameEvents>();
        flow.levelManager = flowObject.AddComponent<LevelManager>();
        flow.playerJumpBroadcaster = flowObject.AddComponent<PlayerJumpBroadcaster>();
        // The look-ahead whose point falls nearest where the player's hand lands from a jump on level
        // ground; the real jump is flatter than the predicted one, so the point stays about 0.5 short.
        flow.playerJumpBroadcaster.expectedJumpTime = JumpPredictionSeconds;

        var mixer = CreateMixer();
        var sound = runtime.CreateObject("Sound", t);
        sound.AddComponent<MixerController>().masterMixer = mixer;
        sound.AddComponent<SfxManager>().soundsArray = SoundTable();

        var fxObject = runtime.CreateObject("Fx", t);
        var fx = fxObject.AddComponent<FxService>();
        fx.vfxManager = VfxManager.Create(fxObject.Transform);
        GiveEffectsTheirSounds(fx.vfxManager, mixer);
        fx.mainCamera = BuildCamera(t);

        var light = runtime.CreateObject("Sun", t);
        light.Transform.Rotation = Mathx.Euler(50f, -30f, 0f);
        light.AddComponent<DirectionalLight>();

        // The level file sets playerInput to its hand's input.
        runtime.CreateObject("Player", t).AddComponent<PlayerService>();

        LevelUiPrefab.Build(runtime, t);
        DevToolsRig.Build(runtime, t);
        return root;
    }

    /// <summary>The master with an effect group and an ambient group, in the order the sound player routes by.</summary>
    static AudioMixer CreateMixer()
    {
        var mixer = new AudioMixer("LevelMixer");
        mixer.AddGroup("Effects");
        mixer.AddGroup("Ambient");
        return mixer;
    }

    // Named after the clips, for the controls of a level to play.
    static Sounds[] SoundTable()
    {
        var names = SynthesizedSounds.Names;
        var table = new Sounds[names.Length];
        for (int i = 0; i < names.Length; i++)
            table[i] = new Sounds { name = names[i], Clip = clips.Value[names[i]], Volume = 0.8f, Pitch = 1f };
        return table;
    }

    static void GiveEffectsTheirSounds(VfxManager vfx, AudioMixer mixer)
    {
        var effectsGroup = mixer.FindMatchingGroups("Master/Effects")[0];
        foreach (var effect in vfx.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            var entry = Array.FindIndex(effectSounds, e => e.effect == effect.SceneObject.Name);
            if (entry < 0) continue;
            var (_, clip, volume, pitch) = effectSounds[entry];
            var source = effect.SceneObject.AddComponent<AudioSource>();
            source.Clip = clips.Value[clip];
            source.Volume = volume;
            source.Pitch = pitch;
            source.PlayOnAwake = false;
            source.OutputAudioMixerGroup = effectsGroup;
            var link = effect.SceneObject.AddComponent<VfxSound>();
            link.effect = effect;
            link.source = source;
        }
    }

    // Behind and above the start, looking down the course; a level moves it to suit its course.
    static Camera BuildCamera(Transform parent)
    {
        var o = parent.SceneObject.Runtime.CreateObject("MainCamera", parent);
        o.Tag = Camera.MainCameraTag;
        o.Transform.SetPositionAndRotation(new Vector3(0f, 7f, -8f), Mathx.Euler(35f, 0f, 0f));
        return o.AddComponent<Camera>();
    }
}
