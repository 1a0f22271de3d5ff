using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Zindral.Game.Level;

/// <summary>
/// Parses the decompressed text of a level file. The level map is not standard JSON (its keys are
/// objects), so this is a small hand-written parser over the UTF-8 bytes. It is lenient where
/// files may differ (member order, unknown members, missing members, any JSON number, whitespace)
/// and strict about structure. Nesting is capped so that hostile input cannot exhaust the stack.
/// A level is read a few times a session, each time through ten thousand cells: too few calls for
/// the runtime to optimise the per-cell methods before the load is over, so they are compiled
/// optimised from the first read.
/// </summary>
internal sealed class LevelTextReader
{
    public const int MaxDepth = 64;

    private readonly byte[] text;
    private readonly int end;
    private int pos;
    private int depth;
    // Where the quoted name of the member last read by NextMember starts and ends.
    private int nameStart;
    private int nameEnd;
    private byte[] scratch = new byte[64];
    private readonly List<float> floats = new();
    // Records are never changed once made: cells naming the same entry without parameters share one.
    private readonly Dictionary<(int Category, int Prefab, int Theme), ObjectIDs> plainRecords = new();

    private LevelTextReader(byte[] text, int length)
    {
        this.text = text;
        end = length;
    }

    /// <summary>The level data of a level file's text; throws <see cref="LevelFileException"/>.</summary>
    public static LevelData ReadLevel(byte[] text, int length)
    {
        var reader = new LevelTextReader(text, length);
        LevelData? level = null;
        reader.Document(ref level, null);
        return level ?? throw new LevelFileException("the file has no \"level\" member");
    }

    /// <summary>The top-level members other than "level", exactly as written.</summary>
    public static List<CarriedMember> ReadCarried(byte[] text, int length)
    {
        var reader = new LevelTextReader(text, length);
        var carried = new List<CarriedMember>();
        LevelData? unused = null;
        reader.Document(ref unused, carried);
        return carried;
    }

    /// <summary>
    /// When carried is null, the first "level" member is parsed into level. When a list is given,
    /// no level is built: "level" members are skipped and the others are added to the list in file
    /// order.
    /// </summary>
    private void Document(ref LevelData? level, List<CarriedMember>? carried)
    {
        // A UTF-8 byte order mark is stepped over, since Whitespace does not count it as blank and
        // the check for '{' would fail.
        if (end >= 3 && text[0] == 0xEF && text[1] == 0xBB && text[2] == 0xBF) pos = 3;
        Whitespace();
        if (pos >= end) throw Malformed("the text is empty");
        if (Peek() != '{') throw Malformed("the document is not an object");
        OpenObject();
        var first = true;
        while (NextMember(ref first, out var name))
        {
            // The name is compared before the value is read, because decoding a string inside the
            // level may overwrite the buffer the name lies in.
            var isLevel = name.SequenceEqual("level"u8);
            var rawName = new Range(nameStart, nameEnd);
            var valueStart = pos;
            // The first "level" member counts; later ones are skipped like any other member.
            if (isLevel && carried is null && level is null) level = LevelValue();
            else SkipValue();
            // SkipValue stops right behind the value, so valueStart..pos holds no blanks around
            // it. For "a" : 1 , the name is kept with its quotation marks and the value is the
            // single byte 1. Slicing an array with a range copies, so the carried member does not
            // hold on to the text.
            if (carried is not null && !isLevel)
                carried.Add(new CarriedMember(text[rawName], text[valueStart..pos]));
        }
        Whitespace();
        if (pos != end) throw Malformed("unexpected text after the end of the document");
    }

    // ---- the level member -------------------------------------------------------------------

    private LevelData LevelValue()
    {
        if (Peek() != '{') throw Malformed("the \"level\" member is not an object");
        OpenObject();
        var first = true;
        // Member order matters here, unlike in the other objects: "__type" must come first and
        // "value" second, so the type is confirmed before the map is parsed.
        if (!NextMember(ref first, out var name)) throw new LevelFileException("the level has no \"__type\" member");
        if (!name.SequenceEqual("__type"u8)) throw new LevelFileException("the level does not start with its \"__type\" member");
        if (Peek() != '"') throw Malformed("\"__type\" is not a string");
        var type = ReadString();
        if (!type.SequenceEqual(levelTypeNameBytes))
            throw new LevelFileException("the level's \"__type\" is not the level map type");
        if (!NextMember(ref first, out name) || !name.SequenceEqual("value"u8))
            throw new LevelFileException("the level has no \"value\" member right after \"__type\"");
        // The loop after the map does more than ignore extra members: the NextMember call that
        // returns false also consumes the closing brace and lowers depth.
        var level = LevelMap();
        while (NextMember(ref first, out _)) SkipValue();
        return level;
    }

    /// <summary>
    /// Encoded once, so that the type name can be compared as bytes without building a string for
    /// each file.
    /// </summary>
    private static readonly byte[] levelTypeNameBytes = Encoding.UTF8.GetBytes(LevelFile.LevelTypeName);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private LevelData LevelMap()
    {
        if (Peek() != '{') throw Malformed("the level map is not an object");
        OpenObject();
        // Sized for the cells the rest of the text can hold in the usual layout, so the map is not
        // copied over and over while a full level fills it.
        var level = new LevelData((int)Math.Min(LevelLimits.MaxCells, (end - pos) / BytesPerCellUsually + 1));
        long records = 0;
        Whitespace();
        if (Peek() == '}')
        {
            CloseObject();
            return level;
        }
        while (true)
        {
            if (Peek() != '{') throw Malformed("a level map key is not a cell object");
            var cell = Cell();
            LevelLimits.CheckCell(cell);
            Whitespace();
            Expect((byte)':');
            Whitespace();
            if (Peek() != '{') throw Malformed("a cell's contents are not an object");
            // A repeated cell replaces the earlier contents and keeps the earlier position.
            var contents = Contents();
            level[cell] = contents;
            records += contents.identifiersList.Count;
            LevelLimits.CheckSize(level.Count, records);
            Whitespace();
            if (Peek() == ',')
            {
                pos++;
                Whitespace();
                continue;
            }
            Expect((byte)'}');
            Leave();
            return level;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private CellPoint Cell()
    {
        OpenObject();
        // A coordinate that is missing stays 0, and of a repeated one the last counts.
        int x = 0, y = 0;
        var first = true;
        while (NextMember(ref first, out var name))
        {
            if (name.SequenceEqual("x"u8)) x = ReadInt();
            else if (name.SequenceEqual("y"u8)) y = ReadInt();
            else SkipValue();
        }
        return new CellPoint(x, y);
    }

    /// <summary>
    /// A little under the text of a cell holding one object in the fixed layout (see
    /// <see cref="LevelTextWriter"/>), so that the map sized from it is rarely resized.
    /// </summary>
    private const int BytesPerCellUsually = 160;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private ObjectData Contents()
    {
        OpenObject();
        List<ObjectIDs>? records = null;
        var first = true;
        while (NextMember(ref first, out var name))
        {
            if (!name.SequenceEqual("identifiersList"u8)) SkipValue();
            else if (TryNull()) records = new List<ObjectIDs>();
            else records = Records();
        }
        return new ObjectData(records ?? new List<ObjectIDs>());
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private List<ObjectIDs> Records()
    {
        // Most cells hold one object.
        var records = new List<ObjectIDs>(1);
        if (Peek() != '[') throw Malformed("\"identifiersList\" is not an array");
        OpenArray();
        Whitespace();
        if (Peek() == ']')
        {
            CloseArray();
            return records;
        }
        while (true)
        {
            if (Peek() != '{') throw Malformed("a record is not an object");
            records.Add(Record());
            if (!NextElement()) return records;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private ObjectIDs Record()
    {
        OpenObject();
        int category = 0, prefab = 0, theme = 0;
        float[]? parameters = null;
        var first = true;
        while (NextMember(ref first, out var name))
        {
            if (name.SequenceEqual("categoryID"u8)) category = ReadInt();
            else if (name.SequenceEqual("prefabID"u8)) prefab = ReadInt();
            else if (name.SequenceEqual("themeID"u8)) theme = ReadInt();
            else if (name.SequenceEqual("customParameters"u8)) parameters = TryNull() ? null : Parameters();
            else SkipValue();
        }
        if (parameters != null) return new ObjectIDs(category, prefab, theme, parameters);
        if (!plainRecords.TryGetValue((category, prefab, theme), out var shared))
            plainRecords[(category, prefab, theme)] = shared = new ObjectIDs(category, prefab, theme);
        return shared;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] Parameters()
    {
        if (Peek() != '[') throw Malformed("\"customParameters\" is neither null nor an array");
        OpenArray();
        // The list is shared by all records to save allocations, so it is emptied here and ToArray
        // gives each record an array of its own.
        floats.Clear();
        Whitespace();
        if (Peek() == ']')
        {
            CloseArray();
            return Array.Empty<float>();
        }
        do floats.Add(ReadFloat());
        while (NextElement());
        return floats.ToArray();
    }

    // ---- structure --------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void OpenObject()
    {
        Expect((byte)'{');
        Enter();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CloseObject()
    {
        Expect((byte)'}');
        Leave();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void OpenArray()
    {
        Expect((byte)'[');
        Enter();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CloseArray()
    {
        Expect((byte)']');
        Leave();
    }

    /// <summary>
    /// Moves to the next member of the open object: false (and the object closed) at its end,
    /// otherwise true with the member's name read and the position at the start of its value.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool NextMember(ref bool first, out ReadOnlySpan<byte> name)
    {
        Whitespace();
        if (Peek() == '}')
        {
            CloseObject();
            name = default;
            return false;
        }
        // A comma is required before each member but the first. The caller keeps the flag, since
        // objects nest and each needs its own.
        if (!first)
        {
            Expect((byte)',');
            Whitespace();
        }
        first = false;
        if (Peek() != '"') throw Malformed("expected a member name");
        // The range from nameStart to nameEnd includes the quotation marks and any escapes as
        // written, while name is the decoded content. Reading a nested object overwrites both
        // fields.
        nameStart = pos;
        name = ReadString();
        nameEnd = pos;
        Whitespace();
        Expect((byte)':');
        Whitespace();
        return true;
    }

    /// <summary>After an array element: true when another element follows, false (array closed) at its end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool NextElement()
    {
        Whitespace();
        if (Peek() == ',')
        {
            // Only the comma and blanks are consumed; the caller's own reader then fails on a ']'
            // that follows, which rules out a trailing comma.
            pos++;
            Whitespace();
            return true;
        }
        CloseArray();
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Enter()
    {
        // The 64th open container is still accepted and the 65th throws. Each Enter needs one
        // Leave on the normal way out, or sibling values would add up as if they were nested.
        if (++depth > MaxDepth) throw Malformed($"nesting deeper than {MaxDepth} levels");
    }

    private void Leave() => depth--;

    // ---- values -----------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SkipValue()
    {
        // The first byte alone decides the kind of value. Skipped values are still checked for
        // structure, but their strings are not decoded, so scratch and a name held by the caller
        // stay intact.
        switch (Peek())
        {
            case '{': SkipContainer((byte)'}', objectMembers: true); break;
            case '[': SkipContainer((byte)']', objectMembers: false); break;
            case '"': ScanString(decode: false); break;
            case 't': Literal("true"u8); break;
            case 'f': Literal("false"u8); break;
            case 'n': Literal("null"u8); break;
            default:
                if (Peek() == '-' || IsDigit(Peek())) ScanNumber(out _);
                else throw Malformed("expected a value");
                break;
        }
    }

    /// <summary>Skips an object or array; object keys may be strings or, as in a level map, objects.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SkipContainer(byte close, bool objectMembers)
    {
        // The caller has already seen the opening bracket, so it is passed without a check.
        pos++;
        Enter();
        Whitespace();
        if (Peek() == close)
        {
            pos++;
            Leave();
            return;
        }
        while (true)
        {
            if (objectMembers)
            {
                // A key that is an object is skipped by the same method and counts towards the
                // depth limit, which lets a whole level map be skipped, for instance when only
                // carried members are wanted.
                if (Peek() == '"') ScanString(decode: false);
                else if (Peek() == '{') SkipContainer((byte)'}', objectMembers: true);
                else throw Malformed("expected a member name");
                Whitespace();
                Expect((byte)':');
                Whitespace();
            }
            SkipValue();
            Whitespace();
            if (Peek() == ',')
            {
                pos++;
                Whitespace();
                continue;
            }
            Expect(close);
            Leave();
            return;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TryNull()
    {
        if (Peek() != 'n') return false;
        Literal("null"u8);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Literal(ReadOnlySpan<byte> word)
    {
        // Only the word itself is compared. In "nullx" the x is left unread and fails where the
        // caller next expects a comma or closing bracket.
        if (end - pos < word.Length || !text.AsSpan(pos, word.Length).SequenceEqual(word))
            throw Malformed("expected a value");
        pos += word.Length;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int ReadInt()
    {
        var start = pos;
        if (Peek() != '-' && !IsDigit(Peek())) throw Malformed("expected an integer");
        var number = ScanNumber(out var plainInteger);
        // Eleven characters fit "-2147483648" and cannot overflow the long. A plain integer of 12
        // or more has no leading zeros, so it is beyond 32 bits and the range check below refuses
        // it.
        if (plainInteger && number.Length <= 11)
        {
            long value = 0;
            var negative = number[0] == '-';
            for (var i = negative ? 1 : 0; i < number.Length; i++) value = value * 10 + (number[i] - '0');
            if (negative) value = -value;
            if (value >= int.MinValue && value <= int.MaxValue) return (int)value;
        }
        else
        {
            // Any JSON number is accepted as long as it names a whole 32-bit integer ("3.0", "3E0").
            var d = double.Parse(number, NumberStyles.Float, CultureInfo.InvariantCulture);
            // "3E0" passes as 3, while "3.5" fails because its floor is 3. A number too large for
            // a double parses as infinity, which equals its own floor but fails the upper bound.
            if (Math.Floor(d) == d && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        }
        throw Malformed("a number is not a 32-bit integer", start);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float ReadFloat()
    {
        var start = pos;
        if (Peek() != '-' && !IsDigit(Peek())) throw Malformed("expected a number");
        var number = ScanNumber(out _);
        var value = float.Parse(number, NumberStyles.Float, CultureInfo.InvariantCulture);
        // float.Parse gives infinity for a number such as 1E39 rather than throwing, so the range
        // is checked here.
        if (!float.IsFinite(value)) throw Malformed("a number is out of the range of a 32-bit float", start);
        return value;
    }

    /// <summary>Scans a JSON number: -? (0 | [1-9][0-9]*) (. [0-9]+)? ([eE] [+-]? [0-9]+)?</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private ReadOnlySpan<byte> ScanNumber(out bool plainInteger)
    {
        var start = pos;
        if (Peek() == '-') pos++;
        // A leading zero ends the integer part: "07" is scanned as "0", and the 7 then fails where
        // a comma or closing bracket is expected.
        if (Peek() == '0') pos++;
        else if (IsDigit(Peek())) Digits();
        else throw Malformed("malformed number");
        plainInteger = true;
        if (Peek() == '.')
        {
            plainInteger = false;
            pos++;
            if (!IsDigit(Peek())) throw Malformed("malformed number");
            Digits();
        }
        if (Peek() == 'e' || Peek() == 'E')
        {
            plainInteger = false;
            pos++;
            if (Peek() == '+' || Peek() == '-') pos++;
            if (!IsDigit(Peek())) throw Malformed("malformed number");
            Digits();
        }
        return text.AsSpan(start, pos - start);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Digits()
    {
        while (pos < end && IsDigit(text[pos])) pos++;
    }

    private ReadOnlySpan<byte> ReadString() => ScanString(decode: true);

    /// <summary>
    /// Reads a quoted string. Without escapes the result is a slice of the text; otherwise it is
    /// decoded into a scratch buffer that the next call reuses. A reverse solidus before any other
    /// character keeps that character, which covers the escaped typographic quotes writers emit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private ReadOnlySpan<byte> ScanString(bool decode)
    {
        var start = pos;
        Expect((byte)'"');
        var contentStart = pos;
        var decoded = 0;
        var escaped = false;
        while (true)
        {
            if (pos >= end) throw Malformed("unterminated string", start);
            // Looking at single bytes is enough, because in UTF-8 the bytes of a multi-byte
            // character are all 0x80 or above and cannot be taken for a quotation mark or reverse
            // solidus.
            var b = text[pos];
            if (b == '"')
            {
                pos++;
                // When decode is false and the string had escapes, this span is empty; callers
                // that skip a string ignore the result.
                return escaped ? scratch.AsSpan(0, decoded) : text.AsSpan(contentStart, pos - 1 - contentStart);
            }
            if (b != '\\')
            {
                if (escaped && decode) Put(ref decoded, b);
                pos++;
                continue;
            }
            // The first escape moves the string to scratch. In ab\nc the two bytes "ab" are copied
            // and decoded becomes 2; the line feed and c are then put behind them, giving 4 bytes.
            if (!escaped && decode)
            {
                EnsureScratch(pos - contentStart + 8);
                text.AsSpan(contentStart, pos - contentStart).CopyTo(scratch);
                decoded = pos - contentStart;
            }
            escaped = true;
            pos++;
            if (pos >= end) throw Malformed("unterminated string", start);
            // The byte after the reverse solidus is consumed here, so an escaped quotation mark
            // does not reach the test that ends the string.
            var e = text[pos++];
            switch (e)
            {
                case (byte)'b': if (decode) Put(ref decoded, (byte)'\b'); break;
                case (byte)'f': if (decode) Put(ref decoded, (byte)'\f'); break;
                case (byte)'n': if (decode) Put(ref decoded, (byte)'\n'); break;
                case (byte)'r': if (decode) Put(ref decoded, (byte)'\r'); break;
                case (byte)'t': if (decode) Put(ref decoded, (byte)'\t'); break;
                case (byte)'u':
                    // Runs even when nothing is decoded, so pos passes the four digits and a
                    // malformed escape is refused in skipped strings too.
                    var unit = Hex4();
                    if (decode) PutCodeUnit(ref decoded, unit);
                    break;
                default: if (decode) Put(ref decoded, e); break;
            }
        }
    }

    private int Hex4()
    {
        if (end - pos < 4) throw Malformed("malformed \\u escape");
        var value = 0;
        for (var i = 0; i < 4; i++)
        {
            var c = text[pos++];
            var digit = c >= '0' && c <= '9' ? c - '0'
                : c >= 'a' && c <= 'f' ? c - 'a' + 10
                : c >= 'A' && c <= 'F' ? c - 'A' + 10
                : -1;
            if (digit < 0) throw Malformed("malformed \\u escape", pos - 1);
            // Each digit shifts the earlier ones by four bits: 00E9 gives 0, 0, 14 and then 14 *
            // 16 + 9 = 233.
            value = value * 16 + digit;
        }
        return value;
    }

    private void PutCodeUnit(ref int decoded, int unit)
    {
        var rune = Rune.ReplacementChar;
        if (char.IsHighSurrogate((char)unit) && end - pos >= 6 && text[pos] == '\\' && text[pos + 1] == 'u')
        {
            var save = pos;
            pos += 2;
            var low = Hex4();
            // If the second escape is not a low surrogate, pos goes back to its reverse solidus,
            // so that ScanString reads it as a character of its own.
            if (char.IsLowSurrogate((char)low)) rune = new Rune((char)unit, (char)low);
            else pos = save;
        }
        else if (!char.IsSurrogate((char)unit))
        {
            rune = new Rune(unit);
        }
        Span<byte> utf8 = stackalloc byte[4];
        var count = rune.EncodeToUtf8(utf8);
        for (var i = 0; i < count; i++) Put(ref decoded, utf8[i]);
    }

    private void Put(ref int decoded, byte b)
    {
        if (decoded == scratch.Length) EnsureScratch(decoded + 1);
        scratch[decoded++] = b;
    }

    private void EnsureScratch(int size)
    {
        // Resizing puts a new array in place and keeps the bytes decoded so far. At least doubling
        // the size keeps the total copying in proportion to the string's length.
        if (scratch.Length < size) Array.Resize(ref scratch, Math.Max(size, scratch.Length * 2));
    }

    // ---- bytes ------------------------------------------------------------------------------

    private int Peek() => pos < end ? text[pos] : -1;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Expect(byte b)
    {
        // Peek gives -1 at the end of the text, which equals no byte, so running out of input
        // fails here without a separate bounds check.
        if (Peek() != b) throw Malformed($"expected '{(char)b}'");
        pos++;
    }

    // Level texts are indented with runs of tabs: a vectorised search skips them.
    private static readonly System.Buffers.SearchValues<byte> blanks = System.Buffers.SearchValues.Create(" \t\n\r"u8);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Whitespace()
    {
        if (pos >= end) return;
        var b = text[pos];
        // Compact text mostly has no blank here, so this test avoids setting up a search for
        // nothing.
        if (b != ' ' && b != '\t' && b != '\n' && b != '\r') return;
        var skip = text.AsSpan(pos, end - pos).IndexOfAnyExcept(blanks);
        pos = skip < 0 ? end : pos + skip;
    }

    private static bool IsDigit(int b) => b >= '0' && b <= '9';

    private LevelFileException Malformed(string what) => Malformed(what, pos);

    /// <summary>
    /// A position at or past the end is reported as text that stops too early. Callers that pass
    /// the start of a token, as for an unterminated string, get the byte offset where it began.
    /// </summary>
    private LevelFileException Malformed(string what, int at) =>
        new(at >= end ? $"the text ends too early: {what}" : $"malformed text at byte {at}: {what}");
}
