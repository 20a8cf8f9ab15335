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
        var blocks = doc.Split("```jsonc").Skip(1).Select(b => b[..b.IndexOf("```", StringComparison.Ordinal)]).ToList();
        Assert.Equal(2, blocks.Count);
        var content = GameContent.CreateRegistry(GameContent.DefaultRoot);

        var runtime = new Runtime(1);
        var roots = SceneFile.Build(runtime, content, "docs/levels.md (level)", blocks[0]);
        runtime.Tick(1f / 60f);
        Assert.Contains(roots, r => r.Name == "Course");

        content.RegisterPrefabText("DocAxe", "docs/levels.md (prefab)", blocks[1]);
        var axe = content.Prefabs.Get("DocAxe").Instantiate(new Runtime(1));
        Assert.Equal("AxeTrap", axe.Name);
    }

    static string FindDoc()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "docs", "levels.md");
            if (File.Exists(path)) return File.ReadAllText(path);
        }
        throw new FileNotFoundException("docs/levels.md is not above the test's folder");
    }
}
