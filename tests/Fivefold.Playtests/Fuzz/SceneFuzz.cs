/*
 * Turns a seed or a given edit into one damaged content file, runs it and sorts the result into an
 * Outcome. Both Run overloads parse a fresh tree from the cached original text, change it in place
 * and hand the serialised JSON to Play. The seeded one lets Mutate pick a node gathered by Collect
 * and a kind of damage. Play builds the scene, ticks it and then looks at exceptions, logged
 * errors and transforms, in that order. The cache of original texts is shared between runs and
 * guarded by a lock.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fivefold.Content;
using Fivefold.Engine.Content;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Storage;

namespace Fivefold.Playtests.Fuzz;

/// <summary>
/// Damages a shipped scene or prefab file in one seeded way, loads it with the game's content and
/// plays a few frames. The one acceptable failure is a refusal that names the file and a JSON path;
/// anything that loads must run without an exception and without a non-finite transform.
/// </summary>
public static class SceneFuzz
{
    /// <summary>
    /// Refused and Ran pass. RefusedWithoutPath is a load refusal that lacks the file or JSON path,
    /// Threw is another exception while loading, and FrameThrew is one that escaped a tick or was
    /// logged as an error.
    /// </summary>
    public enum Outcome { Refused, Ran, RefusedWithoutPath, Threw, FrameThrew, NotFinite }

    /// <summary>One damaged file: which, how, and what came of it.</summary>
    public readonly record struct Case(string File, int Seed, string Mutation, Outcome Outcome, string Detail)
    {
        public bool Passed => Outcome is Outcome.Refused or Outcome.Ran;
        /// <summary>
        /// Reads like "levels/course.json seed 3: removed $.objects[2] → Ran". Cases made from a
        /// given edit show seed 0.
        /// </summary>
        public override string ToString() => $"{File} seed {Seed}: {Mutation} → {Outcome}{(Detail.Length > 0 ? ": " + Detail : "")}";
    }

    /// <summary>The files the fuzzer damages: every scene of the build list and every prefab file.</summary>
    public static IReadOnlyList<string> Files { get; } =
        GameContent.BuildList.Select(e => e.file).Concat(GameContent.PrefabFiles.Select(p => p.file)).ToArray();

    /// <summary>
    /// The shipped text may hold comments and trailing commas; the damaged text is serialised again
    /// from the tree and has neither.
    /// </summary>
    static readonly JsonDocumentOptions readOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    static readonly Dictionary<string, string> originals = new();

    // A damaged prefab file is played in a level that places it.
    static readonly Dictionary<string, string> levelOfPrefab = new()
    {
        ["prefabs/PlayerHand.json"] = "levels/runner1.json",
        ["prefabs/LevelRig.json"] = "levels/runner1.json",
        ["prefabs/TrainingDummy.json"] = "levels/course.json",
        ["prefabs/Obstacle_Axe.json"] = "levels/runner3.json",
        ["prefabs/EnemyHand.json"] = "levels/action2.json",
        ["prefabs/Robot.json"] = "levels/yard.json",
        ["prefabs/SwingRing.json"] = "levels/rings.json",
        ["prefabs/SwingRingLarge.json"] = "levels/rings.json",
        ["prefabs/Weapon_Bat.json"] = "levels/weapons.json",
        ["prefabs/Weapon_Sword.json"] = "levels/weapons.json",
        ["prefabs/Weapon_Hammer.json"] = "levels/weapons.json",
        ["prefabs/Ball.json"] = "levels/weapons.json",
        ["prefabs/Collectable_Ring.json"] = "levels/collect.json",
        ["prefabs/Collectable_HealthDrop.json"] = "levels/collect.json",
    };

    static string Original(string file)
    {
        // Dictionary does not allow a write alongside other access, so both lookup and fill stay
        // under the lock.
        lock (originals)
        {
            if (!originals.TryGetValue(file, out var text))
                originals[file] = text = File.ReadAllText(Path.Combine(GameContent.DefaultRoot, file));
            return text;
        }
    }

    /// <summary>Damages <paramref name="file"/> as <paramref name="seed"/> says, loads and plays it.</summary>
    public static Case Run(string file, int seed, string dataFolder, int frames = 12)
    {
        // HashCode.Combine is seeded per process; the case must be the same in every run.
        var random = new Random(unchecked(StableHash(file) * 1_000_003 + seed));
        // The tree is parsed anew because Mutate edits it in place; a shared tree would carry
        // damage from one case into the next.
        var root = JsonNode.Parse(Original(file), documentOptions: readOptions)!;
        string mutation = Mutate(root, random);
        return Play(file, root.ToJsonString(), seed, mutation, dataFolder, frames);
    }

    /// <summary>Edits <paramref name="file"/> with <paramref name="edit"/>, loads and plays it.</summary>
    public static Case Run(string file, Action<JsonNode> edit, string description, string dataFolder, int frames = 60)
    {
        var root = JsonNode.Parse(Original(file), documentOptions: readOptions)!;
        edit(root);
        return Play(file, root.ToJsonString(), 0, description, dataFolder, frames);
    }

    static Case Play(string file, string damaged, int seed, string mutation, string dataFolder, int frames)
    {
        // A key in levelOfPrefab is what marks a file as a prefab. A prefab file missing from that
        // map would be built as if it were a scene.
        bool isPrefab = levelOfPrefab.TryGetValue(file, out var level);
        string sceneFile = isPrefab ? level! : file;
        var runtime = new Runtime(seed);
        runtime.AddSystem(new PersistentStore(new KeyValueStore(DataFolder.SettingsPath(dataFolder))));
        using var log = runtime.Log.Capture();
        ContentRegistry content;
        // A damaged prefab goes in through the registry, keyed by its file name, and its level
        // stays intact. A damaged scene needs no override, as its text is passed to Build below.
        try { content = GameContent.CreateRegistry(GameContent.DefaultRoot, isPrefab ? new Dictionary<string, string> { [file] = damaged } : null); }
        catch (Exception e) { return new Case(file, seed, mutation, Outcome.Threw, $"registry: {e.GetType().Name}: {e.Message}"); }
        var scenes = runtime.GetOrAddSystem<SceneManager>();
        scenes.Content = content;
        // The boot scene's loader goes on to open a level, as it does in the game.
        foreach (var (name, path) in GameContent.BuildList) scenes.AddScene(name, path);
        try { SceneFile.Build(runtime, content, sceneFile, isPrefab ? Original(sceneFile) : damaged); }
        catch (SceneLoadException e)
        {
            // For a prefab the exception names the level being built, so the message must also
            // mention the prefab file. Otherwise the refusal would not tell which file to mend.
            bool named = e.File == sceneFile && e.JsonPath != null && (!isPrefab || e.Message.Contains(file, StringComparison.Ordinal));
            return new Case(file, seed, mutation, named ? Outcome.Refused : Outcome.RefusedWithoutPath, e.Message);
        }
        catch (Exception e) { return new Case(file, seed, mutation, Outcome.Threw, $"{e.GetType().Name}: {e.Message}"); }

        try
        {
            runtime.Tick(1f / 60f);
            // Levels start frozen under their start panel: let time run so the physics steps too.
            runtime.Time.TimeScale = 1f;
            // With the tick above this makes frames + 1 ticks, 13 for the default of 12.
            for (int i = 0; i < frames; i++) runtime.Tick(1f / 60f);
        }
        catch (Exception e) { return new Case(file, seed, mutation, Outcome.FrameThrew, $"{e.GetType().Name}: {e.Message}"); }
        // Catches exceptions that reached the log instead of this method. This check comes before
        // the search for a prefab refusal below, so a run with both kinds of line counts as
        // FrameThrew.
        foreach (var line in log.OfLevel(LogLevel.Error))
            if (line.Message.Contains("Exception", StringComparison.Ordinal))
                return new Case(file, seed, mutation, Outcome.FrameThrew, FirstLine(line.Message));
        foreach (var r in runtime.Roots)
            if (FindNotFinite(r.Transform) is { } bad) return new Case(file, seed, mutation, Outcome.NotFinite, bad);
        // A prefab first built while the level runs (the collectables' templates) is refused there, in the log.
        if (isPrefab)
            foreach (var line in log.OfLevel(LogLevel.Error))
                if (line.Message.Contains(file + ": $", StringComparison.Ordinal))
                    return new Case(file, seed, mutation, Outcome.Refused, FirstLine(line.Message));
        return new Case(file, seed, mutation, Outcome.Ran, "");
    }

    static string FirstLine(string s)
    {
        int cut = s.IndexOf('\n');
        return cut < 0 ? s : s[..cut];
    }

    /// <summary>
    /// Walks the tree depth first and describes the first transform with a NaN or infinite value,
    /// or returns null when there is none.
    /// </summary>
    static string? FindNotFinite(Transform t)
    {
        // One sum covers the whole rotation: a NaN or infinity in any component leaves the sum
        // non-finite, even when opposite infinities meet, since they add up to NaN.
        if (!Finite(t.Position) || !Finite(t.LocalScale) || !float.IsFinite(t.Rotation.X + t.Rotation.Y + t.Rotation.Z + t.Rotation.W))
            return $"'{t.SceneObject.Name}' at {t.Position}, scale {t.LocalScale}, rotation {t.Rotation}";
        for (int i = 0; i < t.ChildCount; i++)
            if (FindNotFinite(t.GetChild(i)) is { } bad) return bad;
        return null;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Depends on the characters and their order alone. "ab" gives (17 * 31 + 97) * 31 + 98 =
    /// 19442. Changing the formula gives every file and seed a different random sequence.
    /// </summary>
    static int StableHash(string s)
    {
        int h = 17;
        foreach (char c in s) h = h * 31 + c;
        return h;
    }

    // Values a damaged or hostile file might hold, as JSON text.
    static readonly string[] numbers = ["0", "-1", "1e30", "-3.4e38", "3.4e38", "1e-45", "1e999", "-1e999", "2147483648", "-2147483649", "0.5", "1e6", "1e5", "-100001", "NaN"];
    static readonly string[] strings = ["", "x", "../outside", "/etc/passwd", "Level/../..", "PlayerHand", "Ground", "Hand_Brain", "LevelRig/Nope", "a/b/c/d", "C:\\\\x", "\u0000", "Sounds/slap", "Untagged"];

    /// <summary>
    /// Damages the tree in place and returns a description of the change. The seed fixes the case
    /// only through the order and ranges of the random draws, so adding a draw, a kind or an array
    /// entry changes what existing seeds produce. The root needs at least one non-null value below
    /// it to choose from.
    /// </summary>
    static string Mutate(JsonNode root, Random random)
    {
        var all = new List<(JsonNode node, string path)>();
        Collect(root, "$", all);
        var (target, path) = all[random.Next(all.Count)];
        // The kind is drawn without regard to the target, and the guards decide whether it fits.
        // Kind 3 on an array element, for example, matches no case and ends in the removal after
        // the switch.
        int kind = random.Next(10);
        switch (kind)
        {
            case 0 when target is JsonValue v && v.GetValueKind() == JsonValueKind.Number:
            case 1 when target is JsonValue:
            {
                string text = numbers[random.Next(numbers.Length)];
                // Bare NaN is not valid JSON and would fail to parse here, so it goes in as a
                // string where a number may be expected.
                if (text == "NaN") text = "\"NaN\"";
                // Parsing keeps the number as written, so 1e999 reaches the loader even though it
                // lies beyond the range of a double.
                Replace(target, JsonNode.Parse(text, documentOptions: readOptions));
                return $"{path} = {text}";
            }
            case 2 when target is JsonValue v && v.GetValueKind() == JsonValueKind.String:
            {
                string text = strings[random.Next(strings.Length)];
                Replace(target, JsonValue.Create(text));
                return $"{path} = \"{text}\"";
            }
            case 3 when target.Parent is JsonObject parent:
            {
                // The name is read while the target is still attached; once removed it has no
                // parent to take a name from.
                string key = target.GetPropertyName();
                parent.Remove(key);
                return $"removed {path}";
            }
            case 4 when target.Parent is JsonArray array:
            {
                // Copies of an element: a file that grew by copy and paste.
                int copies = random.Next(1, 40);
                int at = array.IndexOf(target);
                // A node can have only one parent, so each insertion needs its own clone. The
                // upper bound of Next is exclusive: 1 to 39 copies join the original.
                for (int i = 0; i < copies; i++) array.Insert(at, target.DeepClone());
                return $"{copies} copies of {path}";
            }
            case 5:
            {
                string[] wrong = ["null", "true", "[]", "{}", "\"text\"", "[1, 2]", "[1, 2, 3, 4]", "{ \"ref\": \"Nope\" }"];
                string text = wrong[random.Next(wrong.Length)];
                // The text "null" parses to a null reference, which Replace stores as a JSON null.
                Replace(target, JsonNode.Parse(text));
                return $"{path} = {text}";
            }
            case 6 when target is JsonArray array && array.Count > 0:
            {
                array.RemoveAt(random.Next(array.Count));
                return $"shortened {path}";
            }
            case 7 when target is JsonObject obj:
            {
                string[] keys = ["position", "scale", "rotation", "size", "walkSpeed", "shortSide", "radius", "length", "slope", "prefab", "children"];
                string key = keys[random.Next(keys.Length)];
                string[] values = ["[1e30, 0, 0]", "[0, -3.4e38, 0]", "[1e-45, 1e-45, 1e-45]", "1e20", "1e-45", "-5", "\"Nope\"", "[ { \"name\": \"x\" } ]"];
                string text = values[random.Next(values.Length)];
                // The key may be absent, and then Remove does nothing. Key and value are drawn
                // separately, so "radius" can receive an array and "position" a string.
                obj.Remove(key);
                obj[key] = JsonNode.Parse(text);
                return $"{path}.{key} = {text}";
            }
            case 8 when target is JsonObject obj && target.Parent is JsonArray:
            {
                // An object buried under many levels of children.
                int depth = random.Next(10, 60);
                // The clone has no parent and can go into a new array, while the target stays in
                // place for Replace to find.
                JsonNode wrapped = obj.DeepClone();
                // N0 is the innermost wrapper. Each turn adds an object and an array, so 10 to 59
                // turns deepen the JSON by 20 to 118 levels.
                for (int i = 0; i < depth; i++) wrapped = new JsonObject { ["name"] = $"N{i}", ["children"] = new JsonArray(wrapped) };
                Replace(target, wrapped);
                return $"{path} nested {depth} deep";
            }
            case 9 when target is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False:
            {
                bool b = v.GetValue<bool>();
                Replace(target, JsonValue.Create(!b));
                return $"{path} = {!b}";
            }
        }
        // The chosen damage does not fit the chosen value: drop the value instead, or empty the file.
        if (target.Parent is JsonObject p) { p.Remove(target.GetPropertyName()); return $"removed {path}"; }
        // An array element is taken out altogether, so the elements after it move down by one.
        if (target.Parent is JsonArray a) { a.Remove(target); return $"removed {path}"; }
        if (root is JsonObject r) r.Clear();
        return "emptied the file";
    }

    /// <summary>
    /// Puts a new value at the target's key or index, looked up through its parent, so the target
    /// must still be attached. The new node must not have a parent yet, and null writes a JSON
    /// null. A target without a parent is left alone.
    /// </summary>
    static void Replace(JsonNode target, JsonNode? with)
    {
        switch (target.Parent)
        {
            case JsonObject o: o[target.GetPropertyName()] = with; break;
            case JsonArray a: a[a.IndexOf(target)] = with; break;
        }
    }

    /// <summary>
    /// Lists the nodes with their paths in document order, parents before children, such as
    /// "$.objects[2].position[0]". That fixed order is what lets a random index name the same node
    /// in each run.
    /// </summary>
    static void Collect(JsonNode? node, string path, List<(JsonNode, string)> into)
    {
        // A JSON null is a null reference here, with no parent through which it could be replaced,
        // so it cannot be a target.
        if (node == null) return;
        // The root has no parent and is left out, but its children are still visited.
        if (node.Parent != null) into.Add((node, path));
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o) Collect(v, $"{path}.{k}", into);
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++) Collect(a[i], $"{path}[{i}]", into);
                break;
        }
    }
}
