using System.Buffers;
using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The two saved records and their store: a record is written as an XML document, its UTF-8 bytes are
/// encoded in Base64, and the text is stored under the record's class name. Every operation loads,
/// changes and saves.
/// </summary>
/// <remarks>
/// Screens load and save at every button press, and a big collection is half a megabyte of text. The press path
/// therefore works on reused byte buffers end to end (store → Base64 → XML → record and back) and reads and writes
/// the XML with <see cref="RecordCodec"/>, which produces exactly what the XML serializer writes. Anything the codec
/// does not handle itself (a hand-edited record with comments, entities, attributes, a record type it does not
/// know) goes through the XML serializer, which also reports every error.
/// A press loads the record that the press before it saved: the text last saved or loaded under each key is kept
/// beside the record it reads as, so a load that finds that same text in the store (or, by the store's stamp of the
/// key, knows that nothing has been written there since) hands out a copy of the record instead of decoding and
/// parsing it again.
/// </remarks>
public abstract class DataMng
{
    /// <summary>The largest record the game saves or loads: its XML document in UTF-8 bytes (16 MiB, a collection of
    /// about 50,000 bugs). A save over it is refused and the stored record kept, so the game never writes a record it
    /// would refuse to read back; a stored one over it (edited by hand, damaged) is refused when it loads.</summary>
    public const int MaxRecordBytes = 16 * 1024 * 1024;

    private static readonly ConcurrentDictionary<Type, XmlSerializer> Serializers = new();

    // One newline on every platform, so a record written on one machine reads on the codec's path on any other.
    internal static readonly XmlWriterSettings WriterSettings = new() { Indent = true, NewLineChars = "\n", Encoding = new UTF8Encoding(false) };

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        // Never the limit that bites: a document within MaxRecordBytes has at most as many characters as bytes.
        MaxCharactersInDocument = MaxRecordBytes,
        MaxCharactersFromEntities = 0,
        IgnoreComments = true,
        // Whitespace-only text reads as empty, as the serializer reads a stream on its own (xml:space="preserve" keeps it).
        IgnoreWhitespace = true,
    };

    // Buffers kept per thread between presses: reused, they never land on the large-object heap again.
    [ThreadStatic, KeepAcrossWorlds("a reused buffer, emptied at every use")] private static ByteBuffer? _xml;
    [ThreadStatic, KeepAcrossWorlds("a reused buffer, emptied at every use")] private static ByteBuffer? _text;

    // Per store, so per world: the stored text of each record as this game last saved or loaded it, and that record.
    private static readonly ConditionalWeakTable<PrefStore, Dictionary<Type, Known>> KnownRecords = new();

    /// <summary>How many stored records this thread has decoded (a load of a text already known decodes nothing).</summary>
    [ThreadStatic, KeepAcrossWorlds("a count for tests and benchmarks, per thread")] internal static long Decodes;

    internal static XmlSerializer SerializerFor(Type type) => Serializers.GetOrAdd(type, t => new XmlSerializer(t));

    private static PrefStore Store => (World.Current ?? throw new InvalidOperationException("no running world")).Prefs;

    /// <summary>Builds and exercises the codec and the serializers once, and reads the stored records once, so the
    /// first button press is not the slow one (it would otherwise build the serializers, compile the codec and find
    /// the store's pages cold).</summary>
    public static void Warm()
    {
        foreach (var t in new[] { typeof(dDataMain), typeof(dDataBeetle) })
        {
            var record = (DataMng)Activator.CreateInstance(t)!;
            if (record is dDataBeetle b)
            {
                b.myBugs.Add(new MyBugs());
                b.Master.Add(new BugInfo { IMG = "warm" });
            }
            var xml = Xml();
            WriteWithSerializer(t, record, xml);
            ReadWithSerializer(t, xml.Written);
            DecodeText(t, EncodeText(t, record, out _).Written);
            if (World.Current is null) continue;
            try
            {
                Load(t);
            }
            catch (RecordException)
            {
                // An unreadable record is the first screen's to report, as on any load.
            }
        }
    }

    /// <summary>Serialises the record and stores the Base64 text under the class name. A failure stores nothing.</summary>
    public static void Save(Type type, DataMng record)
    {
        var store = Store;
        var known = KnownFor(store, type);
        var text = EncodeText(type, record, out var byCodec, known, known.Spare);
        store.SetText(type.Name, text.Written);
        Saved(store, known, type, record, byCodec);
    }

    /// <summary>Saves two records in one commit: after a crash the store holds both new ones or both old ones, and the
    /// catch pays for one flush to disk instead of two. A failure (either record cannot be written) stores neither.</summary>
    public static void SaveTogether(Type firstType, DataMng first, Type secondType, DataMng second)
    {
        var store = Store;
        using var batch = store.BeginBatch();
        // Each record goes into the open transaction as soon as it is encoded, so one text buffer serves both.
        foreach (var (type, record) in new[] { (firstType, first), (secondType, second) })
        {
            var known = KnownFor(store, type);
            var text = EncodeText(type, record, out var byCodec, known, known.Spare);
            store.SetText(type.Name, text.Written);
            // Kept even before the commit: a load compares the text with the store's anyway.
            Saved(store, known, type, record, byCodec);
        }
        batch.Commit();
    }

    /// <summary>The stored record, or a new one with its defaults when nothing is stored.
    /// A stored value that cannot be read makes this fail; the stored value is left as it is.</summary>
    public static DataMng Load(Type type)
    {
        var store = Store;
        // The text this game last saved or loaded: the record it reads as, copied (the caller changes what it gets).
        // Nothing written under the key since (the store's stamp is the same): the store holds that text still.
        var known = KnownFor(store, type);
        var stamp = store.Stamp(type.Name);
        if (known.Record is { } r && stamp == known.Stamp) return RecordCodec.Copy(type, r, asSaved: false)!;
        var text = Text();
        if (!store.ReadText(type.Name, text) || text.Length == 0) return (DataMng)Activator.CreateInstance(type)!;
        if (known.Record is { } same && text.Written.SequenceEqual(known.Text.AsSpan(0, known.TextLength)))
        {
            known.Stamp = stamp;
            return RecordCodec.Copy(type, same, asSaved: false)!;
        }
        var record = DecodeText(type, text.Written, out var byCodec);
        known.Forget();
        if (byCodec && RecordCodec.Copy(type, record, asSaved: false) is { } copy)
        {
            known.Record = copy;
            known.Stamp = stamp;
            known.Text = text.Exchange(known.Text, out known.TextLength);
        }
        return record;
    }

    private static Known KnownFor(PrefStore store, Type type)
    {
        var records = KnownRecords.GetValue(store, _ => []);
        if (!records.TryGetValue(type, out var known)) records[type] = known = new Known();
        return known;
    }

    /// <summary>After a save of <paramref name="record"/> from this thread's buffers: they hold its text and XML.</summary>
    private static void Saved(PrefStore store, Known known, Type type, DataMng record, bool byCodec)
    {
        // The items the write copied from the save before are shared with the record kept from it; they read back as
        // saved, since that record was kept only after a save that checked it.
        var copy = byCodec ? RecordCodec.Copy(type, record, asSaved: true, reuse: known.Record, copied: known.Spare) : null;
        if (copy is null)
        {
            known.Forget();
            return;
        }
        known.Record = copy;
        known.Stamp = store.Stamp(type.Name);
        known.Xml = _xml!.Exchange(known.Xml, out known.Length);
        known.Text = _text!.Exchange(known.Text, out known.TextLength);
        (known.Items, known.Spare) = (known.Spare, known.Items);
    }

    /// <summary>A record's stored text as this game last saved or loaded it, the record it reads as, and (after a
    /// save) its XML for the next save to copy unchanged items from.</summary>
    private sealed class Known : RecordCodec.Written
    {
        public byte[] Text = [];
        public int TextLength;

        /// <summary>The store's stamp of the key when the text was saved or last found there.</summary>
        public long Stamp;

        /// <summary>Where the items of the write under way are (the lists of the write before last, reused).</summary>
        public RecordCodec.Lines?[] Spare = new RecordCodec.Lines?[64];

        public Known() => Items = new RecordCodec.Lines?[64];

        public void Forget()
        {
            Record = null;
            Length = 0;
            TextLength = 0;
            foreach (var l in Items) l?.Clear();
        }
    }

    /// <summary>The Base64 text that <see cref="Save"/> would store.</summary>
    public static string LoadAsString(Type type, DataMng record) => Encoding.ASCII.GetString(EncodeText(type, record, out _).Written);

    // This thread's buffers, emptied.
    private static ByteBuffer Xml() => (_xml ??= new ByteBuffer()).Emptied();

    private static ByteBuffer Text() => (_text ??= new ByteBuffer()).Emptied();

    /// <summary>The record as Base64 text (ASCII bytes) in this thread's text buffer; a record over
    /// <see cref="MaxRecordBytes"/> fails with <see cref="RecordException"/>.</summary>
    internal static ByteBuffer EncodeText(Type type, DataMng record, out bool byCodec, RecordCodec.Written? previous = null, RecordCodec.Lines?[]? lines = null)
    {
        var xml = Xml();
        if (!(byCodec = RecordCodec.TryWrite(type, record, xml, previous, lines)))
        {
            xml.Clear();
            WriteWithSerializer(type, record, xml);
        }
        if (xml.Length > MaxRecordBytes)
            throw new RecordException($"the {type.Name} record is too large to save ({xml.Length:N0} bytes, at most {MaxRecordBytes:N0}); the saved one is kept", null);
        var text = Text();
        var span = text.GetSpan(Base64.GetMaxEncodedToUtf8Length(xml.Length));
        Base64.EncodeToUtf8(xml.Written, span, out _, out var written);
        text.Advance(written);
        return text;
    }

    /// <summary>The record stored as this Base64 text.</summary>
    internal static DataMng DecodeText(Type type, ReadOnlySpan<byte> base64) => DecodeText(type, base64, out _);

    private static DataMng DecodeText(Type type, ReadOnlySpan<byte> base64, out bool byCodec)
    {
        Decodes++;
        byCodec = false;
        var xml = Xml();
        var span = xml.GetSpan(Base64.GetMaxDecodedFromUtf8Length(base64.Length));
        if (Base64.DecodeFromUtf8(base64, span, out _, out var written) == OperationStatus.Done) xml.Advance(written);
        else
        {
            // The strict decoder refused: let the lenient one decide, and name the failure as it always was.
            try
            {
                xml.Write(Convert.FromBase64String(Encoding.UTF8.GetString(base64)));
            }
            catch (FormatException e)
            {
                throw new RecordException($"the stored {type.Name} is not Base64", e);
            }
        }
        if (xml.Length > MaxRecordBytes)
            throw new RecordException($"the stored {type.Name} is too large to read ({xml.Length:N0} bytes, at most {MaxRecordBytes:N0})", null);
        if (RecordCodec.TryRead(type, xml.Written) is { } record)
        {
            byCodec = true;
            return record;
        }
        return ReadWithSerializer(type, xml.Written);
    }

    private static void WriteWithSerializer(Type type, DataMng record, ByteBuffer into)
    {
        using var w = XmlWriter.Create(into.AsStream(), WriterSettings);
        SerializerFor(type).Serialize(w, record);
    }

    internal static DataMng ReadWithSerializer(Type type, ReadOnlySpan<byte> xml)
    {
        try
        {
            using var ms = new MemoryStream(xml.ToArray(), false);
            using var reader = XmlReader.Create(ms, ReaderSettings);
            var record = (DataMng)(SerializerFor(type).Deserialize(reader) ?? throw new RecordException($"the stored {type.Name} is empty", null));
            // The serializer stops after the root element; a document that goes on with more than comments is not a
            // record (read as one, an empty root before it would pass for an empty collection and be saved over).
            while (reader.Read())
            {
            }
            return record;
        }
        catch (InvalidOperationException e)
        {
            throw new RecordException($"the stored {type.Name} cannot be read: {e.InnerException?.Message ?? e.Message}", e);
        }
        catch (XmlException e)
        {
            throw new RecordException($"the stored {type.Name} cannot be read: {e.Message}", e);
        }
    }
}

/// <summary>A stored record that cannot be read back.</summary>
public sealed class RecordException(string message, Exception? inner) : Exception(message, inner);
