/*
 * Checks how DataFolder picks and prepares the folder for saved data. Resolve is given its
 * environment lookup and home folder as arguments, so those tests never depend on the machine's
 * real variables. Prepare runs against the real file system, inside a scratch folder that is
 * deleted afterwards, and its result is compared by access level, full path and problem text.
 */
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
        // Answers for one variable name and gives null for others, so a lookup under a different
        // name would fall through to the home folder and fail the "/xdg/data" row.
        string? Environment(string name) => name == "XDG_DATA_HOME" ? xdg : null;
        Assert.Equal(expected, DataFolder.Resolve(option, Environment, Home));
    }

    [Fact]
    public void Resolve_MakesARelativeOptionAbsolute()
    {
        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve("saves", _ => null, Home));
    }

    [Theory]
    // the folder given, relative to a scratch folder holding a file "taken"; what Prepare finds; words of its one line
    [InlineData("fresh/data", DataFolderAccess.Writable, null)]
    [InlineData("taken", DataFolderAccess.Unusable, "is a file, not a folder")]
    [InlineData("taken/data", DataFolderAccess.Unusable, "taken is a file, not a folder")]
    [InlineData("taken/deeper/data", DataFolderAccess.Unusable, "taken is a file, not a folder")]
    [InlineData("/sys/fivefold-data", DataFolderAccess.Unusable, "cannot be made")] // a parent nobody may write into
    [InlineData("/sys", DataFolderAccess.ReadOnly, "cannot be written")] // exists, takes no files
    public void Prepare_MakesTheFolder_OrSaysWhyItCannotBeUsed(string folder, DataFolderAccess access, string? problem)
    {
        string scratch = Directory.CreateTempSubdirectory("fivefold-datafolder-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(scratch, "taken"), "a file");
            // Path.Combine drops scratch when the second part is rooted, so the "/sys" rows reach
            // the real system folder while the others stay inside scratch.
            var check = DataFolder.Prepare(Path.Combine(scratch, folder));
            Assert.Equal(access, check.Access);
            Assert.Equal(Path.GetFullPath(Path.Combine(scratch, folder)), check.Path);
            if (problem == null)
            {
                Assert.Null(check.Problem);
                Assert.True(Directory.Exists(check.Path));
                Assert.Empty(Directory.GetFileSystemEntries(check.Path)); // the write test leaves nothing behind
            }
            else
            {
                // For "taken/deeper/data" the message must name both the ancestor that blocks the
                // way and the full folder asked for, on one line.
                Assert.Contains(problem, check.Problem);
                Assert.Contains(check.Path, check.Problem);
                Assert.DoesNotContain("\n", check.Problem);
            }
        }
        finally { Directory.Delete(scratch, true); }
    }
}
