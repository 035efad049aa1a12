using System.Collections.Concurrent;
using System.Xml;
using System.Xml.Serialization;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The two saved records and their store: a record is written as an XML document, its UTF-8 bytes are
/// encoded in Base64, and the text is stored under the record's class name. Every operation loads,
/// changes and saves; nothing is cached between operations.
/// </summary>
public abstract class DataMng
{
    // Records are small, but a hand-edited or corrupted value must not grow without bound.
    private const long MaxDocumentChars = 16 * 1024 * 1024;

    private static readonly ConcurrentDictionary<Type, XmlSerializer> Serializers = new();
    private static readonly XmlWriterSettings WriterSettings = new() { Indent = true, Encoding = new System.Text.UTF8Encoding(false) };
    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxDocumentChars,
        MaxCharactersFromEntities = 0,
        IgnoreComments = true,
    };

    [ThreadStatic] private static MemoryStream? _buffer;

    private static XmlSerializer SerializerFor(Type type) => Serializers.GetOrAdd(type, t => new XmlSerializer(t));

    private static PrefStore Store => (World.Current ?? throw new InvalidOperationException("no running world")).Prefs;

    /// <summary>Builds and exercises the serializers once, so the first button press is not the slow one.</summary>
    public static void Warm()
    {
        foreach (var t in new[] { typeof(dDataMain), typeof(dDataBeetle) })
        {
            var record = (DataMng)Activator.CreateInstance(t)!;
            if (record is dDataBeetle b) b.myBugs.Add(new MyBugs());
            Decode(t, Encode(t, record));
        }
    }

    /// <summary>Serialises the record and stores the Base64 text under the class name. A failure stores nothing.</summary>
    public static void Save(Type type, DataMng record) => Store.SetString(type.Name, Encode(type, record));

    /// <summary>The stored record, or a new one with its defaults when nothing is stored.
    /// A stored value that cannot be read makes this fail; the stored value is left as it is.</summary>
    public static DataMng Load(Type type)
    {
        var text = Store.GetString(type.Name, "");
        return text.Length == 0 ? (DataMng)Activator.CreateInstance(type)! : Decode(type, text);
    }

    /// <summary>The Base64 text that <see cref="Save"/> would store.</summary>
    public static string LoadAsString(Type type, DataMng record) => Encode(type, record);

    internal static string Encode(Type type, DataMng record)
    {
        var buffer = _buffer ??= new MemoryStream(64 * 1024);
        buffer.SetLength(0);
        using (var w = XmlWriter.Create(buffer, WriterSettings)) SerializerFor(type).Serialize(w, record);
        return Convert.ToBase64String(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    internal static DataMng Decode(Type type, string base64)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(base64);
        }
        catch (FormatException e)
        {
            throw new RecordException($"the stored {type.Name} is not Base64", e);
        }
        try
        {
            using var ms = new MemoryStream(bytes, false);
            using var reader = XmlReader.Create(ms, ReaderSettings);
            return (DataMng)(SerializerFor(type).Deserialize(reader) ?? throw new RecordException($"the stored {type.Name} is empty", null));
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
