/*
 * Converts a played run between input snapshots, a list of frames in memory and line-based text.
 * Write puts out the header, a screen line where the size changes, the frames with their
 * checkpoints, and the end line; Read takes the same structure back and throws
 * InputRecordingException at the first line that does not fit. InputRecorder streams the same
 * format through WriteHeader and Frame.Line without building a recording, so a change of layout
 * has to be made in Write, the recorder and Read together.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Fivefold.Engine.Input;

/// <summary>
/// A recorded run: what it started from (seed, build index, the stored settings) and every
/// frame's real frame time, screen size and raw input, with world hashes to check a replay
/// against. Stored as text, one line per frame; a frame equal to the one before is one "=".
/// <code>
/// fivefold-replay 1
/// seed 1
/// level 5
/// settings eyJMZXZlbCI6M30=      (the settings file in base64, or "-")
/// s 1280 720                     (the screen size, before the first frame and when it changes)
/// 3c888889 0 3f800000 0 - -      (dt, stick x, stick y as float bits; flags 1 south, 2 hover, 4 start, 8/16/32/64 pad up/down/left/right; keys; pointers)
/// =
/// 3c888889 0 3f800000 2 44 0:44200000:43b40000:1
/// h 100 6d548e14dce0caa9         (the world hash after frame 100)
/// end 3000 afc88ebb738505e5      (the frame count and the world hash after the last frame)
/// </code>
/// </summary>
public sealed class InputRecording
{
    public const string Magic = "fivefold-replay";
    /// <summary>
    /// Read accepts only this exact number in the header, so raising it makes existing files
    /// unreadable, and changing the layout without raising it lets old files be misread.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>A world hash is stored after every this many frames.</summary>
    public const int CheckpointEvery = 100;

    public int Seed { get; set; }
    public int? Level { get; set; }
    public byte[]? Settings { get; set; }
    public List<Frame> Frames { get; } = new();
    /// <summary>
    /// Keyed by the number of frames played, not the list index: the hash taken after Frames[99] is
    /// under 100. Write skips keys beyond the frame count.
    /// </summary>
    public Dictionary<int, ulong> Checkpoints { get; } = new();
    public ulong FinalHash { get; set; }

    /// <summary>One frame's input as the backend gave it.</summary>
    public sealed class Frame
    {
        public float DeltaTime;
        public int ScreenWidth, ScreenHeight;
        public Vector2 Stick;
        public bool South, Hover, Start;
        public readonly bool[] Dpad = new bool[4];
        /// <summary>
        /// Indexed by the numeric value of Key, and those numbers go into the file, so renumbering
        /// Key changes what existing recordings press.
        /// </summary>
        public readonly bool[] Keys = new bool[InputSnapshot.KeyCount];
        public readonly Vector2[] Positions = new Vector2[InputSnapshot.MaxPointers];
        public readonly bool[] Pressed = new bool[InputSnapshot.MaxPointers];

        /// <summary>
        /// Copies the values out, so the snapshot can be reused for the next frame. DeltaTime and
        /// the screen size are not in the snapshot and stay as they were; the caller sets them.
        /// </summary>
        public void CopyFrom(InputSnapshot s)
        {
            Stick = s.GamepadStick;
            South = s.GamepadSouth;
            Start = s.GamepadStart;
            Array.Copy(s.GamepadDpad, Dpad, Dpad.Length);
            Hover = s.HasHoverPointer;
            for (int i = 0; i < Keys.Length; i++) Keys[i] = s.IsKeyDown((Key)i);
            Array.Copy(s.PointerPositions, Positions, Positions.Length);
            Array.Copy(s.PointerPressed, Pressed, Pressed.Length);
        }

        /// <summary>
        /// Overwrites every key, pad and pointer value CopyFrom takes, so nothing held in an
        /// earlier frame lingers. The frame time and screen size have to be applied by the caller.
        /// </summary>
        public void CopyTo(InputSnapshot s)
        {
            s.GamepadStick = Stick;
            s.GamepadSouth = South;
            s.GamepadStart = Start;
            Array.Copy(Dpad, s.GamepadDpad, Dpad.Length);
            s.HasHoverPointer = Hover;
            for (int i = 0; i < Keys.Length; i++) s.SetKey((Key)i, Keys[i]);
            Array.Copy(Positions, s.PointerPositions, Positions.Length);
            Array.Copy(Pressed, s.PointerPressed, Pressed.Length);
        }

        int DpadFlags()
        {
            int flags = 0;
            // Bits 0 to 2 belong to South, Hover and Start, so direction d takes bit 3 + d:
            // entries 1 and 3 give 16 | 64 = 0x50, and with South held the field reads "51".
            for (int d = 0; d < Dpad.Length; d++) if (Dpad[d]) flags |= 8 << d;
            return flags;
        }

        /// <summary>The frame's line; only pressed pointers and the hovering mouse keep their positions.</summary>
        public string Line()
        {
            var b = new StringBuilder(64);
            b.Append(Hex(DeltaTime)).Append(' ').Append(Hex(Stick.X)).Append(' ').Append(Hex(Stick.Y)).Append(' ')
             .Append(((South ? 1 : 0) | (Hover ? 2 : 0) | (Start ? 4 : 0) | DpadFlags()).ToString("x", CultureInfo.InvariantCulture)).Append(' ');
            int n = 0;
            for (int i = 0; i < Keys.Length; i++)
                if (Keys[i]) b.Append(n++ == 0 ? "" : ",").Append(i.ToString(CultureInfo.InvariantCulture));
            // An empty list still needs a mark, because ParseFrame splits at single spaces and
            // insists on six fields.
            if (n == 0) b.Append('-');
            b.Append(' ');
            n = 0;
            for (int i = 0; i < Positions.Length; i++)
            {
                // An idle pointer's position is dropped, so its movement alone does not stop a
                // frame from shortening to "=". It reads back as (0, 0). Pointer 0 is the
                // exception: while hovering it is kept with a final 0 for not pressed.
                if (!Pressed[i] && !(i == 0 && Hover)) continue;
                b.Append(n++ == 0 ? "" : ",").Append(i.ToString(CultureInfo.InvariantCulture)).Append(':')
                 .Append(Hex(Positions[i].X)).Append(':').Append(Hex(Positions[i].Y)).Append(':').Append(Pressed[i] ? '1' : '0');
            }
            if (n == 0) b.Append('-');
            return b.ToString();
        }
    }

    public void Write(TextWriter w)
    {
        WriteHeader(w, Seed, Level, Settings);
        string? last = null;
        // No valid screen is 0 wide, so the first frame brings out a screen line, which Read
        // demands before any frame.
        int width = 0, height = 0;
        for (int i = 0; i < Frames.Count; i++)
        {
            var f = Frames[i];
            if (f.ScreenWidth != width || f.ScreenHeight != height)
            {
                width = f.ScreenWidth;
                height = f.ScreenHeight;
                w.WriteLine(FormattableString.Invariant($"s {width} {height}"));
                // Forgetting the last line makes the first frame at a new size appear in full, as
                // InputRecorder does too.
                last = null;
            }
            string line = f.Line();
            w.WriteLine(line == last ? "=" : line);
            last = line;
            // Frame i is the (i + 1)th played, and its hash has to follow it directly: Read
            // compares the number with the frames read so far.
            if (Checkpoints.TryGetValue(i + 1, out ulong h)) w.WriteLine(FormattableString.Invariant($"h {i + 1} {h:x16}"));
        }
        w.WriteLine(FormattableString.Invariant($"end {Frames.Count} {FinalHash:x16}"));
    }

    internal static void WriteHeader(TextWriter w, int seed, int? level, byte[]? settings)
    {
        w.WriteLine(FormattableString.Invariant($"{Magic} {FormatVersion}"));
        w.WriteLine(FormattableString.Invariant($"seed {seed}"));
        w.WriteLine(level is int l ? FormattableString.Invariant($"level {l}") : "level -");
        // "-" is not a base64 character, so absent settings cannot be confused with stored ones;
        // an empty array leaves nothing after the space and reads back as empty, not null.
        w.WriteLine(settings != null ? "settings " + Convert.ToBase64String(settings) : "settings -");
    }

    /// <summary>Reads a recording; a file that is not one, or is damaged or cut short, throws with the line and the reason.</summary>
    public static InputRecording Read(TextReader r)
    {
        var rec = new InputRecording();
        int lineNo = 0;
        string Next(string what)
        {
            // Counted before reading, so a file that is cut short is reported at the line that is
            // missing.
            lineNo++;
            return r.ReadLine() ?? throw new InputRecordingException(lineNo, $"the file ends where {what} should be");
        }
        string magic = Next("the header");
        if (magic != FormattableString.Invariant($"{Magic} {FormatVersion}"))
            throw new InputRecordingException(lineNo, magic.StartsWith(Magic + " ", StringComparison.Ordinal)
                ? $"format version '{magic[(Magic.Length + 1)..]}' is not {FormatVersion}" : "not a Fivefold replay file");
        // Arguments are evaluated left to right, so Next has already advanced lineNo when it is
        // passed on; reading it earlier would name the line before.
        rec.Seed = ParseInt(Field(Next("the seed"), "seed", lineNo), lineNo, "seed");
        string level = Field(Next("the level"), "level", lineNo);
        rec.Level = level == "-" ? null : ParseInt(level, lineNo, "level");
        // Comparing null with 0 gives false, so a "-" level passes.
        if (rec.Level < 0) throw new InputRecordingException(lineNo, "the level is negative");
        string settings = Field(Next("the settings"), "settings", lineNo);
        if (settings != "-")
        {
            try { rec.Settings = Convert.FromBase64String(settings); }
            catch (FormatException) { throw new InputRecordingException(lineNo, "the settings are not base64"); }
        }

        int width = 0, height = 0;
        Frame? previous = null;
        while (true)
        {
            // The line's start decides its kind. Neither "s" nor "h" is a hex digit and "end"
            // contains an "n", so a frame line, which opens with hex digits or is "=", cannot be
            // taken for one of these.
            string line = Next("the end line");
            if (line.StartsWith("end ", StringComparison.Ordinal))
            {
                var parts = line.Split(' ');
                if (parts.Length != 3) throw new InputRecordingException(lineNo, "the end line needs a frame count and a hash");
                int count = ParseInt(parts[1], lineNo, "frame count");
                // Catches frame lines lost or doubled in the middle of the file, which would
                // otherwise read as a valid shorter or longer run.
                if (count != rec.Frames.Count) throw new InputRecordingException(lineNo, $"the end line counts {count} frames but the file holds {rec.Frames.Count}");
                rec.FinalHash = ParseHash(parts[2], lineNo);
                lineNo++;
                // The file may stop here or go on with an empty line.
                if (r.ReadLine() is { } extra && extra.Length > 0) throw new InputRecordingException(lineNo, "text after the end line");
                return rec;
            }
            if (line.StartsWith("s ", StringComparison.Ordinal))
            {
                var parts = line.Split(' ');
                if (parts.Length != 3) throw new InputRecordingException(lineNo, "a screen line needs a width and a height");
                width = ParseInt(parts[1], lineNo, "screen width");
                height = ParseInt(parts[2], lineNo, "screen height");
                if (width < 1 || height < 1 || width > 65536 || height > 65536) throw new InputRecordingException(lineNo, $"screen size {width}x{height} is out of range");
                continue;
            }
            if (line.StartsWith("h ", StringComparison.Ordinal))
            {
                var parts = line.Split(' ');
                if (parts.Length != 3) throw new InputRecordingException(lineNo, "a hash line needs a frame and a hash");
                int frame = ParseInt(parts[1], lineNo, "hash frame");
                if (frame != rec.Frames.Count) throw new InputRecordingException(lineNo, $"a hash for frame {frame} follows frame {rec.Frames.Count}");
                rec.Checkpoints[frame] = ParseHash(parts[2], lineNo);
                continue;
            }
            if (width == 0) throw new InputRecordingException(lineNo, "a frame comes before the screen size");
            Frame f;
            if (line == "=")
            {
                if (previous == null) throw new InputRecordingException(lineNo, "'=' repeats a frame but none came before");
                // A fresh copy gives each entry its own arrays, so changing one frame later leaves
                // its repeats alone.
                f = new Frame();
                Copy(previous, f);
            }
            else f = ParseFrame(line, lineNo);
            f.ScreenWidth = width;
            f.ScreenHeight = height;
            rec.Frames.Add(f);
            previous = f;
        }
    }

    /// <summary>
    /// Leaves out the screen size, which Read sets from the latest screen line for repeated and
    /// parsed frames alike.
    /// </summary>
    static void Copy(Frame from, Frame to)
    {
        to.DeltaTime = from.DeltaTime;
        to.Stick = from.Stick;
        to.South = from.South;
        to.Hover = from.Hover;
        to.Start = from.Start;
        Array.Copy(from.Dpad, to.Dpad, to.Dpad.Length);
        Array.Copy(from.Keys, to.Keys, to.Keys.Length);
        Array.Copy(from.Positions, to.Positions, to.Positions.Length);
        Array.Copy(from.Pressed, to.Pressed, to.Pressed.Length);
    }

    static Frame ParseFrame(string line, int lineNo)
    {
        var parts = line.Split(' ');
        if (parts.Length != 6) throw new InputRecordingException(lineNo, $"a frame line has 6 fields, this one {parts.Length}");
        var f = new Frame
        {
            DeltaTime = ParseFloat(parts[0], lineNo, "frame time"),
            Stick = new Vector2(ParseFloat(parts[1], lineNo, "stick x"), ParseFloat(parts[2], lineNo, "stick y")),
        };
        if (!(f.DeltaTime >= 0f)) throw new InputRecordingException(lineNo, "the frame time is negative or not a number");
        // Eight hex digits can set the sign bit, but the mask refuses any bit above the seven
        // known ones, negative values included.
        if (!int.TryParse(parts[3], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int flags) || (flags & ~0x7f) != 0)
            throw new InputRecordingException(lineNo, $"flags '{parts[3]}' are not 0 to 7f");
        f.South = (flags & 1) != 0;
        f.Hover = (flags & 2) != 0;
        f.Start = (flags & 4) != 0;
        for (int d = 0; d < f.Dpad.Length; d++) f.Dpad[d] = (flags & (8 << d)) != 0;
        if (parts[4] != "-")
            foreach (var k in parts[4].Split(','))
            {
                int key = ParseInt(k, lineNo, "key");
                if (key < 0 || key >= f.Keys.Length) throw new InputRecordingException(lineNo, $"key {key} does not exist");
                f.Keys[key] = true;
            }
        if (parts[5] != "-")
            foreach (var p in parts[5].Split(','))
            {
                var q = p.Split(':');
                if (q.Length != 4) throw new InputRecordingException(lineNo, $"pointer '{p}' is not index:x:y:pressed");
                int i = ParseInt(q[0], lineNo, "pointer");
                if (i < 0 || i >= InputSnapshot.MaxPointers) throw new InputRecordingException(lineNo, $"pointer {i} does not exist");
                // Pointers the line does not list keep position (0, 0) and stay unpressed; if an
                // index is listed twice, the later entry wins.
                f.Positions[i] = new Vector2(ParseFloat(q[1], lineNo, "pointer x"), ParseFloat(q[2], lineNo, "pointer y"));
                if (q[3] is not ("0" or "1")) throw new InputRecordingException(lineNo, $"pointer {i} is neither pressed (1) nor up (0)");
                f.Pressed[i] = q[3] == "1";
            }
        return f;
    }

    static string Field(string line, string name, int lineNo)
    {
        if (!line.StartsWith(name + " ", StringComparison.Ordinal)) throw new InputRecordingException(lineNo, $"expected '{name} ...'");
        return line[(name.Length + 1)..];
    }

    /// <summary>
    /// Allows a leading sign but no spaces or group separators, whatever the machine's culture.
    /// Range checks are left to the caller.
    /// </summary>
    static int ParseInt(string s, int lineNo, string what) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v
            : throw new InputRecordingException(lineNo, $"{what} '{s}' is not a whole number");

    static float ParseFloat(string s, int lineNo, string what)
    {
        // The length is checked separately because TryParse would accept extra leading zeros.
        // Shorter text is fine, since Hex does not pad: "0" is 0f.
        if (s.Length > 8 || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
            throw new InputRecordingException(lineNo, $"{what} '{s}' is not a float's 8 hex digits");
        float v = BitConverter.UInt32BitsToSingle(bits);
        if (!float.IsFinite(v)) throw new InputRecordingException(lineNo, $"{what} is not finite");
        return v;
    }

    /// <summary>
    /// Hashes are written with x16, which pads with zeros, so a shorter one means damage.
    /// </summary>
    static ulong ParseHash(string s, int lineNo) =>
        s.Length == 16 && ulong.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong h) ? h
            : throw new InputRecordingException(lineNo, $"hash '{s}' is not 16 hex digits");

    /// <summary>
    /// Writes the bits rather than a decimal, so the value comes back exactly: 1f becomes
    /// "3f800000". Negative zero gives "80000000", so it does not count as equal to 0 when lines
    /// are compared.
    /// </summary>
    static string Hex(float f) => BitConverter.SingleToUInt32Bits(f).ToString("x", CultureInfo.InvariantCulture);
}

/// <summary>A replay file that is not one, or is damaged: names the line and what is wrong with it.</summary>
public sealed class InputRecordingException(int line, string reason) : Exception($"line {line}: {reason}")
{
    public int Line { get; } = line;
    public string Reason { get; } = reason;
}
