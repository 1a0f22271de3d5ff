/*
 * Builds a LevelData from the old binary format in two stages: NrbfDecoder turns the bytes into a
 * graph of records, then ReadLevel walks it, with ReadContents taking one cell and ReadRecord one
 * placed object. The path overload of Read loads the file and hands the bytes to the other
 * overload, which runs both stages. Malformed content surfaces as LevelFileException, and the path
 * overload puts the path in front of its message.
 */
using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Zindral.Game.Level;

/// <summary>
/// Reads a level in the old format (".txt"): an MS-NRBF stream whose root is the level map as a
/// generic dictionary record. Only decoded, never deserialized into live objects: the records
/// are walked by member name, so no type named in the file is ever loaded or run.
/// </summary>
public static class OldLevelFile
{
    public const string Extension = ".txt";

    /// <summary>Largest file accepted; an old-format level is well under a few megabytes.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    /// <summary>Largest array (cells, records of a cell, parameters of a record) accepted.</summary>
    public const int MaxArrayLength = 1 << 22;

    private const string DictionaryType = "System.Collections.Generic.Dictionary`2";

    public static LevelData Read(string path)
    {
        // Thrown outside the try block, since the message already holds the path and the catch
        // below would add it again.
        if (!File.Exists(path)) throw new LevelFileException($"{path}: no such level file");
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Tested before the array is allocated; exactly 64 MiB still passes. The message omits
            // the path because the last catch adds it.
            if (stream.Length > MaxBytes) throw new LevelFileException($"larger than {MaxBytes / (1024 * 1024)} MiB");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return Read(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Also covers a file that shrinks during the read: ReadExactly then throws
            // EndOfStreamException, which is an IOException.
            throw new LevelFileException($"{path}: cannot be read: {e.Message}", e);
        }
        catch (LevelFileException e)
        {
            throw new LevelFileException($"{path}: {e.Message}", e);
        }
    }

    public static LevelData Read(byte[] file)
    {
        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(file, writable: false);
            root = NrbfDecoder.Decode(stream, new PayloadOptions(), leaveOpen: false);
        }
        // The decoder reports malformed input through several exception types; every one of them
        // means the same thing here: the bytes are not a readable old-format level.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new LevelFileException($"not an old-format level: {e.Message}", e);
        }

        try
        {
            return ReadLevel(root);
        }
        catch (LevelFileException)
        {
            // Keeps the specific message; without this clause the next one would wrap it as a
            // malformed level.
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Reached, for example, when a record lacks a member that is asked for or holds it
            // with another type.
            throw new LevelFileException($"malformed old-format level: {e.Message}", e);
        }
    }

    private static LevelData ReadLevel(SerializationRecord root)
    {
        if (root is not ClassRecord map || !IsLevelMapType(map.TypeName))
            throw new LevelFileException($"the root object is not a level map but {root.TypeName.FullName}");

        var level = new LevelData();
        // A map that never held an entry is stored without its pairs array.
        if (!map.HasMember("KeyValuePairs")) return level;
        var pairs = map.GetArrayRecord("KeyValuePairs");
        if (pairs is null) return level;
        long records = 0;
        foreach (var record in Elements(pairs, "KeyValuePairs"))
        {
            var pair = record as ClassRecord ?? throw new LevelFileException("a map entry is missing");
            var key = pair.GetClassRecord("key") ?? throw new LevelFileException("a map entry has no cell");
            var cell = new CellPoint(key.GetInt32("x"), key.GetInt32("y"));
            LevelLimits.CheckCell(cell);
            var value = pair.GetClassRecord("value") ?? throw new LevelFileException($"cell {cell} has no contents");
            var contents = ReadContents(value, cell);
            level[cell] = contents;
            // Running total over all entries, checked after each one so that an oversized level
            // stops early: cells of 3 and 5 records are checked with 3, then 8.
            records += contents.identifiersList.Count;
            LevelLimits.CheckSize(level.Count, records);
        }
        return level;
    }

    private static ObjectData ReadContents(ClassRecord value, CellPoint cell)
    {
        var data = new ObjectData();
        var list = value.GetClassRecord("identifiersList");
        if (list is null) return data;
        // A serialized List stores its backing array, whose length is the capacity, and the used
        // count in _size. With _size 5 and 8 slots, only the first 5 are read and the spare ones
        // may be null.
        var size = list.GetInt32("_size");
        var items = list.GetArrayRecord("_items");
        // A missing array counts as length zero, so only a _size of 0 passes the next check.
        var elements = items is null ? Array.Empty<SerializationRecord?>() : Elements(items, "_items");
        if (size < 0 || size > elements.Length)
            throw new LevelFileException($"cell {cell}: the record list claims {size} of {elements.Length} records");
        for (var i = 0; i < size; i++)
        {
            var ids = elements[i] as ClassRecord ?? throw new LevelFileException($"cell {cell}: record {i} is missing");
            data.identifiersList.Add(ReadRecord(ids, cell));
        }
        return data;
    }

    private static ObjectIDs ReadRecord(ClassRecord ids, CellPoint cell)
    {
        float[]? parameters = null;
        var array = ids.GetArrayRecord("customParameters");
        if (array is not null)
        {
            if (array is not SZArrayRecord<float> floats)
                throw new LevelFileException($"cell {cell}: \"customParameters\" is not an array of Single");
            CheckLength(floats.Length, "customParameters");
            parameters = floats.GetArray();
            foreach (var p in parameters)
                if (!float.IsFinite(p)) throw new LevelFileException($"cell {cell}: a parameter is not a finite number");
        }
        // The order is category, prefab, theme; all three are ints, so the compiler would not
        // notice a swap.
        return new ObjectIDs(ids.GetInt32("categoryID"), ids.GetInt32("prefabID"), ids.GetInt32("themeID"), parameters);
    }

    private static SerializationRecord?[] Elements(ArrayRecord array, string name)
    {
        if (array is not SZArrayRecord<SerializationRecord> records)
            throw new LevelFileException($"\"{name}\" is not an array of objects");
        // Must come before GetArray, which allocates the whole array: the format can state a long
        // run of nulls in a few bytes, so a small file may still claim a huge length.
        CheckLength(records.Length, name);
        return records.GetArray();
    }

    private static void CheckLength(int length, string name)
    {
        if (length > MaxArrayLength) throw new LevelFileException($"\"{name}\" has {length} elements, more than {MaxArrayLength}");
    }

    private static bool IsLevelMapType(TypeName type)
    {
        // GetGenericTypeDefinition throws on a type that is not a constructed generic, so this
        // test comes first.
        if (!type.IsConstructedGenericType) return false;
        if (type.GetGenericTypeDefinition().FullName != DictionaryType) return false;
        var arguments = type.GetGenericArguments();
        // FullName carries no assembly name, so the match does not depend on which assembly the
        // types were saved from.
        return arguments.Length == 2 && arguments[0].FullName == "CellPoint" && arguments[1].FullName == "ObjectData";
    }
}
