/*
 * Compares the game's XML codec for saved records with XmlSerializer, from single values up to the
 * rows in the save database. Records are written by both and compared as bytes; documents are read
 * by both and compared as the JSON text that Show makes of the result. A null from the codec means
 * that it declined, and the case tables are split by that: what it must handle itself and what it
 * must pass on. Declined cases also run through the game's own save or load path, because the
 * fallback to the serializer happens there and not in the codec.
 */
using System.ComponentModel;
using System.Text;
using System.Text.Json;
using System.Xml;
using System.Xml.Serialization;
using BeetleSummer.Game;
using Microsoft.Data.Sqlite;

namespace BeetleSummer.Game.Tests;

// Saves at every press go through the game's own codec; the XML serializer stays the reference. Whatever the codec
// writes must be byte for byte what the serializer writes, whatever it reads must come out as the serializer reads
// it, and whatever it does not handle must reach the serializer unchanged.
public class StoredFormTests
{
    /// <summary>
    /// JsonSerializer skips public fields unless IncludeFields is set, so without it two different
    /// records could show the same text. NaN and the infinities make it throw unless the named
    /// literals are allowed, and the float cases contain them.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>
    /// Two records count as equal when this text is equal. The runtime type is passed because
    /// callers hold records as object, and the fields of the actual class have to appear. A null
    /// gives the word null, which no record that was read can produce.
    /// </summary>
    private static string Show(object? o) => o is null ? "null" : JsonSerializer.Serialize(o, o.GetType(), Json);

    private static byte[] BySerializer(DataMng record)
    {
        var ms = new MemoryStream();
        // The writer buffers its output, so it has to be disposed before the stream is copied, or
        // the end of the document could be missing. The settings are the game's own; with others
        // the bytes could not be expected to match a save.
        using (var w = XmlWriter.Create(ms, DataMng.WriterSettings)) new XmlSerializer(record.GetType()).Serialize(w, record);
        return ms.ToArray();
    }

    private static byte[]? ByCodec(DataMng record)
    {
        var b = new ByteBuffer();
        // When TryWrite returns false the codec has declined the record, so the buffer is ignored
        // and null reports it.
        return RecordCodec.TryWrite(record.GetType(), record, b) ? b.Written.ToArray() : null;
    }

    /// <summary>What the XML serializer on its own reads from <paramref name="xml"/> (a stream, as it is meant to be
    /// used), or "fails" when it refuses the document.</summary>
    private static string SerializerReads(Type type, byte[] xml)
    {
        // XmlSerializer reports malformed XML and unreadable values alike as
        // InvalidOperationException, so this one catch covers both. An exception of another type
        // still fails the test.
        try
        {
            return Show(new XmlSerializer(type).Deserialize(new MemoryStream(xml, false)));
        }
        catch (InvalidOperationException)
        {
            return "fails";
        }
    }

    private static string SerializerReads(Type type, string xml) => SerializerReads(type, Encoding.UTF8.GetBytes(xml));

    /// <summary>What the game's own load path reads from <paramref name="xml"/> stored as Base64, or "fails".</summary>
    private static string GameReads(Type type, byte[] xml)
    {
        // The load path refuses with RecordException where the serializer throws
        // InvalidOperationException. Both become the same word, so one equality check covers a
        // matching record and a matching refusal.
        try
        {
            return Show(DataMng.DecodeText(type, Encoding.ASCII.GetBytes(Convert.ToBase64String(xml))));
        }
        catch (RecordException)
        {
            return "fails";
        }
    }

    private static dDataBeetle ShippedCollection(TestGame g, params MyBugs[] bugs)
    {
        // H is read for its effect alone, ahead of the load. With nothing stored yet, MyLoad takes
        // the master from the shipped table, and the given bugs are then added behind whatever it
        // loaded.
        _ = g.H;
        var b = new dDataBeetle().MyLoad();
        b.myBugs.AddRange(bugs);
        return b;
    }

    [Fact]
    public void Both_records_take_the_codec_path()
    {
        // Adding a field of a kind the codec does not know would silently put every press back on the slow path.
        Assert.NotNull(RecordCodec.ShapeOf(typeof(dDataMain)));
        Assert.NotNull(RecordCodec.ShapeOf(typeof(dDataBeetle)));
    }

    /// <summary>
    /// The codec must write each of these itself. The float cases cover the XML spellings INF, -INF
    /// and NaN, negative zero, exponents and the short text of 0.1. The texts hold markup
    /// characters, tabs, line feeds, characters of two to four UTF-8 bytes, a lone space and an
    /// empty string. Carriage returns are left out because the codec declines them.
    /// </summary>
    public static TheoryData<string, DataMng> Records => new()
    {
        { "defaults", new dDataMain() },
        { "numbers", new dDataMain { stageList = [2, 1, 0, -5, int.MaxValue, int.MinValue], kisetsuCnt = 11, _bsNTime = 12.345f, goldCoin = -1, goldOnigr = 1_000_000_000, itemSt = 1 } },
        { "float edges", new dDataMain { kisetsuCnt = float.NaN, _bsNTime = -0f } },
        { "float edges 2", new dDataMain { kisetsuCnt = float.PositiveInfinity, _bsNTime = float.NegativeInfinity } },
        { "float edges 3", new dDataMain { kisetsuCnt = float.Epsilon, _bsNTime = float.MaxValue } },
        { "float edges 4", new dDataMain { kisetsuCnt = 1e-7f, _bsNTime = 0.1f } },
        { "no lists", new dDataMain { stageList = null! } },
        { "empty collection", new dDataBeetle() },
        { "null lists", new dDataBeetle { myBugs = null!, Master = null! } },
        { "odd texts", new dDataBeetle {
            myBugs = [new MyBugs { keyIMG = "a<b>&c\"d'e\tf\ng]]>h" }, new MyBugs { keyIMG = "カブト 漢字 é 😀 \u0085\u2028\u00a0" }, new MyBugs { keyIMG = " " }, new MyBugs { traningFLg = true, tp = 2, youcuCount = -3 }],
            Master = [new BugInfo(), new BugInfo { TYPE_NAME = "", IMG = "&amp;", RARE = "<" }],
        } },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Written_records_are_what_the_serializer_writes_and_read_back_alike(string name, DataMng record)
    {
        var expected = BySerializer(record);
        var written = ByCodec(record);
        Assert.True(written is not null, name);
        // Comparing decoded text first gives a readable failure. The byte comparison after it
        // catches what decoding can hide, since different invalid bytes may decode to the same
        // replacement character.
        Assert.Equal(Encoding.UTF8.GetString(expected), Encoding.UTF8.GetString(written));
        Assert.Equal(expected, written);
        // Both readers get the codec's own output, so a mistake in writing and a matching mistake
        // in reading cannot cancel each other out.
        var read = RecordCodec.TryRead(record.GetType(), written);
        Assert.Equal(SerializerReads(record.GetType(), written), Show(read));
    }

    [Fact]
    public void Random_collections_with_the_shipped_master_match_the_serializer()
    {
        using var g = new TestGame();
        var master = ShippedCollection(g).Master;
        // The fixed seed repeats the same collections at each run, so a failing round can be
        // reproduced.
        var rng = new Random(7);
        // Escaped, blank and multi-byte pieces can land side by side and at either end of a text.
        // A carriage return must not be added here: the codec would decline the record and ByCodec
        // would return null.
        string[] alphabet = ["a", "b", "X", "0", "9", " ", "_", "&", "<", ">", "\"", "'", ";", "\t", "\n", "カ", "漢", "é", "😀", "\u00a0", "\u2028", "]]>"];
        // Next leaves out its upper bound, so a text has 0 to 11 pieces and may be empty.
        string Text() => string.Concat(Enumerable.Range(0, rng.Next(0, 12)).Select(_ => alphabet[rng.Next(alphabet.Length)]));
        for (var round = 0; round < 60; round++)
        {
            // The rounds share one master list, so the TYPE_ID changes made below add up from
            // round to round.
            var b = new dDataBeetle { Master = master };
            for (var i = rng.Next(0, 30); i > 0; i--)
            {
                b.myBugs.Add(new MyBugs
                {
                    idx = rng.Next(), lvl = rng.Next(-5, 100), nenrei = rng.Next(), maxNenrei = rng.Next(0, 6),
                    keyIMG = Text(), tp = rng.Next(3), youcuCount = -rng.Next(),
                    traningFLg = rng.Next(2) == 0, traningKagoIdx = rng.Next(5), traningCount = rng.Next(1000),
                });
            }
            // TYPE_ID becomes null about one time in three and a random text otherwise, which puts
            // absent, empty and escaped values inside a long list. The master must have rows: for
            // a count of 0, Next gives 0 and the index throws.
            master[rng.Next(master.Count)].TYPE_ID = rng.Next(3) == 0 ? null : Text();
            var expected = BySerializer(b);
            Assert.Equal(expected, ByCodec(b));
            Assert.Equal(SerializerReads(typeof(dDataBeetle), expected), Show(RecordCodec.TryRead(typeof(dDataBeetle), expected)));
        }
    }

    /// <summary>
    /// Adds no field to MyBugs, so the runtime type is all that sets it apart, and that alone must
    /// make the codec decline.
    /// </summary>
    public class OddBug : MyBugs;

    /// <summary>
    /// XML 1.0 does not allow a lone surrogate, U+0001 or U+FFFE as a character, and a raw carriage
    /// return is turned into a line feed when read. The other two cases concern the item itself and
    /// not its text.
    /// </summary>
    public static TheoryData<string, MyBugs?> BugsForTheSerializer => new()
    {
        { "carriage return", new MyBugs { keyIMG = "a\rb\r\nc" } },
        { "lone surrogate", new MyBugs { keyIMG = "a\uD800b" } },
        { "control character", new MyBugs { keyIMG = "a\u0001b" } },
        { "non-character", new MyBugs { keyIMG = "\uFFFE" } },
        { "null item", null },
        { "derived class", new OddBug { lvl = 4 } },
    };

    [Theory]
    [MemberData(nameof(BugsForTheSerializer))]
    public void Values_the_codec_does_not_write_are_saved_as_the_serializer_saves_them(string name, MyBugs? bug)
    {
        using var g = new TestGame();
        // The ordinary bug in front shows that a single unsupported item makes the codec decline
        // the whole record.
        var b = ShippedCollection(g, new MyBugs { keyIMG = "before" }, bug!);
        Assert.True(ByCodec(b) is null, name);
        var before = g.Prefs.GetString("dDataBeetle");
        byte[] expected;
        // The serializer decides here which outcome is due, so the table needs no column for it:
        // either its bytes are what the save must store, or its refusal is what the save must
        // repeat.
        try
        {
            expected = BySerializer(b);
        }
        catch (InvalidOperationException)
        {
            // The serializer refuses it: so does the save, and the stored record stays as it was.
            Assert.ThrowsAny<Exception>(() => b.MySave());
            Assert.Equal(before, g.Prefs.GetString("dDataBeetle"));
            return;
        }
        b.MySave();
        Assert.Equal(Convert.ToBase64String(expected), g.Prefs.GetString("dDataBeetle"));
    }

    /// <summary>
    /// The xsi declaration is needed by the documents that use the prefix; without it they would be
    /// malformed XML and test something else.
    /// </summary>
    private const string Ns = "xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\"";

    /// <summary>
    /// The codec must read these without help. Repeated values keep the first, so goldCoin is 5 and
    /// not 9, while repeated lists add up to 1, 2, 3. Number texts may carry blanks, a plus sign or
    /// leading zeros: 0042 is 42 and 1e3 is 1000. Unknown elements are skipped with all they
    /// contain, so the MyBugs inside other does not become an item.
    /// </summary>
    public static TheoryData<string, string> PlainDocuments => new()
    {
        { "bare root", "<dDataMain><goldCoin>5</goldCoin></dDataMain>" },
        { "declaration and namespaces", $"<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<dDataMain {Ns}>\n\t<itemSt>1</itemSt>\n</dDataMain>\n" },
        { "byte-order mark", "\uFEFF<dDataMain><hunyCount>3</hunyCount></dDataMain>" },
        { "any order, unknown elements", "<dDataMain><itemSt>2</itemSt><newThing>x</newThing><deep><a><b>&lt;</b></a><c/></deep><goldCoin>7</goldCoin><kisetsuCnt>3</kisetsuCnt></dDataMain>" },
        { "first copy of a value wins", "<dDataMain><goldCoin>5</goldCoin><goldCoin>9</goldCoin></dDataMain>" },
        { "lists append", "<dDataMain><stageList><int>1</int></stageList><stageList><int>2</int><x>1</x><int>3</int></stageList></dDataMain>" },
        { "number texts", "<dDataMain><goldCoin> +12\n</goldCoin><goldOnigr>-0</goldOnigr><battleCount>0042</battleCount><stageList><int>\t7 </int></stageList><kisetsuCnt> 1e3 </kisetsuCnt><_bsNTime>-0</_bsNTime></dDataMain>" },
        { "float words", "<dDataMain><kisetsuCnt>INF</kisetsuCnt><_bsNTime>NaN</_bsNTime></dDataMain>" },
        { "empty list", "<dDataMain><stageList/><stageList ></stageList ></dDataMain>" },
        { "bool and string texts", "<dDataBeetle><myBugs><MyBugs><traningFLg> 1 </traningFLg><keyIMG>  </keyIMG></MyBugs><MyBugs><traningFLg>0</traningFLg><keyIMG/></MyBugs><MyBugs/></myBugs></dDataBeetle>" },
        { "entities", "<dDataBeetle><Master><BugInfo><TYPE_NAME>a&amp;b&lt;c&gt;d&quot;e&apos;f</TYPE_NAME><IMG>x&gt;</IMG><FLG>true</FLG></BugInfo></Master></dDataBeetle>" },
        { "unknown inside items", "<dDataBeetle><myBugs><other><MyBugs><lvl>9</lvl></MyBugs></other><MyBugs><lvl>2</lvl><wings>4</wings><lvl>3</lvl></MyBugs></myBugs></dDataBeetle>" },
    };

    [Theory]
    [MemberData(nameof(PlainDocuments))]
    public void Plain_documents_are_read_by_the_codec_as_the_serializer_reads_them(string name, string xml)
    {
        // The root name selects the record class, which works because no document in this table
        // mentions both names.
        var type = xml.Contains("<dDataBeetle") ? typeof(dDataBeetle) : typeof(dDataMain);
        var read = RecordCodec.TryRead(type, Encoding.UTF8.GetBytes(xml));
        // A declined read is ruled out first, under the name of its case; Show would otherwise
        // turn it into the bare word null.
        Assert.True(read is not null, name);
        Assert.Equal(SerializerReads(type, xml), Show(read));
    }

    /// <summary>
    /// The codec must decline these whether or not the serializer can read them. Character
    /// reference 52 is the digit 4, so that goldCoin reads as 42. Others are refused, such as
    /// 99999999999, which is beyond the int range, or the end tag goldcoin, which differs from
    /// goldCoin in case.
    /// </summary>
    public static TheoryData<string, string> OtherDocuments => new()
    {
        { "comment", "<dDataMain><!-- note --><goldCoin>1<!--x-->2</goldCoin></dDataMain>" },
        { "CDATA", "<dDataBeetle><myBugs><MyBugs><keyIMG><![CDATA[a<b]]></keyIMG></MyBugs></myBugs></dDataBeetle>" },
        { "character reference", "<dDataMain><goldCoin>&#52;2</goldCoin></dDataMain>" },
        { "nil attribute", $"<dDataBeetle {Ns}><Master><BugInfo><IMG xsi:nil=\"true\" /></BugInfo></Master></dDataBeetle>" },
        { "other namespaces", "<dDataMain xmlns=\"urn:x\"><goldCoin>4</goldCoin></dDataMain>" },
        { "CR LF lines", "<dDataBeetle>\r\n<myBugs>\r\n<MyBugs><keyIMG>a\r\nb</keyIMG></MyBugs>\r\n</myBugs>\r\n</dDataBeetle>" },
        { "prefixed element", $"<dDataMain {Ns}><xsi:goldCoin>3</xsi:goldCoin></dDataMain>" },
        { "other declaration", "<?xml version=\"1.0\"?><dDataMain><goldCoin>6</goldCoin></dDataMain>" },
        { "mixed content", "<dDataMain>hello<goldCoin>1</goldCoin></dDataMain>" },
        { "text then element", "<dDataMain><goldCoin>1<b/></goldCoin></dDataMain>" },
        { "not a number", "<dDataMain><goldCoin>lots</goldCoin></dDataMain>" },
        { "too big a number", "<dDataMain><goldCoin>99999999999</goldCoin></dDataMain>" },
        { "empty number", "<dDataMain><goldCoin/></dDataMain>" },
        { "bad bool", "<dDataBeetle><myBugs><MyBugs><traningFLg>yes</traningFLg></MyBugs></myBugs></dDataBeetle>" },
        { "unclosed", "<dDataMain><goldCoin>1</goldCoin>" },
        { "wrong end tag", "<dDataMain><goldCoin>1</goldcoin></dDataMain>" },
        { "unknown entity", "<dDataMain><other>&nbsp;</other></dDataMain>" },
        { "second root", "<dDataMain></dDataMain><dDataMain></dDataMain>" },
        { "other root", "<dDataBeetle></dDataBeetle>" },
        { "name outside ASCII", "<dDataMain><名前>1</名前><goldCoin>2</goldCoin></dDataMain>" },
        { "invalid UTF-8", "<dDataMain><other>\u00ff</other></dDataMain>" },
    };

    [Theory]
    [MemberData(nameof(OtherDocuments))]
    public void Other_documents_are_left_to_the_serializer(string name, string xml)
    {
        // The other root case is deliberately read as dDataMain although its root is dDataBeetle;
        // choosing by content would make the two match and the case would prove nothing.
        var type = xml.Contains("<dDataBeetle") && !name.StartsWith("other root", StringComparison.Ordinal) ? typeof(dDataBeetle) : typeof(dDataMain);
        var bytes = Encoding.UTF8.GetBytes(xml);
        // A C# string cannot carry invalid UTF-8, so the damage is done to the bytes: U+00FF is
        // encoded as C3 BF, and dropping C3 leaves BF on its own.
        if (name == "invalid UTF-8") bytes = [.. bytes.Where(b => b != 0xC3)]; // a lone continuation byte
        Assert.True(RecordCodec.TryRead(type, bytes) is null, name);
        // Through the game's own load path the outcome is the serializer's: the same record, or the same failure.
        Assert.Equal(SerializerReads(type, bytes), GameReads(type, bytes));
    }

    /// <summary>
    /// The declaration can be turned off because XML allows one only at the very start, and one
    /// case embeds this text further in. The whitespace-only case replaces the IMG element of the
    /// master row by its exact text, so a change to that element here would quietly disable the
    /// replacement.
    /// </summary>
    private static string Collection(string bugs, bool declaration = true) =>
        (declaration ? "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n" : "")
        + $"<dDataBeetle {Ns}>\n  <myBugs>{bugs}</myBugs>\n  <Master><BugInfo><IMG>m</IMG></BugInfo></Master>\n</dDataBeetle>";

    // Documents whose reading differs between a reader that stops at the end of the root (or keeps insignificant
    // whitespace) and the serializer on its own. Each is stored, loaded through the game, and held against it.
    public static TheoryData<string, string> EdgeDocuments => new()
    {
        { "empty root, then a whole record", "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<dDataBeetle></dDataBeetle>\n<x>" + Collection("<MyBugs><keyIMG>kabuto01</keyIMG></MyBugs>", declaration: false) },
        { "empty root, then an element", "<dDataBeetle/> <x/>" },
        { "record, then a second root", Collection("<MyBugs/>") + "\n<dDataBeetle/>" },
        { "record, then text", Collection("<MyBugs/>") + "\nleft over" },
        { "record, then an unclosed element", Collection("<MyBugs/>") + "\n<x>" },
        { "record, then a declaration", Collection("<MyBugs/>") + "\n<?xml version=\"1.0\"?>" },
        { "record, then a comment and space", Collection("<MyBugs><lvl>4</lvl></MyBugs>") + "\n<!-- saved -->\n\t" },
        { "whitespace-only texts", Collection("<MyBugs><keyIMG>  </keyIMG></MyBugs><MyBugs><keyIMG>\n\t</keyIMG></MyBugs>").Replace("<IMG>m</IMG>", "<IMG> </IMG><TYPE_NAME>\n</TYPE_NAME>") },
        { "texts with spaces around", Collection("<MyBugs><keyIMG> a b </keyIMG></MyBugs>") },
        { "whitespace kept by xml:space", Collection("<MyBugs><keyIMG xml:space=\"preserve\">  </keyIMG></MyBugs>") },
        { "whitespace kept on the root", "<dDataBeetle xml:space=\"preserve\"><myBugs><MyBugs><keyIMG> </keyIMG></MyBugs></myBugs><Master><BugInfo><IMG>m</IMG></BugInfo></Master></dDataBeetle>" },
        { "whitespace around a comment", Collection("<MyBugs><keyIMG> <!-- x --> </keyIMG></MyBugs>") },
    };

    [Theory]
    [MemberData(nameof(EdgeDocuments))]
    public void Stored_collections_load_as_the_serializer_reads_them_or_stay_byte_identical(string name, string xml)
    {
        using var g = new TestGame();
        _ = g.H;
        var bytes = Encoding.UTF8.GetBytes(xml);
        var expected = SerializerReads(typeof(dDataBeetle), bytes);
        // DecodeText is checked alone first. The steps below repeat the load through the
        // preferences and MyLoad, where filling the master could also alter the result.
        Assert.Equal(expected, GameReads(typeof(dDataBeetle), bytes));

        var stored = Convert.ToBase64String(bytes);
        g.Prefs.SetString("dDataBeetle", stored);
        // The serializer's verdict picks the branch.
        if (expected == "fails")
        {
            // Refused like any unreadable record: nothing is filled in and nothing is saved over it.
            Assert.Throws<RecordException>(() => new dDataBeetle().MyLoad());
            Assert.Equal(stored, g.Prefs.GetString("dDataBeetle"));
        }
        else
        {
            // The master row in each readable document matters here: MyLoad fills an empty master
            // from the table, and the record would then hold more than the serializer read.
            Assert.Equal(expected, Show(new dDataBeetle().MyLoad()));
        }
        // Keeps the empty-root cases meaningful. A reader that stopped after the first root would
        // see an empty collection there, so they test the refusal only as long as the serializer
        // does refuse them.
        Assert.True(expected == "fails" || !name.StartsWith("empty root", StringComparison.Ordinal), $"{name}: the serializer should refuse it");
    }

    // Record classes whose stored form the serializer shapes differently from the plain form.
    public class WithProperty : DataMng { public int a = 1; public int B { get; set; } = 2; }
    /// <summary>
    /// The element is called other, not a.
    /// </summary>
    public class WithRenamedField : DataMng { [XmlElement("other")] public int a = 1; }
    /// <summary>
    /// Only b is stored.
    /// </summary>
    public class WithIgnoredField : DataMng { [XmlIgnore] public int a = 1; public int b = 2; }
    /// <summary>
    /// The value becomes an attribute of the root element.
    /// </summary>
    public class WithAttributeField : DataMng { [XmlAttribute] public int a = 1; }
    /// <summary>
    /// The serializer leaves out a while it equals its declared default of 1, but still writes b.
    /// </summary>
    public class WithDefaultValue : DataMng { [DefaultValue(1)] public int a = 1; public int b; }
    /// <summary>
    /// The serializer finds this method by its name, ShouldSerialize plus the member name, and
    /// leaves out a when it returns false.
    /// </summary>
    public class WithCondition : DataMng { public int a = 1; public bool ShouldSerializea() => false; }
    /// <summary>
    /// A bool named after a member plus Specified controls it: as aSpecified is false, a is not
    /// written.
    /// </summary>
    public class WithSpecified : DataMng { public int a = 1; public bool aSpecified; }
    /// <summary>
    /// An array is declined by the codec, unlike the List of int in dDataMain.
    /// </summary>
    public class WithArray : DataMng { public int[] a = [1, 2]; }
    public class WithDouble : DataMng { public double a = 0.1; }
    /// <summary>
    /// The items are called n instead of int.
    /// </summary>
    public class WithRenamedItems : DataMng { [XmlArrayItem("n")] public List<int> a = [1]; }

    public static TheoryData<DataMng> SteeredRecords =>
    [
        new WithProperty(), new WithRenamedField(), new WithIgnoredField(), new WithAttributeField(), new WithDefaultValue(),
        new WithCondition(), new WithSpecified(), new WithArray(), new WithDouble(), new WithRenamedItems(),
    ];

    [Theory]
    [MemberData(nameof(SteeredRecords))]
    public void Classes_the_serializer_shapes_differently_are_left_to_it(DataMng record)
    {
        // Refusal is decided from the class alone, before any value is seen. LoadAsString, despite
        // its name, returns the Base64 text a save stores, and that must still be the
        // serializer's.
        Assert.Null(RecordCodec.ShapeOf(record.GetType()));
        Assert.Equal(Convert.ToBase64String(BySerializer(record)), DataMng.LoadAsString(record.GetType(), record));
    }

    [Fact]
    public void A_save_is_one_text_value_under_the_class_name()
    {
        using var g = new TestGame();
        var b = ShippedCollection(g, new MyBugs { keyIMG = "kabuto01", lvl = 3 });
        b.MySave();
        new dDataMain { goldCoin = 5 }.MySave();
        g.Prefs.SetInt("_keyTutorial", 2);
        // A separate connection reads the rows as they lie in the file, past the store's own
        // accessors. Without pooling, disposing it really closes the file.
        using var db = new SqliteConnection($"Data Source={g.Prefs.FilePath};Pooling=False");
        db.Open();
        using var c = db.CreateCommand();
        // Sorting makes the row order predictable. Keys compare by character code, so the
        // underscore comes before d, and dDataBeetle before dDataMain.
        c.CommandText = "SELECT key, typeof(value), value FROM prefs ORDER BY key";
        using var r = c.ExecuteReader();
        var rows = new List<(string, string, object)>();
        while (r.Read()) rows.Add((r.GetString(0), r.GetString(1), r.GetValue(2)));
        // The list is compared whole, so a further row would fail it too. SQLite integers come
        // back as long, and a boxed int 2 would not equal the 2L found here.
        Assert.Equal([("_keyTutorial", "integer", (object)2L), ("dDataBeetle", "text", DataMng.LoadAsString(typeof(dDataBeetle), b)),
                      ("dDataMain", "text", DataMng.LoadAsString(typeof(dDataMain), new dDataMain { goldCoin = 5 }))], rows);

        // The byte path reads what the string path reads, numbers in their decimal text, nothing for a missing key.
        var buffer = new ByteBuffer();
        // The buffer is cleared between reads so that each check sees the result of one read only.
        Assert.True(g.Prefs.ReadText("dDataBeetle", buffer));
        Assert.Equal(g.Prefs.GetString("dDataBeetle"), Encoding.ASCII.GetString(buffer.Written));
        buffer.Clear();
        Assert.True(g.Prefs.ReadText("_keyTutorial", buffer));
        Assert.Equal("2", Encoding.ASCII.GetString(buffer.Written));
        buffer.Clear();
        Assert.False(g.Prefs.ReadText("nothing", buffer));
        // A missing key must leave the buffer empty as well as return false.
        Assert.Equal(0, buffer.Length);
    }
}
