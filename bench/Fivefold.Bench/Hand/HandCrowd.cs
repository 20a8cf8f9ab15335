using System.Numerics;
using Fivefold.Content;
using Fivefold.Content.Prefabs;
using Fivefold.Engine.Input;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Bench.Hand;

/// <summary>
/// The walking course headless with the player's hand and more hands beside it, all steered by one
/// scripted stick that sweeps around in slow circles, so every hand walks, turns and steps all the
/// time. Shared by the hands benchmark, the physics benchmark and the allocation test, so all three
/// measure the same play. With <c>flatFloor</c> the extra hands stand on a wide flat floor of their
/// own away from the course, for the per-hand scaling figures.
/// </summary>
public sealed class HandCrowd
{
    public const float Dt = 1f / 60f;

    /// <summary>The flat floor's top, far below the course so nothing of the level is near it.</summary>
    static readonly Vector3 FloorTop = new(0f, -200f, 0f);

    int frame;
    Vector3 last;

    public HandCrowd(int extraHands = 20, bool flatFloor = false, int seed = 1)
    {
        Runtime = new Runtime(seed);
        Input = new SyntheticInput();
        Runtime.GetOrAddSystem<InputSystem>().Backend = Input;
        var scenes = GameContent.Install(Runtime);
        scenes.LoadSceneNow(Array.FindIndex(GameContent.BuildList, s => s.name == "Course"));
        var prefab = scenes.Content.Prefabs.Get(PlayerHandPrefab.Name);
        using (Runtime.BeginBuild())
        {
            var origin = new Vector3(-3f, PlayerHandPrefab.HoverHeight, -3.5f);
            if (flatFloor)
            {
                var floor = Runtime.CreateObject("CrowdFloor");
                floor.Layer = GameLayers.Ground;
                floor.Transform.Position = FloorTop - new Vector3(0f, 0.5f, 0f);
                floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
                origin = FloorTop + new Vector3(-9f, PlayerHandPrefab.HoverHeight, -9f);
            }
            // A grid of hands, five to a row on the course's start ground, ten to a row on the floor.
            int row = flatFloor ? 10 : 5;
            for (int i = 0; i < extraHands; i++)
                prefab.Instantiate(Runtime, origin + new Vector3(i % row * 1.5f, 0f, i / row * 1.6f), Quaternion.Identity);
        }
        Hands = Runtime.FindObjectsOfType<Hand_Brain>().Count;
        // The level starts frozen under its start panel; a tap in the middle of the screen begins it.
        Runtime.Tick(Dt);
        var screen = Screen.Of(Runtime);
        Input.Press(new Vector2(screen.Width * 0.5f, screen.Height * 0.5f));
        Runtime.Tick(Dt);
        Input.Release();
        Runtime.Tick(Dt);
        Player = Runtime.FindObjectsOfType<Hand_Brain>().First(b => b.isPlayer);
        last = Player.Transform.Position;
    }

    public Runtime Runtime { get; }
    public SyntheticInput Input { get; }
    public Hand_Brain Player { get; }
    public int Hands { get; }

    /// <summary>How far the player's hand has walked since the crowd was made.</summary>
    public float Walked { get; private set; }

    /// <summary>One frame: the stick turns a little further round its circle, then the game ticks.</summary>
    public void Step()
    {
        frame++;
        float a = frame * 0.012f;
        Input.SetGamepad(new Vector2(MathF.Sin(a), MathF.Cos(a)), false);
        Runtime.Tick(Dt);
        var now = Player.Transform.Position;
        Walked += Vector3.Distance(last, now);
        last = now;
    }
}
