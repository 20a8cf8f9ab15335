/*
 * Cuts the fenced `jsonc` examples out of docs/levels.md and loads each as the kind of content it
 * shows: a level, a scene with event lists, and a prefab. They are picked by position, so their
 * order and number in the document matter.
 */
using Fivefold.Content;
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;

namespace Fivefold.Game.Tests.Level;

/// <summary>The examples of docs/levels.md are files the game loads, so the document cannot drift from the format.</summary>
public sealed class LevelFormatDocTests
{
    [Fact]
    public void TheDocumentsExamples_LoadWithTheGamesContent()
    {
        var doc = FindDoc();
        // The piece before the first fence is prose and is skipped; each other piece is cut at its
        // closing fence, and a missing one throws.
        var blocks = doc.Split("```jsonc").Skip(1).Select(b => b[..b.IndexOf("```", StringComparison.Ordinal)]).ToList();
        Assert.Equal(3, blocks.Count);
        var content = GameContent.CreateRegistry(GameContent.DefaultRoot);

        var runtime = new Runtime(1);
        var roots = SceneFile.Build(runtime, content, "docs/levels.md (level)", blocks[0]);
        runtime.Tick(1f / 60f);
        Assert.Contains(roots, r => r.Name == "Course");

        // The event list example: its key handler's two listeners bound to a component and an object.
        var eventRuntime = new Runtime(1);
        var eventRoots = SceneFile.Build(eventRuntime, content, "docs/levels.md (event lists)", blocks[1]);
        var keys = eventRoots.Single(r => r.Name == "LampSwitch").GetComponent<global::Fivefold.Game.Devtools.KeyHandler>()!;
        Assert.Equal(2, keys.onKeyDown!.Count);
        Assert.Null(keys.onKeyUp);

        // Registered under a name of its own, while the instance takes its name from the prefab's
        // text.
        content.RegisterPrefabText("DocAxe", "docs/levels.md (prefab)", blocks[2]);
        var axe = content.Prefabs.Get("DocAxe").Instantiate(new Runtime(1));
        Assert.Equal("AxeTrap", axe.Name);
    }

    static string FindDoc()
    {
        // Climbs from the test's output folder until a parent holds the document.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "docs", "levels.md");
            if (File.Exists(path)) return File.ReadAllText(path);
        }
        throw new FileNotFoundException("docs/levels.md is not above the test's folder");
    }
}
