using Fivefold.Engine.Storage;

namespace Fivefold.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    const string Home = "/home/player";

    [Theory]
    [InlineData("/tmp/mydata", "/xdg", "/tmp/mydata")]
    [InlineData(null, "/xdg/data", "/xdg/data/fivefold")]
    [InlineData(null, "relative/xdg", "/home/player/.local/share/fivefold")] // ignored: not absolute
    [InlineData(null, "", "/home/player/.local/share/fivefold")]
    [InlineData(null, null, "/home/player/.local/share/fivefold")]
    [InlineData("  ", null, "/home/player/.local/share/fivefold")]
    public void Resolve_PrefersTheOption_ThenXdgDataHome_ThenTheHomeFolder(string? option, string? xdg, string expected)
    {
        string? Environment(string name) => name == "XDG_DATA_HOME" ? xdg : null;
        Assert.Equal(expected, DataFolder.Resolve(option, Environment, Home));
    }

    [Fact]
    public void Resolve_MakesARelativeOptionAbsolute()
    {
        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve("saves", _ => null, Home));
    }
}
