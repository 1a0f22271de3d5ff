/*
 * Encodes a LevelData as an MS-NRBF stream, so that tests have old-format input for the reader.
 * Encode writes the header and the root map, then drains pending, a queue of actions that each
 * write one object and may queue the objects it refers to. An object gets its id when it is first
 * referenced, before it is written, and ids remembers it so that later references reuse it. The
 * first object of each class carries the full member layout and its id goes into a metadata field;
 * later objects only point to that id.
 */
using System.Text;
using Zindral.Game.Level;

namespace Zindral.Game.Tests.Level;

/// <summary>
/// Writes a level in the old format (MS-NRBF) the way the earlier versions' serializer laid it out:
/// the map as a system class with its pairs array, pairs and cells inline, contents, lists, record
/// arrays, records and parameter arrays as referenced objects written after the objects that
/// name them. Records shared between cells are written once and referenced.
/// </summary>
internal sealed class OldFormatWriter
{
    private const string Library = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string CellType = "CellPoint, " + Library;
    private const string DataType = "ObjectData, " + Library;
    private const string IdsType = "ObjectIDs, " + Library;

    /// <summary>
    /// Record type codes from MS-NRBF; each record in the stream starts with one of them.
    /// </summary>
    private const byte ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryArray = 7, MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12,
        ObjectNullMultiple256 = 13, ArraySinglePrimitive = 15;
    /// <summary>
    /// Codes for the kind of a member, written once per member in a class layout.
    /// </summary>
    private const byte TypePrimitive = 0, TypeSystemClass = 3, TypeClass = 4, TypePrimitiveArray = 7;
    /// <summary>
    /// Codes for primitive types. They form a separate table, so Single and MessageEnd can both be
    /// 11.
    /// </summary>
    private const byte Int32 = 8, Single = 11;

    private readonly MemoryStream stream = new();
    /// <summary>
    /// BinaryWriter's little-endian integers and length-prefixed UTF-8 strings are the encodings
    /// MS-NRBF uses.
    /// </summary>
    private readonly BinaryWriter w;
    private readonly Queue<Action> pending = new();
    /// <summary>
    /// Keys compare by reference, because sharing is about identity: two records with equal values
    /// remain two objects, while one record used in two cells keeps a single id.
    /// </summary>
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    private int nextId = 1;
    // Libraries and objects draw their ids from one counter.
    private int libraryId;
    /// <summary>
    /// Each holds the id of the first written object of its class. Zero means none has been written
    /// yet, which cannot clash with an id because ids start at 1.
    /// </summary>
    private int pairMetadata, cellMetadata, dataMetadata, listMetadata, idsMetadata;

    /// <summary>Capacity of each record list's array beyond its size (the unused tail is null).</summary>
    public int ExtraCapacity { get; init; } = 2;

    /// <summary>Type name written for the root map; another name makes a file that is no level.</summary>
    public string MapTypeName { get; init; } = $"System.Collections.Generic.Dictionary`2[[{CellType}],[{DataType}]]";

    /// <summary>The "_size" written for a list, given its real count; lets a test write an inconsistent list.</summary>
    public Func<int, int> ListSize { get; init; } = count => count;

    public OldFormatWriter() => w = new BinaryWriter(stream, Encoding.UTF8);

    public static byte[] Write(LevelData level) => new OldFormatWriter().Encode(level);

    /// <summary>Encodes one level; a writer is used once.</summary>
    public byte[] Encode(LevelData level)
    {
        // Header: root id 1, header id -1, version 1.0.
        w.Write((byte)0);
        w.Write(1);
        w.Write(-1);
        w.Write(1);
        w.Write(0);

        // A map that never held an entry has no pairs array at all.
        var withPairs = level.Count > 0;
        // This must be the first id drawn, since the header has already named 1 as the root.
        var root = NewId(level);
        w.Write(SystemClassWithMembersAndTypes);
        if (withPairs) ClassInfo(root, MapTypeName, "Version", "Comparer", "HashSize", "KeyValuePairs");
        else ClassInfo(root, MapTypeName, "Version", "Comparer", "HashSize");
        // A class layout lists all kinds first, then the extra details in member order: a
        // primitive's type code or a system class's name. The values follow only after that, so
        // these writes cannot be reordered.
        w.Write(withPairs ? [TypePrimitive, TypeSystemClass, TypePrimitive, TypeSystemClass] : [TypePrimitive, TypeSystemClass, TypePrimitive]);
        w.Write(Int32);
        w.Write($"System.Collections.Generic.GenericEqualityComparer`1[[{CellType}]]");
        w.Write(Int32);
        if (withPairs) w.Write($"System.Collections.Generic.KeyValuePair`2[[{CellType}],[{DataType}]][]");
        w.Write(level.Count);
        // The comparer and the arrays have no object of their own in the level, so their ids come
        // straight from the counter and are not entered in ids.
        var comparer = nextId++;
        Reference(comparer);
        w.Write(withPairs ? 3 : 0);
        var pairsArray = withPairs ? nextId++ : 0;
        if (withPairs) Reference(pairsArray);

        pending.Enqueue(() =>
        {
            w.Write(SystemClassWithMembersAndTypes);
            ClassInfo(comparer, $"System.Collections.Generic.GenericEqualityComparer`1[[{CellType}]]");
            // The comparer class has no members, so neither kinds nor values follow its name.
            w.Write(Array.Empty<byte>());
        });
        // Actions run first in, first out and may add more while the queue drains. The draining
        // ends because a level object is queued only at its first reference.
        if (withPairs) pending.Enqueue(() => Pairs(pairsArray, level));
        while (pending.Count > 0) pending.Dequeue()();

        w.Write(MessageEnd);
        w.Flush();
        return stream.ToArray();
    }

    private void Pairs(int arrayId, LevelData level)
    {
        w.Write(BinaryArray);
        w.Write(arrayId);
        // Zero marks a single-dimensional array; the rank of 1 and the length follow.
        w.Write((byte)0);
        w.Write(1);
        w.Write(level.Count);
        w.Write(TypeSystemClass);
        w.Write($"System.Collections.Generic.KeyValuePair`2[[{CellType}],[{DataType}]]");
        foreach (var (cell, data) in level)
        {
            // The library's id is drawn ahead of the pair's. For the sample level the root is 1,
            // the comparer 2, the pairs array 3, the library 4, and the first pair, cell and
            // contents 5, 6 and 7.
            if (pairMetadata == 0) libraryId = nextId++;
            var pairId = nextId++;
            if (pairMetadata == 0)
            {
                // The library record has to precede the first class that cites its id, and the
                // cells and contents below all do.
                w.Write(BinaryLibrary);
                w.Write(libraryId);
                w.Write(Library);
                pairMetadata = pairId;
                w.Write(SystemClassWithMembersAndTypes);
                ClassInfo(pairId, $"System.Collections.Generic.KeyValuePair`2[[{CellType}],[{DataType}]]", "key", "value");
                w.Write([TypeClass, TypeClass]);
                ClassTypeInfo("CellPoint");
                ClassTypeInfo("ObjectData");
            }
            else
            {
                WithId(pairId, pairMetadata);
            }
            // The key is written in place as a nested object, while the value is only a reference
            // to contents that follow later.
            Cell(cell);
            var dataId = Referenced(data, () => Contents(data));
            Reference(dataId);
        }
    }

    private void Cell(CellPoint cell)
    {
        var id = nextId++;
        if (cellMetadata == 0)
        {
            cellMetadata = id;
            w.Write(ClassWithMembersAndTypes);
            ClassInfo(id, "CellPoint", "x", "y");
            w.Write([TypePrimitive, TypePrimitive]);
            w.Write(Int32);
            w.Write(Int32);
            w.Write(libraryId);
        }
        else
        {
            WithId(id, cellMetadata);
        }
        // Both branches above end where the member values begin, so the coordinates are written
        // the same way for the first cell and for later ones.
        w.Write(cell.x);
        w.Write(cell.y);
    }

    private void Contents(ObjectData data)
    {
        // The id exists because Referenced assigned it before queuing this call; calling this
        // method directly for unseen contents would throw.
        var id = ids[data];
        if (dataMetadata == 0)
        {
            dataMetadata = id;
            w.Write(ClassWithMembersAndTypes);
            ClassInfo(id, "ObjectData", "identifiersList");
            w.Write([TypeSystemClass]);
            w.Write($"System.Collections.Generic.List`1[[{IdsType}]]");
            w.Write(libraryId);
        }
        else
        {
            WithId(id, dataMetadata);
        }
        var listId = Referenced(data.identifiersList, () => List(data.identifiersList));
        Reference(listId);
    }

    private void List(List<ObjectIDs> list)
    {
        var id = ids[list];
        if (listMetadata == 0)
        {
            listMetadata = id;
            w.Write(SystemClassWithMembersAndTypes);
            ClassInfo(id, $"System.Collections.Generic.List`1[[{IdsType}]]", "_items", "_size", "_version");
            w.Write([TypeClass, TypePrimitive, TypePrimitive]);
            ClassTypeInfo("ObjectIDs[]");
            w.Write(Int32);
            w.Write(Int32);
        }
        else
        {
            WithId(id, listMetadata);
        }
        var itemsId = nextId++;
        Reference(itemsId);
        // Only "_size" passes through ListSize; "_version" and the array itself keep using the
        // real count, so a test can make the size disagree with the array.
        w.Write(ListSize(list.Count));
        w.Write(list.Count);
        pending.Enqueue(() => Items(itemsId, list));
    }

    private void Items(int arrayId, List<ObjectIDs> list)
    {
        // One record with an extra capacity of 2 gives a length of 3: one reference, then a run of
        // two nulls.
        var capacity = list.Count + ExtraCapacity;
        w.Write(BinaryArray);
        w.Write(arrayId);
        w.Write((byte)0);
        w.Write(1);
        w.Write(capacity);
        w.Write(TypeClass);
        ClassTypeInfo("ObjectIDs");
        foreach (var record in list) Reference(Referenced(record, () => Record(record)));
        // A single null has its own record, and a longer run uses one record with a count. That
        // count is one byte, so ExtraCapacity has to stay at or below 255; at 0 nothing is
        // written.
        if (ExtraCapacity == 1)
        {
            w.Write(ObjectNull);
        }
        else if (ExtraCapacity > 1)
        {
            w.Write(ObjectNullMultiple256);
            w.Write((byte)ExtraCapacity);
        }
    }

    private void Record(ObjectIDs record)
    {
        var id = ids[record];
        if (idsMetadata == 0)
        {
            idsMetadata = id;
            w.Write(ClassWithMembersAndTypes);
            ClassInfo(id, "ObjectIDs", "categoryID", "prefabID", "themeID", "customParameters");
            w.Write([TypePrimitive, TypePrimitive, TypePrimitive, TypePrimitiveArray]);
            // One detail byte per member: the three integers, then the element type of the
            // parameter array.
            w.Write([Int32, Int32, Int32, Single]);
            w.Write(libraryId);
        }
        else
        {
            WithId(id, idsMetadata);
        }
        w.Write(record.categoryID);
        w.Write(record.prefabID);
        w.Write(record.themeID);
        // Null is written in place, whereas an empty array becomes a reference to an array of
        // length 0, so the reader can tell them apart.
        if (record.customParameters is null)
        {
            w.Write(ObjectNull);
            return;
        }
        var parameters = record.customParameters;
        // The id is drawn per record and not looked up, so two records holding the same array
        // instance get two arrays in the file.
        var arrayId = nextId++;
        Reference(arrayId);
        pending.Enqueue(() =>
        {
            w.Write(ArraySinglePrimitive);
            w.Write(arrayId);
            w.Write(parameters.Length);
            w.Write(Single);
            foreach (var p in parameters) w.Write(p);
        });
    }

    /// <summary>The id of an object written later; the first reference queues it.</summary>
    private int Referenced(object item, Action write)
    {
        // An item seen before is not queued again, which is what writes shared records once. The
        // caller still has to write the reference itself.
        if (ids.TryGetValue(item, out var id)) return id;
        id = NewId(item);
        pending.Enqueue(write);
        return id;
    }

    private int NewId(object item) => ids[item] = nextId++;

    private void ClassInfo(int id, string name, params string[] members)
    {
        w.Write(id);
        w.Write(name);
        w.Write(members.Length);
        foreach (var m in members) w.Write(m);
    }

    private void ClassTypeInfo(string name)
    {
        // libraryId must already be set, so this is usable only once Pairs has reached its first
        // entry.
        w.Write(name);
        w.Write(libraryId);
    }

    private void WithId(int id, int metadata)
    {
        // The layout is taken from the earlier object whose id is given as metadata, so the caller
        // goes straight on to the member values.
        w.Write(ClassWithId);
        w.Write(id);
        w.Write(metadata);
    }

    private void Reference(int id)
    {
        w.Write(MemberReference);
        w.Write(id);
    }
}
