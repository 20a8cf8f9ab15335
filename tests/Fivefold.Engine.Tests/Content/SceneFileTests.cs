/*
 * Checks that scene text becomes live objects: hierarchy, component fields, references by path,
 * and prefab instances with overrides. ContentFixture supplies the registry and runtime, and a
 * test either calls SceneFile.Build on text or adds the Level file and loads it through the
 * SceneManager. Values are layered, with the builder's first, then the prefab file's, then the
 * scene's, and all of them are in place before Awake.
 */
using System.Numerics;
using Fivefold.Engine.Content;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Content;

public sealed class SceneFileTests : IDisposable
{
    /// <summary>
    /// Several paths point forward: Walker names Palm and Ring1/Gem before either appears, so
    /// references can be resolved only once the objects of the whole file exist.
    /// </summary>
    const string Level = """
        {
          // Comments and trailing commas are allowed in level files.
          "objects": [
            { "name": "Level", "layer": "Ground", "children": [
              { "name": "Player", "tag": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                "components": [
                  { "type": "Brain", "fields": { "health": 5, "log": "log" } },
                  { "type": "Walker", "enabled": false, "fields": {
                      "walkSpeed": 2.5, "steps": 4, "mode": "Run", "offset": [0, 1, 0], "turn": [0, 180, 0], "label": "hand",
                      "target": "Level/Player/Palm", "body": "Level", "brain": "Level/Player", "gem": "Ring1/Gem",
                      "explicitBrain": { "ref": "Level/Player", "component": "Brain" },
                      "tips": ["Level/Player/Palm", "Level/Player/Palm/Tip"], "weights": [0.5, 1],
                      "settings": { "reach": 3, "anchor": "Level/Player/Palm", "extra": { "x": 1, "y": 2 } },
                      "ring": "Ring", "palette": "colors/RingColorMap_v2", "optionalLimit": null,
                  } },
                ],
                "children": [ { "name": "Palm", "layer": 3, "children": [ { "name": "Tip", "active": false } ] } ] }
            ] },
            { "prefab": "Ring", "name": "Ring1", "position": [0, 0, 5],
              "overrides": { "RingPiece": { "value": 3 }, "Gem/RingPiece": { "value": 9, "owner": "Level/Player" } } },
            { "prefab": "Ring", "name": "Ring2", "components": [ { "type": "Brain" } ] },
          ]
        }
        """;

    /// <summary>
    /// xUnit creates the class anew for each test, so each has its own runtime, log and folder.
    /// </summary>
    readonly ContentFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void PrefabFile_SetsItsFieldsOverItsBase_TheSceneOverridesLast_AndCodeThatPlacesItChecksItsRequiredReferences()
    {
        var roots = SceneFile.Build(f.Runtime, f.Content, "levels/kites.json", """
            { "objects": [ { "name": "Post" }, { "prefab": "TunedKite", "name": "K", "overrides": { "Tether": { "anchor": "Post", "length": 6 } } } ] }
            """);

        var kite = roots[1];
        Assert.Equal("K", kite.Name);
        // Three layers set this length: 1 in the component, 4 in the prefab file and 6 in the
        // scene, which wins. The tail has no scene override and keeps the prefab file's 2.
        Assert.Equal(6f, kite.GetComponent<Tether>()!.length);
        Assert.Same(roots[0].Transform, kite.GetComponent<Tether>()!.anchor);
        var tail = kite.Transform.Find("Tail")!.SceneObject.GetComponent<Tether>()!;
        Assert.Equal(2f, tail.length);
        // The prefab file calls its root "Kite", and that still leads to this instance although
        // the scene renamed it K.
        Assert.Same(kite.Transform, tail.anchor);

        int before = f.Runtime.Roots.Count;
        // Placed from code, nothing fills the root's required anchor, so this throws, and the
        // message gives the prefab file and the path of the missing field. The root count below
        // shows that the partly built kite was removed.
        var e = Assert.Throws<SceneLoadException>(() => f.Content.Prefabs.Get("TunedKite").Instantiate(f.Runtime));
        Assert.StartsWith("prefabs/TunedKite.json: $.overrides.Tether.anchor: ", e.Message);
        Assert.Equal(before, f.Runtime.Roots.Count);
    }

    [Fact]
    public void SceneFile_SetsObjectsComponentsFieldsAndReferencesByPath()
    {
        int level = f.AddSceneFile("levels/level.json", Level);
        f.Scenes.LoadSceneNow(level);

        var root = f.Find("Level");
        Assert.Equal(8, root.Layer);
        var player = f.Find("Player");
        var palm = f.Find("Palm");
        // Tip is inactive in the file, so this also relies on the name search covering inactive
        // objects.
        var tip = f.Find("Tip");
        Assert.Same(root.Transform, player.Transform.Parent);
        Assert.Equal(("Player", new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (player.Tag, player.Transform.LocalPosition, player.Transform.LocalScale));
        // File rotations are Euler angles in degrees. For unit quaternions a dot product near 1
        // means the same rotation, which allows for rounding where an exact comparison would not.
        Assert.True(Quaternion.Dot(Mathx.Euler(0, 90, 0), player.Transform.LocalRotation) > 0.99999f);
        Assert.Equal(3, palm.Layer);
        Assert.False(tip.ActiveSelf);

        var brain = player.GetComponent<Brain>()!;
        var w = player.GetComponent<Walker>()!;
        Assert.Equal(5, brain.health);
        Assert.Same(f.Log, brain.log);
        Assert.False(w.Enabled);
        Assert.Equal((2.5f, 4, WalkMode.Run, new Vector3(0, 1, 0), "hand"), (w.walkSpeed, w.steps, w.mode, w.offset, w.label));
        Assert.True(Quaternion.Dot(Mathx.Euler(0, 180, 0), w.turn) > 0.99999f);
        Assert.Same(palm.Transform, w.target);
        Assert.Same(root, w.body);
        // The path names an object, and the field's type picks the Brain on it; explicitBrain
        // reaches the same component by naming it.
        Assert.Same(brain, w.brain);
        Assert.Same(brain, w.explicitBrain);
        Assert.Equal([palm.Transform, tip.Transform], w.tips);
        Assert.Equal([0.5f, 1f], w.weights);
        Assert.Equal(3f, w.settings.reach);
        Assert.Same(palm.Transform, w.settings.anchor);
        Assert.Equal((1, 2), (w.settings.extra.x, w.settings.extra.y));
        Assert.Same(f.Content.Prefabs.Get("Ring"), w.ring);
        Assert.Equal("rings", w.palette!.name);
        // The field starts at 4, so null here proves that the file's null was written.
        Assert.Null(w.optionalLimit);
        // References reach inside prefab instances too.
        Assert.Same(f.Find("Ring1").Transform.Find("Gem"), w.gem);
        Assert.Equal(1, f.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void PrefabInstances_AreIndependentCopies_WithTheirOwnOverrides()
    {
        int level = f.AddSceneFile("levels/level.json", Level);
        f.Scenes.LoadSceneNow(level);

        var ring1 = f.Find("Ring1");
        var ring2 = f.Find("Ring2");
        Assert.NotSame(ring1, ring2);
        Assert.Equal(new Vector3(0, 0, 5), ring1.Transform.LocalPosition);
        Assert.Equal(3, ring1.GetComponent<RingPiece>()!.value);
        var gem1 = ring1.Transform.Find("Gem")!.SceneObject.GetComponent<RingPiece>()!;
        Assert.Equal(9, gem1.value);
        // An override inside a prefab instance can refer to an object elsewhere in the scene.
        Assert.Same(f.Find("Player").GetComponent<Brain>(), gem1.owner);
        // The second instance keeps the prefab's own values and gets the extra component.
        Assert.Equal(1, ring2.GetComponent<RingPiece>()!.value);
        Assert.Equal(2, ring2.Transform.Find("Gem")!.SceneObject.GetComponent<RingPiece>()!.value);
        Assert.NotNull(ring2.GetComponent<Brain>());
        // Overrides were in place before Awake.
        Assert.Contains("Awake Ring1 3", f.Log.Lines);
        Assert.Contains("Awake Gem 9", f.Log.Lines);
        Assert.Contains("Awake Ring2 1", f.Log.Lines);

        ring1.GetComponent<RingPiece>()!.value = 100;
        Assert.Equal(1, ring2.GetComponent<RingPiece>()!.value);
    }

    [Fact]
    public void TemplatePrefab_MakesActiveCopies_AndLeavesTheTemplateAsleep()
    {
        var template = f.Runtime.CreateObject("Template");
        // Put to sleep before the component is added, so the template's own Awake does not run and
        // cannot reach the log.
        template.SetActive(false);
        var piece = template.AddComponent<RingPiece>();
        piece.value = 7;
        piece.log = f.Log;
        var prefab = f.Content.Prefabs.RegisterTemplate("Gem", template);

        var a = prefab.Instantiate(f.Runtime);
        var b = prefab.Instantiate(f.Runtime, new Vector3(0, 3, 0), Quaternion.Identity);

        Assert.True(a.ActiveSelf && b.ActiveSelf);
        Assert.Equal(new Vector3(0, 3, 0), b.Transform.Position);
        // Two lines for two copies, and none from the template. Copies keep the template's object
        // name, not "Gem", the name the prefab is registered under, and they share its log
        // reference.
        Assert.Equal(["Awake Template 7", "Awake Template 7"], f.Log.Lines);
        Assert.NotSame(a.GetComponent<RingPiece>(), b.GetComponent<RingPiece>());
        Assert.False(template.ActiveSelf);
    }
}
