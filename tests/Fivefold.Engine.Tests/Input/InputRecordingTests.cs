/*
 * Checks the text format of input replays by parsing one valid file, comparing every kind of line
 * with the resulting frames, and writing it back. The failure tests edit or cut that same text and
 * expect an InputRecordingException with a reason. Line numbers and frame counts in them depend on
 * the exact layout of Valid, so a change to it means going through the rows again.
 */
using System.Numerics;
using Fivefold.Engine.Input;

namespace Fivefold.Engine.Tests.Input;

public sealed class InputRecordingTests
{
    /// <summary>
    /// Float fields are the hex bits of a 32-bit float: 3f800000 is 1, 44200000 is 640 and 43b40000
    /// is 360. A line with = repeats the previous frame, and s sets the screen size for the frames
    /// after it.
    /// </summary>
    const string Valid = """
        fivefold-replay 1
        seed 7
        level 5
        settings eyJMZXZlbCI6M30=
        s 1280 720
        3c888889 0 3f800000 0 - -
        =
        3c888889 3f000000 0 3 40,44 0:44200000:43b40000:1,2:3f800000:40000000:1
        h 3 00000000000000ff
        s 640 360
        3c888889 0 0 56 - 0:41200000:41200000:0
        end 4 0123456789abcdef
        """;

    /// <summary>
    /// Line endings are unified so the parsed text is the same whatever endings the source file was
    /// saved with.
    /// </summary>
    static InputRecording Read(string text) => InputRecording.Read(new StringReader(text.ReplaceLineEndings("\n")));

    [Fact]
    public void ValidFile_ReadsBackEveryFrameField_AndWritesTheSameText()
    {
        var rec = Read(Valid);

        Assert.Equal(7, rec.Seed);
        Assert.Equal(5, rec.Level);
        Assert.Equal("{\"Level\":3}", System.Text.Encoding.UTF8.GetString(rec.Settings!));
        Assert.Equal(4, rec.Frames.Count);
        // Frame 1 is the = line, so its stick must equal that of frame 0.
        Assert.Equal(new Vector2(0f, 1f), rec.Frames[1].Stick);
        var third = rec.Frames[2];
        Assert.True(third.South && third.Hover);
        // Key 41 lies between the two listed keys and must stay up: the field is a list, not a
        // range.
        Assert.True(third.Keys[40] && third.Keys[44] && !third.Keys[41]);
        Assert.Equal(new Vector2(640f, 360f), third.Positions[0]);
        Assert.True(third.Pressed[0] && third.Pressed[2] && !third.Pressed[1]);
        Assert.Equal((640, 360), (rec.Frames[3].ScreenWidth, rec.Frames[3].ScreenHeight));
        Assert.False(rec.Frames[3].Pressed[0]);
        // The gamepad's start button (the pause key) rides in the flags beside south and hover.
        Assert.True(rec.Frames[3].Start && rec.Frames[3].Hover && !rec.Frames[3].South);
        Assert.False(third.Start);
        // So do the pad's arrows: 16 down, 64 right.
        Assert.Equal([false, true, false, true], rec.Frames[3].Dpad);
        Assert.All(third.Dpad, d => Assert.False(d));
        // The key is the number on the h line, which equals the count of frames that came before
        // it.
        Assert.Equal(0xffUL, rec.Checkpoints[3]);
        Assert.Equal(0x0123456789abcdefUL, rec.FinalHash);
        var written = new StringWriter { NewLine = "\n" };
        rec.Write(written);
        // The raw string ends without a line break while Write ends its last line with one, hence
        // the added "\n".
        Assert.Equal(Valid.ReplaceLineEndings("\n") + "\n", written.ToString());
    }

    [Theory]
    [InlineData("fivefold-replay 1", "hello", 1, "not a Fivefold replay file")]
    [InlineData("fivefold-replay 1", "fivefold-replay 2", 1, "format version '2'")]
    [InlineData("seed 7", "seed seven", 2, "seed 'seven' is not a whole number")]
    [InlineData("level 5", "level -3", 3, "level is negative")]
    [InlineData("settings eyJMZXZlbCI6M30=", "settings ###", 4, "not base64")]
    [InlineData("s 1280 720", "s 0 720", 5, "out of range")]
    [InlineData("3c888889 0 3f800000 0 - -", "3c888889 0 3f800000 0 -", 6, "6 fields")]
    [InlineData("3c888889 0 3f800000 0 - -", "3c888889 zz 3f800000 0 - -", 6, "stick x 'zz'")]
    [InlineData("3c888889 0 3f800000 0 - -", "7fc00000 0 3f800000 0 - -", 6, "not finite")]
    [InlineData("3c888889 0 3f800000 0 - -", "3c888889 0 3f800000 80 - -", 6, "flags '80'")]
    [InlineData("40,44", "40,999", 8, "key 999 does not exist")]
    [InlineData("2:3f800000:40000000:1", "12:3f800000:40000000:1", 8, "pointer 12 does not exist")]
    [InlineData("h 3 00000000000000ff", "h 2 00000000000000ff", 9, "hash for frame 2 follows frame 3")]
    [InlineData("end 4 0123456789abcdef", "end 5 0123456789abcdef", 12, "counts 5 frames but the file holds 4")]
    [InlineData("end 4 0123456789abcdef", "end 4 0123", 12, "not 16 hex digits")]
    public void DamagedFile_IsRefusedWithTheLineAndReason(string original, string damaged, int line, string reason)
    {
        var e = Assert.Throws<InputRecordingException>(() => Read(Valid.Replace(original, damaged)));
        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Reason);
    }

    [Theory]
    [InlineData(5, "ends where the end line should be")]  // cut after the screen line
    [InlineData(2, "ends where the level should be")]
    public void FileCutShort_IsRefused(int keptLines, string reason)
    {
        // The cut falls between whole lines, so the lines that remain are valid and only the
        // missing rest can cause the refusal.
        string cut = string.Join("\n", Valid.ReplaceLineEndings("\n").Split('\n').Take(keptLines));
        var e = Assert.Throws<InputRecordingException>(() => Read(cut));
        Assert.Contains(reason, e.Reason);
    }

    [Fact]
    public void RepeatBeforeAnyFrame_AndAFrameBeforeTheScreenSize_AreRefused()
    {
        // The first frame becomes a repeat, which has nothing to copy.
        Assert.Contains("none came before", Assert.Throws<InputRecordingException>(() => Read(Valid.Replace("3c888889 0 3f800000 0 - -\n=", "=\n="))).Reason);
        // The later s line can't help, as frames come before it.
        Assert.Contains("before the screen size", Assert.Throws<InputRecordingException>(() => Read(Valid.Replace("s 1280 720\n", ""))).Reason);
    }
}
