using System.Numerics;
using Fivefold.Content.Scenery;
using Fivefold.Content.Ui;
using Fivefold.Engine.Audio;
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Collectables;
using Fivefold.Game.Effects;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;
using Fivefold.Game.Level;
using Fivefold.Game.Rings;

namespace Fivefold.Content.Rigs;

/// <summary>
/// What every level scene carries, as one prefab: the four registries wired to the layer rules,
/// round events and level manager, the effects each with its own sound, the sound player with its
/// mixer, the camera following the player's hand, the scenery around the course, the light and the level's screen interface with the joystick. A level file
/// adds its course, hazards, player hand and finish, and sets "GameFlow/LevelManager" levelType and
/// "Player/PlayerService" playerInput through overrides.
/// </summary>
public static class LevelRig
{
    public const string Name = "LevelRig";
    /// <summary>The code-built rig that prefabs/LevelRig.json tunes.</summary>
    public const string ModelName = "LevelRigModel";
    public const float JumpPredictionSeconds = 0.9f;

    /// <summary>Registers the rig prefab.</summary>
    public static void Register(ContentRegistry content) => content.Prefabs.Register(Name, Build);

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
        flow.collectableSpawner = flowObject.AddComponent<CollectableSpawner>();
        // The look-ahead whose point falls nearest where the player's hand lands from a jump on level
        // ground; the real jump is flatter than the predicted one, so the point stays about 0.5 short.
        flow.playerJumpBroadcaster.expectedJumpTime = JumpPredictionSeconds;

        var mixer = CreateMixer();
        var sound = runtime.CreateObject("Sound", t);
        sound.AddComponent<MixerController>().masterMixer = mixer;
        sound.AddComponent<SfxManager>().soundsArray = SoundTable();

        var fxObject = runtime.CreateObject("Fx", t);
        var fx = fxObject.AddComponent<FxService>();
        fx.vfxManager = VfxManager.Create(runtime, fxObject.Transform, mixer.FindMatchingGroups("Master/Effects")[0]);
        fx.mainCamera = BuildCamera(t);
        // Sky, ground far below and props around the course, all placed at the level's start.
        runtime.CreateObject("Scenery", t).AddComponent<LevelScenery>().view = fx.mainCamera;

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
        var names = GameSounds.Names;
        var table = new Sounds[names.Length];
        for (int i = 0; i < names.Length; i++)
            table[i] = new Sounds { name = names[i], Clip = GameSounds.All[names[i]], Volume = 0.8f, Pitch = 1f };
        return table;
    }

    // Behind and above the start, looking down the course, then following the player's hand from
    // behind so a whole course can be played in view.
    static Camera BuildCamera(Transform parent)
    {
        var o = parent.SceneObject.Runtime.CreateObject("MainCamera", parent);
        o.Tag = Camera.MainCameraTag;
        o.Transform.SetPositionAndRotation(new Vector3(0f, 7f, -8f), Mathx.Euler(35f, 0f, 0f));
        var camera = o.AddComponent<Camera>();
        // How it follows is the rig's prefab file's.
        o.AddComponent<HandFollowCamera>();
        return camera;
    }
}
