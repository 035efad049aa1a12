using System.Buffers;
using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The two saved records and their store: a record is written as an XML document, its UTF-8 bytes are
/// encoded in Base64, and the text is stored under the record's class name. Every operation loads,
/// changes and saves; nothing is cached between operations.
/// </summary>
/// <remarks>
/// Screens load and save at every button press, and a big collection is half a megabyte of text. The press path
/// therefore works on reused byte buffers end to end (store → Base64 → XML → record and back) and reads and writes
/// the XML with <see cref="RecordCodec"/>, which produces exactly what the XML serializer writes. Anything the codec
/// does not handle itself (a hand-edited record with comments, entities, attributes, a record type it does not
/// know) goes through the XML serializer, which also reports every error.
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
            DecodeText(t, EncodeText(t, record).Written);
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
    public static void Save(Type type, DataMng record) => Store.SetText(type.Name, EncodeText(type, record).Written);

    /// <summary>Saves two records in one commit: after a crash the store holds both new ones or both old ones, and the
    /// catch pays for one flush to disk instead of two. A failure (either record cannot be written) stores neither.</summary>
    public static void SaveTogether(Type firstType, DataMng first, Type secondType, DataMng second)
    {
        var store = Store;
        using var batch = store.BeginBatch();
        // Each record goes into the open transaction as soon as it is encoded, so one text buffer serves both.
        store.SetText(firstType.Name, EncodeText(firstType, first).Written);
        store.SetText(secondType.Name, EncodeText(secondType, second).Written);
        batch.Commit();
    }

    /// <summary>The stored record, or a new one with its defaults when nothing is stored.
    /// A stored value that cannot be read makes this fail; the stored value is left as it is.</summary>
    public static DataMng Load(Type type)
    {
        var text = Text();
        if (!Store.ReadText(type.Name, text) || text.Length == 0) return (DataMng)Activator.CreateInstance(type)!;
        return DecodeText(type, text.Written);
    }

    /// <summary>The Base64 text that <see cref="Save"/> would store.</summary>
    public static string LoadAsString(Type type, DataMng record) => Encoding.ASCII.GetString(EncodeText(type, record).Written);

    // This thread's buffers, emptied.
    private static ByteBuffer Xml() => (_xml ??= new ByteBuffer()).Emptied();

    private static ByteBuffer Text() => (_text ??= new ByteBuffer()).Emptied();

    /// <summary>The record as Base64 text (ASCII bytes) in this thread's text buffer; a record over
    /// <see cref="MaxRecordBytes"/> fails with <see cref="RecordException"/>.</summary>
    internal static ByteBuffer EncodeText(Type type, DataMng record)
    {
        var xml = Xml();
        if (!RecordCodec.TryWrite(type, record, xml))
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
    internal static DataMng DecodeText(Type type, ReadOnlySpan<byte> base64)
    {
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
        return RecordCodec.TryRead(type, xml.Written) ?? ReadWithSerializer(type, xml.Written);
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
