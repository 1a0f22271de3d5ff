using System.Runtime.CompilerServices;

namespace Zindral.Game.Level;

/// <summary>
/// Writes the decompressed text of a level file in the one fixed layout (tabs, single line feeds,
/// " : " after member names) so that every device writes the same bytes for the same level.
/// A level is saved a few times a session, too few for the runtime to optimise the writer on its
/// own: its loops over the cells are compiled optimised from the first save.
/// </summary>
internal sealed class LevelTextWriter
{
    private readonly ByteBuffer output;
    private int depth;

    private LevelTextWriter(ByteBuffer output) => this.output = output;

    /// <summary>Text of a cell holding one object with four parameters, about (a full level's text is a few megabytes).</summary>
    private const int BytesPerCell = 200;

    /// <summary>Pieces handed to a sink: small enough to stay out of the large-object heap.</summary>
    private const int SpillBytes = 32 * 1024;

    public static byte[] Write(LevelData level, IReadOnlyList<CarriedMember> carried)
    {
        var buffer = new ByteBuffer(256 + level.Count * BytesPerCell + CarriedBytes(carried));
        new LevelTextWriter(buffer).WriteDocument(level, carried);
        return buffer.ToArray();
    }

    /// <summary>Writes the text to <paramref name="sink"/> in pieces; throws <see cref="ArgumentException"/> part way for a level that cannot be written.</summary>
    public static void Write(LevelData level, IReadOnlyList<CarriedMember> carried, Stream sink)
    {
        var buffer = new ByteBuffer(SpillBytes + 4096, sink);
        new LevelTextWriter(buffer).WriteDocument(level, carried);
        buffer.Spill();
    }

    private static int CarriedBytes(IReadOnlyList<CarriedMember> carried)
    {
        var bytes = 0;
        foreach (var member in carried) bytes += member.RawName.Length + member.RawValue.Length + 8;
        return bytes;
    }

    private void WriteDocument(LevelData level, IReadOnlyList<CarriedMember> carried)
    {
        output.Add((byte)'{');
        depth = 1;
        Member(true, "\"level\""u8);
        OpenObject();
        Member(true, "\"__type\""u8);
        QuotedString(LevelFile.LevelTypeName);
        Member(false, "\"value\""u8);
        LevelMap(level);
        CloseObject();
        foreach (var member in carried)
        {
            output.Add((byte)',');
            NewLine();
            output.Add(member.RawName);
            output.Add(" : "u8);
            output.Add(member.RawValue);
            output.Spill(SpillBytes);
        }
        depth = 0;
        NewLine();
        output.Add((byte)'}');
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LevelMap(LevelData level)
    {
        OpenObject();
        var first = true;
        foreach (var (cell, data) in level)
        {
            if (!first) output.Add((byte)',');
            first = false;
            OpenObject();
            Member(true, "\"x\""u8);
            output.AddInt(cell.x);
            Member(false, "\"y\""u8);
            output.AddInt(cell.y);
            CloseObject();
            output.Add((byte)':');
            Contents(cell, data);
            output.Spill(SpillBytes);
        }
        CloseObject();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Contents(CellPoint cell, ObjectData? data)
    {
        if (data is null) throw new ArgumentException($"cell {cell} has no contents");
        OpenObject();
        Member(true, "\"identifiersList\""u8);
        OpenArray();
        var records = data.identifiersList;
        // A null list counts as zero records and gives an empty array, while a null record inside
        // a list throws.
        for (var i = 0; i < (records?.Count ?? 0); i++)
        {
            var ids = records![i] ?? throw new ArgumentException($"cell {cell} holds an empty record");
            if (i > 0) output.Add((byte)',');
            Record(ids);
        }
        CloseArray();
        CloseObject();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Record(ObjectIDs ids)
    {
        OpenObject();
        Member(true, "\"categoryID\""u8);
        output.AddInt(ids.categoryID);
        Member(false, "\"prefabID\""u8);
        output.AddInt(ids.prefabID);
        Member(false, "\"themeID\""u8);
        output.AddInt(ids.themeID);
        Member(false, "\"customParameters\""u8);
        // Null and an empty array stay distinct: the first gives the word null, the second a pair
        // of brackets with only whitespace between them.
        if (ids.customParameters is null)
        {
            output.Add("null"u8);
        }
        else
        {
            OpenArray();
            for (var i = 0; i < ids.customParameters.Length; i++)
            {
                if (i > 0) output.Add((byte)',');
                output.AddUtf8(FloatText.Format(ids.customParameters[i]));
            }
            CloseArray();
        }
        CloseObject();
    }

    /// <summary>A member name, quoted already: the names are fixed and need no escapes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Member(bool first, ReadOnlySpan<byte> quotedName)
    {
        if (!first) output.Add((byte)',');
        NewLine();
        output.Add(quotedName);
        output.Add(" : "u8);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void OpenObject()
    {
        output.Add((byte)'{');
        depth++;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CloseObject()
    {
        depth--;
        NewLine();
        output.Add((byte)'}');
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void OpenArray()
    {
        output.Add((byte)'[');
        depth++;
        NewLine();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CloseArray()
    {
        depth--;
        NewLine();
        output.Add((byte)']');
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void NewLine()
    {
        output.Add((byte)'\n');
        output.Add((byte)'\t', depth);
    }

    private void QuotedString(string text)
    {
        output.Add((byte)'"');
        output.AddUtf8(Escape(text));
        output.Add((byte)'"');
    }

    /// <summary>
    /// The string escapes of a level file: quotation mark, reverse solidus, solidus and the two
    /// typographic double quotes get a reverse solidus; six control characters get their short
    /// escape; every other character stays as it is (no \u escapes).
    /// </summary>
    internal static string Escape(string text)
    {
        var builder = new System.Text.StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            switch (c)
            {
                // These keep the character after the reverse solidus, so a/b becomes a\/b.
                case '"': case '\\': case '/': case '\u201C': case '\u201D':
                    builder.Append('\\').Append(c);
                    break;
                // From here a letter replaces the character; backspace, tab, line feed, form feed
                // and carriage return are the ones covered.
                case '\b': builder.Append("\\b"); break;
                case '\t': builder.Append("\\t"); break;
                case '\n': builder.Append("\\n"); break;
                case '\f': builder.Append("\\f"); break;
                case '\r': builder.Append("\\r"); break;
                default: builder.Append(c); break;
            }
        }
        return builder.ToString();
    }
}
