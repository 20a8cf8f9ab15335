/*
 * Exercises KeyValueStore against real files: typed values, saving by replacement, and what
 * happens to a file that cannot be read. A store reads its file when constructed and writes only
 * on Save, so the tests change one store, save it, then open a second on the same path to see what
 * reached the disk. The fixed clock makes the names of set-aside files predictable, and the shared
 * logger is captured wherever a warning or error is part of the expected behaviour.
 */
using System.Text;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Storage;

namespace Fivefold.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// Fixed so that AsidePath can spell out the expected stamp: 2 January 2025, 03:04:05 becomes
    /// 20250102-030405.
    /// </summary>
    static readonly DateTime Now = new(2025, 1, 2, 3, 4, 5);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Guid gives each case its
    /// own folder and parallel runs cannot collide.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "fivefold-store-tests-" + Guid.NewGuid().ToString("N"));
    readonly string path;
    readonly Logger log = new() { ConsoleEnabled = false };

    public KeyValueStoreTests()
    {
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, "settings.json");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each call builds a new store that reads the file again, so values seen through it came from
    /// disk and not from another store's memory.
    /// </summary>
    KeyValueStore Open() => new(path, () => Now, log);

    string AsidePath(string suffix = "") => path + ".damaged-20250102-030405" + suffix;

    [Fact]
    public void SavedValues_ReadBackExactly_InANewStore()
    {
        var store = Open();
        store.SetInt("Level", 7);
        store.SetInt("min", int.MinValue);
        store.SetFloat("tenth", 0.1f);
        store.SetFloat("tiny", float.Epsilon);
        store.SetFloat("negative zero", -0f);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("text", "quote \" backslash \\ newline \n ünïcödé");
        store.SetString("", "empty key");
        Assert.True(store.Save());

        var reread = Open();
        Assert.Equal(7, reread.GetInt("Level"));
        Assert.Equal(int.MinValue, reread.GetInt("min"));
        // Comparing bits demands an exact round trip; a value that lost its last digit in the text
        // form would fail here.
        Assert.Equal(BitConverter.SingleToInt32Bits(0.1f), BitConverter.SingleToInt32Bits(reread.GetFloat("tenth")));
        Assert.Equal(float.Epsilon, reread.GetFloat("tiny"));
        // Negative zero equals positive zero, so only the sign tells them apart. The default of 1
        // makes a missing key fail as well.
        Assert.True(float.IsNegative(reread.GetFloat("negative zero", 1f)));
        Assert.True(float.IsNaN(reread.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reread.GetFloat("inf"));
        Assert.Equal("quote \" backslash \\ newline \n ünïcödé", reread.GetString("text"));
        Assert.Equal("empty key", reread.GetString(""));
        Assert.Null(reread.SetAsidePath);
        Assert.False(reread.HasUnsavedChanges);
    }

    [Fact]
    public void Reading_AnAbsentKeyOrOneOfAnotherType_GivesTheDefault()
    {
        var store = Open();
        store.SetInt("Level", 3);
        store.SetString("name", "hand");
        Assert.Equal(1, store.GetInt("missing", 1));
        Assert.Equal(0, store.GetInt("missing"));
        // The key holds the int 3, yet a float read gives the default 2.5 and not 3: values are
        // not converted between types.
        Assert.Equal(2.5f, store.GetFloat("Level", 2.5f));
        Assert.Equal("none", store.GetString("Level", "none"));
        Assert.Equal(9, store.GetInt("name", 9));
        // A new type replaces the old value under the same key.
        store.SetFloat("Level", 0.5f);
        Assert.True(store.HasKey("Level"));
        Assert.Equal(-1, store.GetInt("Level", -1));
        Assert.Equal(0.5f, store.GetFloat("Level"));
    }

    [Fact]
    public void DeleteKey_AndDeleteAll_ArePersistedBySave()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.Save();
        Assert.True(store.DeleteKey("a"));
        // The result tells whether a key was removed, so the second delete of "a" reports false.
        Assert.False(store.DeleteKey("a"));
        Assert.False(store.HasKey("a"));
        store.Save();
        // Sorted before comparing, so the test does not depend on the order in which the store
        // lists its keys.
        Assert.Equal(new[] { "b", "c" }, Open().Keys.Order());

        store.DeleteAll();
        Assert.Empty(store.Keys);
        store.Save();
        Assert.Empty(Open().Keys);
    }

    [Fact]
    public void AMissingFile_GivesAnEmptyStore_AndIsWrittenOnlyOnSave_IntoANewFolder()
    {
        string deep = Path.Combine(folder, "a", "b", "settings.json");
        using var capture = log.Capture();
        var store = new KeyValueStore(deep, log);
        Assert.Empty(store.Keys);
        // A missing file is the normal first start, so nothing at all may be logged, unlike for a
        // damaged one.
        Assert.Empty(capture.Lines);
        Assert.True(store.Save()); // nothing to write yet
        Assert.False(File.Exists(deep));
        store.SetInt("Level", 2);
        Assert.True(store.HasUnsavedChanges);
        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, new KeyValueStore(deep, log).GetInt("Level"));
    }

    [Fact]
    public void Save_ReplacesTheFileByRename_SoAReaderOfTheOldFileSeesItWhole()
    {
        var store = Open();
        store.SetString("v", "old");
        store.Save();
        byte[] before = File.ReadAllBytes(path);

        // Sharing Delete as well as ReadWrite lets the file be replaced while this handle is open;
        // on Windows the rename would otherwise be refused.
        using var oldReader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        store.SetString("v", new string('n', 10_000));
        Assert.True(store.Save());

        // Written in place, the open handle would see the new bytes; replaced by rename, it keeps the old file.
        using var copy = new MemoryStream();
        oldReader.CopyTo(copy);
        Assert.Equal(before, copy.ToArray());
        Assert.Equal(10_000, Open().GetString("v").Length);
        // The settings file must be the only one left, which proves the temporary file was renamed
        // and not copied.
        Assert.Equal(new[] { path }, Directory.GetFiles(folder));
    }

    [Fact]
    public void AFailedSave_LeavesTheFileUnchanged_AndKeepsTheValuesInMemory()
    {
        var store = Open();
        store.SetInt("Level", 1);
        store.Save();
        byte[] before = File.ReadAllBytes(path);
        // The temporary file cannot be created where a folder stands.
        Directory.CreateDirectory(path + ".tmp");

        // Capture starts after the good save, so the single error counted below belongs to the
        // failed one.
        using var capture = log.Capture();
        store.SetInt("Level", 2);
        Assert.False(store.Save());

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(2, store.GetInt("Level"));
        Assert.True(store.HasUnsavedChanges);
        var error = Assert.Single(capture.OfLevel(LogLevel.Error));
        Assert.Contains(path, error.Message);

        // Once the obstacle is gone, Save succeeds without another SetInt, because the failed
        // attempt left the changes marked as unsaved.
        Directory.Delete(path + ".tmp");
        Assert.True(store.Save());
        Assert.Equal(2, Open().GetInt("Level"));
    }

    /// <summary>
    /// Each row breaks the format in its own way: bad JSON, a root that is not an object, a missing
    /// or unknown format number, missing values, or a bad entry. The numbers sit just outside their
    /// types: 2147483648 is one more than int.MaxValue, and 1e39 is beyond the largest float, about
    /// 3.4e38. Repeating a key or giving one key two types also counts as damage.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"format\": 1}")]
    [InlineData("{\"values\": {}}")]
    [InlineData("{\"format\": 2, \"values\": {}}")]
    [InlineData("{\"format\": 1, \"values\": {\"Level\": 3}}")]
    [InlineData("{\"format\": 1, \"values\": {\"Level\": {\"int\": 1.5}}}")]
    [InlineData("{\"format\": 1, \"values\": {\"Level\": {\"int\": 2147483648}}}")]
    [InlineData("{\"format\": 1, \"values\": {\"Level\": {\"int\": 1, \"float\": 2}}}")]
    [InlineData("{\"format\": 1, \"values\": {\"Level\": {}}}")]
    [InlineData("{\"format\": 1, \"values\": {\"x\": {\"float\": 1e39}}}")]
    [InlineData("{\"format\": 1, \"values\": {\"x\": {\"float\": \"much\"}}}")]
    [InlineData("{\"format\": 1, \"values\": {\"x\": {\"text\": \"a\"}}}")]
    [InlineData("{\"format\": 1, \"values\": {\"a\": {\"int\": 1}, \"a\": {\"int\": 2}}}")]
    [InlineData("{\"format\": 1, \"values\": {\"ok\": {\"int\": 1}, \"bad\": {\"string\": 5}}}")]
    public void ADamagedFile_IsMovedAsideIntact_WithAWarningNamingBothPaths_AndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(path, content);
        using var capture = log.Capture();
        var store = Open();

        // One bad entry rejects the whole file: in the last row "ok" is valid by itself, but it is
        // not kept either.
        Assert.Empty(store.Keys);
        Assert.Equal(AsidePath(), store.SetAsidePath);
        Assert.False(File.Exists(path));
        Assert.Equal(content, File.ReadAllText(AsidePath()));
        var warning = Assert.Single(capture.OfLevel(LogLevel.Warning));
        Assert.Contains(path, warning.Message);
        Assert.Contains(AsidePath(), warning.Message);

        // Play goes on with defaults, and the next save neither fails nor touches the set-aside copy.
        store.SetInt("Level", 4);
        Assert.True(store.Save());
        Assert.Equal(4, Open().GetInt("Level"));
        Assert.Equal(content, File.ReadAllText(AsidePath()));
    }

    [Fact]
    public void ASetAsideName_AlreadyTaken_GetsANumber()
    {
        File.WriteAllText(AsidePath(), "earlier damage");
        File.WriteAllText(AsidePath("-2"), "more earlier damage");
        File.WriteAllText(path, "garbage");
        var store = Open();
        // The plain name and "-2" are taken, so numbering goes on to "-3". Both earlier files must
        // keep their text, since they may be the last copy of someone's settings.
        Assert.Equal(AsidePath("-3"), store.SetAsidePath);
        Assert.Equal("garbage", File.ReadAllText(AsidePath("-3")));
        Assert.Equal("earlier damage", File.ReadAllText(AsidePath()));
        Assert.Equal("more earlier damage", File.ReadAllText(AsidePath("-2")));
    }

    [Fact]
    public void ADamagedFile_ThatCannotBeMovedAside_IsNeverSavedOver()
    {
        // Takes the plain name for n = 1 and "-2" to "-100" for the rest, which uses up the names
        // the store will try.
        for (int n = 1; n <= 100; n++) File.WriteAllText(AsidePath(n == 1 ? "" : $"-{n}"), "taken");
        File.WriteAllText(path, "garbage");
        using var capture = log.Capture();
        var store = Open();
        Assert.Null(store.SetAsidePath);
        Assert.NotEmpty(capture.OfLevel(LogLevel.Error));

        store.SetInt("Level", 4);
        // Save must refuse here, because the unreadable file is still in place and writing would
        // destroy its only copy. The new value stays usable in memory.
        Assert.False(store.Save());
        Assert.Equal("garbage", File.ReadAllText(path));
        Assert.Equal(4, store.GetInt("Level"));
    }

    [Fact]
    public void AFolderWhereTheFileShouldBe_IsMovedAsideWithItsContents()
    {
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
        var store = Open();
        // The folder is moved as a whole, so the file inside it turns up under the set-aside name
        // and the settings path is free for a normal save.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(AsidePath(), "inside.txt")));
        store.SetInt("Level", 1);
        Assert.True(store.Save());
        Assert.Equal(1, Open().GetInt("Level"));
    }

    [Fact]
    public void AHandWrittenFile_WithCommentsAndExtraTopLevelFields_IsRead()
    {
        // Encoding.UTF8 makes WriteAllText put a byte order mark first, as some editors do, so the
        // reader must accept that too, besides the comment and the unknown "note" field.
        File.WriteAllText(path, """
            // edited by hand
            {
              "format": 1,
              "note": "anything",
              "values": {
                "Level": { "int": 5 },
                "volume": { "float": 0.75 },
                "big": { "float": "Infinity" },
                "name": { "string": "left hand" }
              }
            }
            """, Encoding.UTF8);
        var store = Open();
        Assert.Null(store.SetAsidePath);
        Assert.Equal(5, store.GetInt("Level"));
        Assert.Equal(0.75f, store.GetFloat("volume"));
        Assert.Equal(float.PositiveInfinity, store.GetFloat("big"));
        Assert.Equal("left hand", store.GetString("name"));
    }

    [Fact]
    public void WritesFromManyThreads_AllArrive()
    {
        var store = Open();
        // All the writes finish before the single Save. A write lost to a race would leave fewer
        // than 500 keys, and k321 checks that values stayed with their own keys.
        Parallel.For(0, 500, i => store.SetInt($"k{i}", i));
        Assert.True(store.Save());
        var reread = Open();
        Assert.Equal(500, reread.Keys.Count);
        Assert.Equal(321, reread.GetInt("k321"));
    }
}
