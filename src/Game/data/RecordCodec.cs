using System.Buffers;
using System.Buffers.Text;
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using System.Xml;

namespace BeetleSummer.Game;

/// <summary>
/// Writes and reads the stored XML of plain record classes directly as UTF-8, byte for byte what the XML serializer
/// writes (same element order, indentation, escaping, number texts) and reading what it reads in the same way
/// (elements in any order, unknown ones skipped, missing ones left at their defaults, the first of two copies of a
/// value kept, list items appended). It declines, and the caller falls back to the serializer, whenever a record or a
/// document holds anything outside that plain form; it never guesses.
/// </summary>
internal static class RecordCodec
{
    private static readonly ConcurrentDictionary<Type, Shape?> Shapes = new();

    /// <summary>The shape of a record class, or null when the codec leaves that class to the serializer.</summary>
    internal static Shape? ShapeOf(Type type) => Shapes.GetOrAdd(type, t => Shape.Build(t, []));

    /// <summary>A record as the codec last wrote it, kept so that the next write of that record copies the lines of the
    /// list items that have not changed instead of writing them again (a press changes one bug of a thousand).</summary>
    internal class Written
    {
        /// <summary>The record as it was written: a copy nobody changes.</summary>
        public DataMng? Record;
        public byte[] Xml = [];
        public int Length;

        /// <summary>Per field of the record, for an object list: where its items' lines are in <see cref="Xml"/>.</summary>
        public Lines?[] Items = [];
    }

    /// <summary>Where each item of a list starts in a write's output, then where the last one ends; and which items
    /// were copied from the write before (they equal the item at their place in its record).</summary>
    internal sealed class Lines
    {
        public readonly List<int> Starts = [];
        public readonly List<bool> Copied = [];

        public void Clear()
        {
            Starts.Clear();
            Copied.Clear();
        }
    }

    /// <summary>Writes the record's XML into <paramref name="into"/>; false (with partial output) when it declines.
    /// With <paramref name="previous"/> (the same class), an item of a list of the record that equals the item at its
    /// place in the previous record is copied from the previous output; <paramref name="lines"/>, when given, receives
    /// where this output's items are, for the next write.</summary>
    public static bool TryWrite(Type type, DataMng record, ByteBuffer into, Written? previous = null, Lines?[]? lines = null)
    {
        var shape = ShapeOf(type);
        if (shape is null || record.GetType() != type) return false;
        if (previous?.Record?.GetType() != type) previous = null;
        var w = new Writer(into, previous, lines);
        w.Raw(Reader.Declaration);
        w.Raw("\n"u8);
        w.Raw(shape.RootTag);
        var start = into.Length;
        if (!w.Members(shape, record, 1)) return false;
        w.End(shape, 0, start);
        return true;
    }

    /// <summary>The record written in <paramref name="xml"/>, or null when the codec declines the document.</summary>
    public static DataMng? TryRead(Type type, ReadOnlySpan<byte> xml)
    {
        var shape = ShapeOf(type);
        if (shape is null || xml.Length > DataMng.MaxRecordBytes || !Reader.Plain(xml)) return null;
        try
        {
            var r = new Reader(xml);
            var record = shape.Create();
            r.Document(shape, record);
            return (DataMng)record;
        }
        catch (DeclinedException)
        {
            return null;
        }
    }

    private static readonly Func<object, object> ShallowCopy =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    /// <summary>
    /// A copy of the record that shares nothing it could change: its lists are new, their items copied, the texts shared.
    /// With <paramref name="asSaved"/> it is the record as a load of its save gives it back, or null when a load would
    /// give something else (a null where a new record starts with a value, a text of spaces only, which reads as empty,
    /// a list that a new record starts with items in, which a load appends to): then only a load can tell. Null too for
    /// a record the codec does not write itself. An item of one of the record's lists that equals the item at its place
    /// in <paramref name="reuse"/> (a copy made before) is taken from it rather than copied; <paramref name="copied"/>,
    /// from the write of the record that had <paramref name="reuse"/> as the write before, says which items those are.
    /// </summary>
    public static DataMng? Copy(Type type, DataMng record, bool asSaved, DataMng? reuse = null, Lines?[]? copied = null)
    {
        var shape = ShapeOf(type);
        if (shape is null || record.GetType() != type) return null;
        return (DataMng?)CopyOf(shape, record, asSaved, reuse?.GetType() == type ? reuse : null, copied);
    }

    /// <summary>The two objects of <paramref name="shape"/>'s class hold the same values (texts by their characters,
    /// numbers by their bits): the codec writes the same lines for both.</summary>
    internal static bool Same(Shape shape, object a, object b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (b.GetType() != shape.Type || !shape.SameValues(a, b)) return false;
        foreach (var m in shape.Members)
        {
            switch (m.Kind)
            {
                case Kind.Int or Kind.Float or Kind.Bool or Kind.String: break; // compared above
                default:
                    var (la, lb) = (m.GetList(a), m.GetList(b));
                    if (la is null || lb is null ? la != lb : la.Count != lb.Count) return false;
                    if (la is null) break;
                    if (m.Item is not { } item)
                    {
                        if (!System.Runtime.InteropServices.CollectionsMarshal.AsSpan((List<int>)la).SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan((List<int>)lb!))) return false;
                        break;
                    }
                    for (var i = 0; i < la.Count; i++)
                    {
                        if (la[i] is not { } x || lb![i] is not { } y || x.GetType() != item.Type || !Same(item, x, y)) return false;
                    }
                    break;
            }
        }
        return true;
    }

    /// <summary>A load of the object's saved lines gives back its values (see <see cref="Copy"/>).</summary>
    private static bool ReadsBackSame(Shape shape, object o)
    {
        foreach (var m in shape.Members)
        {
            if (m.Kind == Kind.String)
            {
                var s = m.GetString(o);
                if (s is null ? !m.StartsNull : s.Length > 0 && s.AsSpan().Trim(" \t\n").IsEmpty) return false;
            }
            else if (m.Kind is Kind.IntList or Kind.ObjectList)
            {
                var list = m.GetList(o);
                if (list is null ? !m.StartsNull : m.StartsFilled) return false;
                if (list is null || m.Item is not { } item) continue;
                foreach (var x in list)
                {
                    if (x is null || x.GetType() != item.Type || !ReadsBackSame(item, x)) return false;
                }
            }
        }
        return true;
    }

    private static object? CopyOf(Shape shape, object o, bool asSaved, object? reuse = null, Lines?[]? copied = null)
    {
        if (shape.Hidden) return null;
        var copy = ShallowCopy(o);
        // Without lists to copy or texts to check, the shallow copy is the whole copy (a bug, a row of the master).
        if (!asSaved && !shape.HasLists) return copy;
        foreach (var m in shape.Members)
        {
            if (m.Kind == Kind.String)
            {
                if (!asSaved) continue;
                var s = m.GetString(o);
                if (s is null ? !m.StartsNull : s.Length > 0 && s.AsSpan().Trim(" \t\n").IsEmpty) return null;
                continue;
            }
            if (m.Kind is not (Kind.IntList or Kind.ObjectList)) continue;
            var list = m.GetList(o);
            if (asSaved && (list is null ? !m.StartsNull : m.StartsFilled)) return null;
            if (list is null) continue;
            var to = m.NewSizedList(list.Count);
            if (m.Item is not { } item) ((List<int>)to).AddRange((List<int>)list);
            else
            {
                // Items equal to the one at their place in a copy made before are shared with it: nobody changes a copy.
                var before = reuse is null ? null : m.GetList(reuse);
                // The write has compared them already: its copied items equal theirs, the others do not.
                var known = before is not null && copied is not null && m.Index < copied.Length && copied[m.Index] is { } l
                    && l.Copied.Count == list.Count ? l.Copied : null;
                for (var i = 0; i < list.Count; i++)
                {
                    var x = list[i];
                    if (x is null || x.GetType() != item.Type) return null;
                    if (before is not null && i < before.Count && before[i] is { } y
                        && (known is not null ? known[i] : Same(item, x, y) && (!asSaved || ReadsBackSame(item, y))))
                    {
                        to.Add(y);
                        continue;
                    }
                    if (CopyOf(item, x, asSaved) is not { } c) return null;
                    to.Add(c);
                }
            }
            m.SetList(copy, to);
        }
        return copy;
    }

    internal enum Kind { Int, Float, Bool, String, IntList, ObjectList }

    /// <summary>One public field of a record class and its element.</summary>
    internal sealed class Member
    {
        public required Kind Kind { get; init; }

        /// <summary>Position among the class's fields (marks which values have been read).</summary>
        public int Index { get; set; }

        public required byte[] NameBytes { get; init; }
        public required byte[] Open { get; init; }
        public required byte[] Close { get; init; }
        public required byte[] Empty { get; init; }
        public Func<object, int> GetInt { get; init; } = null!;
        public Action<object, int> SetInt { get; init; } = null!;
        public Func<object, float> GetFloat { get; init; } = null!;
        public Action<object, float> SetFloat { get; init; } = null!;
        public Func<object, bool> GetBool { get; init; } = null!;
        public Action<object, bool> SetBool { get; init; } = null!;
        public Func<object, string?> GetString { get; init; } = null!;
        public Action<object, string> SetString { get; init; } = null!;
        public Func<object, IList?> GetList { get; init; } = null!;
        public Action<object, IList> SetList { get; init; } = null!;
        public Func<IList> NewList { get; init; } = null!;

        /// <summary>A new list with room for that many items (a copy of a list of thousands grows it only once).</summary>
        public Func<int, IList> NewSizedList { get; init; } = null!;

        /// <summary>The class of the items of an object list.</summary>
        public Shape? Item { get; init; }

        /// <summary>A new object of the class starts with null here (text and list fields), or with a list that has items.</summary>
        public bool StartsNull { get; set; }
        public bool StartsFilled { get; set; }
    }

    /// <summary>A record class the codec handles: its element name, its fields in declared order, its constructor.</summary>
    internal sealed class Shape
    {
        // Attributes from these steer the serializer (names, order, default values left out).
        private static readonly string[] Namespaces = ["System.Xml.Serialization", "System.ComponentModel"];

        // Values read are marked in one 64-bit mask.
        private const int MaxMembers = 64;

        public required Type Type { get; init; }
        public required byte[] NameBytes { get; init; }
        public required byte[] RootTag { get; init; }
        public required byte[] Open { get; init; }
        public required byte[] Close { get; init; }
        public required byte[] Empty { get; init; }
        public required byte[] EmptyRootTag { get; init; }
        public required Member[] Members { get; init; }
        public required Func<object> Create { get; init; }

        /// <summary>The class holds state of its own besides its public fields (which a copy could not tell from a load).</summary>
        public bool Hidden { get; init; }

        /// <summary>The class has list fields (a copy of it copies them too).</summary>
        public bool HasLists => _hasLists ??= Array.Exists(Members, m => m.Kind is Kind.IntList or Kind.ObjectList);

        private bool? _hasLists;

        /// <summary>Two objects of the class hold the same numbers (by their bits), flags and texts (by their characters);
        /// lists are not compared. One compiled comparison: a press compares a thousand bugs with the save before.</summary>
        public required Func<object, object, bool> SameValues { get; init; }

        public Member? Find(ReadOnlySpan<byte> name, ref int hint)
        {
            // Elements usually come in declared order: try the one after the last match first.
            var m = Members;
            for (var i = 0; i < m.Length; i++)
            {
                var k = (hint + i) % m.Length;
                if (name.SequenceEqual(m[k].NameBytes))
                {
                    hint = k + 1;
                    return m[k];
                }
            }
            return null;
        }

        /// <summary>The shape of <paramref name="t"/>, or null when anything about it could make the serializer's
        /// form differ from the plain one: attributes that steer it, properties, conditional members, other field types.</summary>
        public static Shape? Build(Type t, HashSet<Type> building)
        {
            if (!t.IsClass || t.IsAbstract || t.IsGenericType || !(t.IsPublic || t.IsNestedPublic) || t.GetConstructor(Type.EmptyTypes) is null) return null;
            if (!PlainName(t.Name) || Steered(t) || !building.Add(t)) return null;
            if (t.GetProperties(BindingFlags.Public | BindingFlags.Instance).Length > 0) return null;
            var fields = t.GetFields(BindingFlags.Public | BindingFlags.Instance);
            var members = new List<Member>();
            foreach (var f in fields.OrderBy(f => f.MetadataToken))
            {
                if (f.DeclaringType != t || f.IsInitOnly || Steered(f) || !PlainName(f.Name)) return null;
                // The serializer honours ShouldSerializeX() and XSpecified; the codec does not try to.
                if (t.GetMember("ShouldSerialize" + f.Name).Length > 0 || t.GetMember(f.Name + "Specified").Length > 0) return null;
                var m = MemberFor(t, f, building);
                if (m is null) return null;
                m.Index = members.Count;
                members.Add(m);
            }
            if (members.Count > MaxMembers) return null;
            building.Remove(t);
            var name = Encoding.ASCII.GetBytes(t.Name);
            var create = Expression.Lambda<Func<object>>(Expression.New(t)).Compile();
            var fresh = create();
            foreach (var m in members)
            {
                if (m.Kind == Kind.String) m.StartsNull = m.GetString(fresh) is null;
                if (m.Kind is Kind.IntList or Kind.ObjectList) (m.StartsNull, m.StartsFilled) = m.GetList(fresh) is { } l ? (false, l.Count > 0) : (true, false);
            }
            var hidden = false;
            for (var b = t; b is not null && b != typeof(object); b = b.BaseType)
                hidden |= b.GetFields(BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly).Length > 0;
            return new Shape
            {
                Type = t,
                NameBytes = name,
                RootTag = Encoding.ASCII.GetBytes($"<{t.Name} {Reader.RootNamespaces}>"),
                Open = Encoding.ASCII.GetBytes($"<{t.Name}>"),
                Close = Encoding.ASCII.GetBytes($"</{t.Name}>"),
                Empty = Encoding.ASCII.GetBytes($"<{t.Name} />"),
                EmptyRootTag = Encoding.ASCII.GetBytes($"<{t.Name} {Reader.RootNamespaces} />"),
                Members = [.. members],
                Create = create,
                Hidden = hidden,
                SameValues = Comparer(t),
            };
        }

        private static Func<object, object, bool> Comparer(Type t)
        {
            var (a, b) = (Expression.Parameter(typeof(object)), Expression.Parameter(typeof(object)));
            var (ta, tb) = (Expression.Variable(t), Expression.Variable(t));
            Expression all = Expression.Constant(true);
            var bits = typeof(BitConverter).GetMethod(nameof(BitConverter.SingleToInt32Bits))!;
            var equals = typeof(string).GetMethod(nameof(string.Equals), [typeof(string), typeof(string)])!;
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken))
            {
                var (fa, fb) = (Expression.Field(ta, f), Expression.Field(tb, f));
                Expression? same = f.FieldType == typeof(int) || f.FieldType == typeof(bool) ? Expression.Equal(fa, fb)
                    : f.FieldType == typeof(float) ? Expression.Equal(Expression.Call(bits, fa), Expression.Call(bits, fb))
                    : f.FieldType == typeof(string) ? Expression.Call(equals, fa, fb) // ordinal
                    : null;
                if (same is not null) all = Expression.AndAlso(all, same);
            }
            var body = Expression.Block([ta, tb], Expression.Assign(ta, Expression.Convert(a, t)), Expression.Assign(tb, Expression.Convert(b, t)), all);
            return Expression.Lambda<Func<object, object, bool>>(body, a, b).Compile();
        }

        private static bool Steered(MemberInfo m) => m.GetCustomAttributes(true).Any(a => Namespaces.Contains(a.GetType().Namespace));

        private static bool PlainName(string n) =>
            n.Length > 0 && (char.IsAsciiLetter(n[0]) || n[0] == '_') && n.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

        private static Member? MemberFor(Type owner, FieldInfo f, HashSet<Type> building)
        {
            var ft = f.FieldType;
            byte[] N(string s) => Encoding.ASCII.GetBytes(s);
            var (open, close, empty) = (N($"<{f.Name}>"), N($"</{f.Name}>"), N($"<{f.Name} />"));
            var nameBytes = N(f.Name);
            if (ft == typeof(int))
                return new Member { Kind = Kind.Int, NameBytes = nameBytes, Open = open, Close = close, Empty = empty, GetInt = Getter<int>(owner, f), SetInt = Setter<int>(owner, f) };
            if (ft == typeof(float))
                return new Member { Kind = Kind.Float, NameBytes = nameBytes, Open = open, Close = close, Empty = empty, GetFloat = Getter<float>(owner, f), SetFloat = Setter<float>(owner, f) };
            if (ft == typeof(bool))
                return new Member { Kind = Kind.Bool, NameBytes = nameBytes, Open = open, Close = close, Empty = empty, GetBool = Getter<bool>(owner, f), SetBool = Setter<bool>(owner, f) };
            if (ft == typeof(string))
                return new Member { Kind = Kind.String, NameBytes = nameBytes, Open = open, Close = close, Empty = empty, GetString = Getter<string?>(owner, f), SetString = Setter<string>(owner, f) };
            if (!ft.IsGenericType || ft.GetGenericTypeDefinition() != typeof(List<>)) return null;
            var itemType = ft.GetGenericArguments()[0];
            Shape? item = null;
            if (itemType != typeof(int) && (item = Build(itemType, building)) is null) return null;
            return new Member
            {
                Kind = item is null ? Kind.IntList : Kind.ObjectList,
                NameBytes = nameBytes,
                Open = open,
                Close = close,
                Empty = empty,
                GetList = Getter<IList?>(owner, f),
                SetList = Setter<IList>(owner, f),
                NewList = Expression.Lambda<Func<IList>>(Expression.Convert(Expression.New(ft), typeof(IList))).Compile(),
                NewSizedList = SizedList(ft),
                Item = item,
            };
        }

        private static Func<int, IList> SizedList(Type list)
        {
            var n = Expression.Parameter(typeof(int));
            var make = list.GetConstructor([typeof(int)]) is { } c ? Expression.New(c, n) : Expression.New(list);
            return Expression.Lambda<Func<int, IList>>(Expression.Convert(make, typeof(IList)), n).Compile();
        }

        private static Func<object, T> Getter<T>(Type owner, FieldInfo f)
        {
            var o = Expression.Parameter(typeof(object));
            return Expression.Lambda<Func<object, T>>(Expression.Convert(Expression.Field(Expression.Convert(o, owner), f), typeof(T)), o).Compile();
        }

        private static Action<object, T> Setter<T>(Type owner, FieldInfo f)
        {
            var o = Expression.Parameter(typeof(object));
            var v = Expression.Parameter(typeof(T));
            var assign = Expression.Assign(Expression.Field(Expression.Convert(o, owner), f), Expression.Convert(v, f.FieldType));
            return Expression.Lambda<Action<object, T>>(assign, o, v).Compile();
        }
    }

    /// <summary>The serializer's indented output: two spaces a level, one line per element.</summary>
    private readonly struct Writer(ByteBuffer b, Written? previous, Lines?[]? lines)
    {
        private const int MaxIndent = 32;

        // A line break and the deepest indentation; each line starts with a prefix of it.
        private static readonly byte[] Indents = [(byte)'\n', .. Enumerable.Repeat((byte)' ', 2 * MaxIndent)];

        public void Raw(ReadOnlySpan<byte> s) => b.Write(s);

        private static ReadOnlySpan<byte> Line(int depth) => Indents.AsSpan(0, 1 + 2 * Math.Min(depth, MaxIndent));

        private static readonly SearchValues<char> Escaped = SearchValues.Create("&<>");

        /// <summary>A line holding one element with its text: start tag, value, end tag.</summary>
        private void Element(Member m, int depth, int value)
        {
            var line = Line(depth);
            var span = b.GetSpan(line.Length + m.Open.Length + 11 + m.Close.Length);
            line.CopyTo(span);
            var k = line.Length;
            m.Open.CopyTo(span[k..]);
            k += m.Open.Length;
            Utf8Formatter.TryFormat(value, span[k..], out var n);
            k += n;
            m.Close.CopyTo(span[k..]);
            b.Advance(k + m.Close.Length);
        }

        private void Element(Member m, int depth, ReadOnlySpan<byte> value)
        {
            Raw(Line(depth));
            Raw(m.Open);
            Raw(value);
            Raw(m.Close);
        }

        /// <summary>The fields of <paramref name="o"/> at <paramref name="depth"/>; false when a value needs the serializer.</summary>
        public bool Members(Shape shape, object o, int depth)
        {
            if (depth >= MaxIndent) return false; // list items go one level deeper
            foreach (var m in shape.Members)
            {
                switch (m.Kind)
                {
                    case Kind.Int:
                        Element(m, depth, m.GetInt(o));
                        break;
                    case Kind.Float:
                        Element(m, depth, Encoding.ASCII.GetBytes(XmlConvert.ToString(m.GetFloat(o))));
                        break;
                    case Kind.Bool:
                        Element(m, depth, m.GetBool(o) ? "true"u8 : "false"u8);
                        break;
                    case Kind.String:
                        var s = m.GetString(o);
                        if (s is null) break; // the serializer leaves a null string out
                        Raw(Line(depth));
                        if (s.Length == 0) { Raw(m.Empty); break; }
                        Raw(m.Open);
                        if (!Text(s)) return false;
                        Raw(m.Close);
                        break;
                    default:
                        var list = m.GetList(o);
                        if (list is null) break;
                        Raw(Line(depth));
                        if (list.Count == 0) { Raw(m.Empty); break; }
                        Raw(m.Open);
                        if (!Items(m, list, depth + 1, depth == 1 ? m.Index : -1)) return false;
                        Raw(Line(depth));
                        Raw(m.Close);
                        break;
                }
            }
            return true;
        }

        /// <summary>The items of a list; <paramref name="field"/> is the list's place among the record's own fields
        /// (its items can be copied from the previous output), or -1 deeper down.</summary>
        private bool Items(Member m, IList list, int depth, int field)
        {
            if (m.Item is null)
            {
                foreach (var v in (List<int>)list) Element(IntItem, depth, v);
                return true;
            }
            var item = m.Item;
            Lines? mine = null;
            if (field >= 0 && lines is not null) (mine = lines[field] ??= new Lines()).Clear();
            var (before, beforeStarts) = field >= 0 && previous is { Record: { } p } && field < previous.Items.Length
                && previous.Items[field]?.Starts is { } ps && m.GetList(p) is { } pl && ps.Count == pl.Count + 1 ? (pl, ps) : (null, null);
            for (var i = 0; i < list.Count; i++)
            {
                var x = list[i];
                // A null item or one of a derived class is written differently (nil, xsi:type): the serializer's job.
                if (x is null || x.GetType() != item.Type) return false;
                mine?.Starts.Add(b.Length);
                var copied = before is not null && i < before.Count && Same(item, x, before[i]!);
                mine?.Copied.Add(copied);
                if (copied)
                {
                    b.Write(previous!.Xml.AsSpan(beforeStarts![i], beforeStarts[i + 1] - beforeStarts[i]));
                    continue;
                }
                Raw(Line(depth));
                Raw(item.Open);
                var start = b.Length;
                if (!Members(item, x, depth + 1)) return false;
                End(item, depth, start);
            }
            mine?.Starts.Add(b.Length);
            return true;
        }

        /// <summary>Closes an element whose fields began at <paramref name="start"/>, just after its start tag's '&gt;':
        /// when no field was written the serializer closes the start tag itself ("&lt;name /&gt;").</summary>
        public void End(Shape shape, int depth, int start)
        {
            if (b.Length == start)
            {
                b.Truncate(start - 1);
                Raw(" />"u8);
                return;
            }
            Raw(Line(depth));
            Raw(shape.Close);
        }

        /// <summary>Element text as the XML writer escapes it: &amp;, &lt; and &gt; become entities, everything else
        /// goes out as UTF-8. False for characters the writer would refuse or rewrite (controls, CR, lone surrogates).</summary>
        private bool Text(string s)
        {
            var span = s.AsSpan();
            // Most texts are plain: no controls, nothing from the surrogates up, nothing to escape (two vector scans).
            if (span.IndexOfAnyExceptInRange(' ', '\uD7FF') < 0 && span.IndexOfAny(Escaped) < 0)
            {
                Utf8(s);
                return true;
            }
            var start = 0;
            for (var i = 0; i < s.Length; i++)
            {
                var c = s[i];
                if (c is >= ' ' and < '\uD800' and not ('&' or '<' or '>')) continue;
                ReadOnlySpan<byte> entity;
                switch (c)
                {
                    case '&': entity = "&amp;"u8; break;
                    case '<': entity = "&lt;"u8; break;
                    case '>': entity = "&gt;"u8; break;
                    case '\t' or '\n': continue;
                    case < ' ' or '\uFFFE' or '\uFFFF': return false;
                    default:
                        if (char.IsSurrogate(c))
                        {
                            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
                            return false;
                        }
                        continue;
                }
                Utf8(s.AsSpan(start, i - start));
                Raw(entity);
                start = i + 1;
            }
            Utf8(s.AsSpan(start));
            return true;
        }

        private void Utf8(ReadOnlySpan<char> chars)
        {
            if (chars.IsEmpty) return;
            var n = Encoding.UTF8.GetBytes(chars, b.GetSpan(Encoding.UTF8.GetMaxByteCount(chars.Length)));
            b.Advance(n);
        }
    }

    /// <summary>The items of a list of integers.</summary>
    private static readonly Member IntItem = new()
    {
        Kind = Kind.Int,
        NameBytes = "int"u8.ToArray(),
        Open = "<int>"u8.ToArray(),
        Close = "</int>"u8.ToArray(),
        Empty = "<int />"u8.ToArray(),
    };

    private sealed class DeclinedException : Exception;

    /// <summary>A strict reader of the plain form: elements without attributes, text with the five predefined
    /// entities, whitespace between elements. Anything else declines the whole document. Tags are first matched
    /// against what the serializer writes next (the common case, one comparison), then parsed in general.</summary>
    private ref struct Reader(ReadOnlySpan<byte> s)
    {
        public const string RootNamespaces = "xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\"";

        public static ReadOnlySpan<byte> Declaration => "<?xml version=\"1.0\" encoding=\"utf-8\"?>"u8;

        // Bytes the plain form never holds: controls other than tab and line feed (CR too: parsers rewrite it).
        private static readonly SearchValues<byte> Controls = SearchValues.Create(
            [0, 1, 2, 3, 4, 5, 6, 7, 8, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31]);

        private const int MaxDepth = 64;
        private const NumberStyles IntStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

        // Texts read back are mostly the same as at the last load (the master list, image keys): one string each.
        [ThreadStatic, KeepAcrossWorlds("texts already read, shared only when equal")] private static StringCache? _strings;

        private static StringCache Strings => _strings ??= new StringCache();

        private readonly ReadOnlySpan<byte> _s = s;
        private int _p;

        /// <summary>Valid UTF-8 with only characters XML allows, no carriage return and no "]]>" (which only ends
        /// the CDATA sections that the plain form does not have).</summary>
        public static bool Plain(ReadOnlySpan<byte> xml) =>
            System.Text.Unicode.Utf8.IsValid(xml) && xml.IndexOfAny(Controls) < 0
            && xml.IndexOf("\uFFFE"u8) < 0 && xml.IndexOf("\uFFFF"u8) < 0 && xml.IndexOf("]]>"u8) < 0;

        private static DeclinedException Decline() => new();

        public void Document(Shape shape, object record)
        {
            if (_s.StartsWith("\uFEFF"u8)) _p = 3;
            if (_s[_p..].StartsWith("<?"u8) && !Take(Declaration)) throw Decline();
            SkipSpace();
            // The root as the serializer writes it, or bare; closed at once when the record has nothing to write.
            if (Take(shape.RootTag) || Take(shape.Open)) Object(shape, record, shape.NameBytes, shape.Close, 1);
            else if (!Take(shape.EmptyRootTag) && !Take(shape.Empty)) throw Decline();
            SkipSpace();
            if (_p != _s.Length) throw Decline();
        }

        /// <summary>Consumes <paramref name="tag"/> if the input goes on with it.</summary>
        private bool Take(ReadOnlySpan<byte> tag)
        {
            if (!_s[_p..].StartsWith(tag)) return false;
            _p += tag.Length;
            return true;
        }

        private void SkipSpace()
        {
            while (_p < _s.Length && _s[_p] is (byte)' ' or (byte)'\t' or (byte)'\n') _p++;
        }

        /// <summary>Whitespace between elements up to the next '&lt;'; other text there declines.</summary>
        private void ToTag()
        {
            SkipSpace();
            if (_p >= _s.Length || _s[_p] != '<') throw Decline();
        }

        /// <summary>At a '&lt;': an end tag (true), an element start (false); anything else declines.</summary>
        private readonly bool AtEndTag()
        {
            if (_p + 1 >= _s.Length) throw Decline();
            return _s[_p + 1] switch
            {
                (byte)'/' => true,
                (byte)'!' or (byte)'?' => throw Decline(),
                _ => false,
            };
        }

        private ReadOnlySpan<byte> StartTag(out bool empty)
        {
            _p++; // '<'
            var name = Name();
            SkipSpace();
            if (Take("/>"u8)) empty = true;
            else if (Take(">"u8)) empty = false;
            else throw Decline(); // an attribute
            return name;
        }

        private void EndTag(ReadOnlySpan<byte> name, ReadOnlySpan<byte> written)
        {
            if (!written.IsEmpty && Take(written)) return;
            if (!AtEndTag()) throw Decline(); // mixed content
            _p += 2; // '</'
            if (!Name().SequenceEqual(name)) throw Decline();
            SkipSpace();
            if (!Take(">"u8)) throw Decline();
        }

        private ReadOnlySpan<byte> Name()
        {
            var start = _p;
            if (_p >= _s.Length || !(char.IsAsciiLetter((char)_s[_p]) || _s[_p] == '_')) throw Decline();
            _p++;
            while (_p < _s.Length && (char.IsAsciiLetterOrDigit((char)_s[_p]) || _s[_p] is (byte)'_' or (byte)'-' or (byte)'.')) _p++;
            if (_p >= _s.Length || _s[_p] is not ((byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'/' or (byte)'>')) throw Decline(); // a prefix, or a name outside ASCII
            return _s[start.._p];
        }

        private void Object(Shape shape, object o, ReadOnlySpan<byte> name, ReadOnlySpan<byte> close, int depth)
        {
            if (depth > MaxDepth) throw Decline();
            var members = shape.Members;
            ulong seen = 0;
            var hint = 0;
            while (true)
            {
                ToTag();
                Member? m = null;
                var empty = false;
                if (hint < members.Length)
                {
                    var next = members[hint];
                    if (Take(next.Open)) m = next;
                    else if (Take(next.Empty)) (m, empty) = (next, true);
                    if (m is not null) hint++;
                }
                if (m is null)
                {
                    if (Take(close)) return;
                    if (AtEndTag()) { EndTag(name, close); return; }
                    var child = StartTag(out empty);
                    m = shape.Find(child, ref hint);
                    if (m is null) { if (!empty) Skip(child, depth + 1); continue; }
                }
                if (m.Kind is Kind.IntList or Kind.ObjectList)
                {
                    // Lists are not marked as read: a second copy appends to the first, as the serializer does.
                    var list = m.GetList(o);
                    if (list is null) m.SetList(o, list = m.NewList());
                    if (!empty) Items(m, list, depth + 1);
                    continue;
                }
                var bit = 1UL << m.Index;
                if ((seen & bit) != 0) { if (!empty) Skip(m.NameBytes, depth + 1); continue; } // the first copy counts
                seen |= bit;
                Value(m, o, empty ? default : ValueText(m));
            }
        }

        private void Items(Member m, IList list, int depth)
        {
            var item = m.Item;
            var (open, empty) = item is null ? (IntItem.Open, IntItem.Empty) : (item.Open, item.Empty);
            var itemName = item is null ? IntItem.NameBytes : item.NameBytes;
            while (true)
            {
                ToTag();
                var isEmpty = false;
                if (!Take(open))
                {
                    if (Take(empty)) isEmpty = true;
                    else if (Take(m.Close)) return;
                    else if (AtEndTag()) { EndTag(m.NameBytes, m.Close); return; }
                    else
                    {
                        var child = StartTag(out isEmpty);
                        if (!child.SequenceEqual(itemName)) { if (!isEmpty) Skip(child, depth + 1); continue; }
                    }
                }
                if (item is null)
                {
                    if (isEmpty) throw Decline(); // no number: the serializer reports it
                    ((List<int>)list).Add(Int(ValueText(IntItem)));
                    continue;
                }
                var x = item.Create();
                if (!isEmpty) Object(item, x, item.NameBytes, item.Close, depth + 1);
                list.Add(x);
            }
        }

        /// <summary>The text of a text-only element, up to and including its end tag.</summary>
        private ReadOnlySpan<byte> ValueText(Member m)
        {
            var n = _s[_p..].IndexOf((byte)'<');
            if (n < 0) throw Decline();
            var text = _s.Slice(_p, n);
            _p += n;
            EndTag(m.NameBytes, m.Close);
            return text;
        }

        /// <summary>Skips an unknown element's content, checking that it is plain too.</summary>
        private void Skip(ReadOnlySpan<byte> name, int depth)
        {
            if (depth > MaxDepth) throw Decline();
            while (true)
            {
                var n = _s[_p..].IndexOf((byte)'<');
                if (n < 0) throw Decline();
                Decode(_s.Slice(_p, n), check: true);
                _p += n;
                if (AtEndTag()) { EndTag(name, default); return; }
                var child = StartTag(out var empty);
                if (!empty) Skip(child, depth + 1);
            }
        }

        private static void Value(Member m, object o, ReadOnlySpan<byte> text)
        {
            switch (m.Kind)
            {
                case Kind.Int: m.SetInt(o, Int(text)); break;
                case Kind.Bool: m.SetBool(o, Bool(text)); break;
                // Whitespace-only text is insignificant to the serializer: it reads as empty.
                case Kind.String: m.SetString(o, text.Trim(" \t\n"u8).IsEmpty ? "" : Decode(text, check: false)!); break;
                default:
                    try
                    {
                        m.SetFloat(o, XmlConvert.ToSingle(Decode(text, check: false)!));
                    }
                    catch (Exception e) when (e is FormatException or OverflowException)
                    {
                        throw Decline();
                    }
                    break;
            }
        }

        private static int Int(ReadOnlySpan<byte> text)
        {
            if (Digits(text, out var v)) return v;
            return text.IndexOf((byte)'&') < 0 && int.TryParse(text, IntStyle, CultureInfo.InvariantCulture, out v) ? v : throw Decline();
        }

        /// <summary>The form the serializer writes: an optional minus and at most nine digits (no overflow possible).</summary>
        private static bool Digits(ReadOnlySpan<byte> text, out int v)
        {
            v = 0;
            var negative = text.Length > 1 && text[0] == '-';
            var digits = negative ? text[1..] : text;
            if (digits.Length is 0 or > 9) return false;
            foreach (var c in digits)
            {
                var d = c - '0';
                if ((uint)d > 9) return false;
                v = v * 10 + d;
            }
            if (negative) v = -v;
            return true;
        }

        private static bool Bool(ReadOnlySpan<byte> text) => text.Trim(" \t\n"u8) switch
        {
            var t when t.SequenceEqual("true"u8) || t.SequenceEqual("1"u8) => true,
            var t when t.SequenceEqual("false"u8) || t.SequenceEqual("0"u8) => false,
            _ => throw Decline(),
        };

        /// <summary>Element text with its entities resolved (only the five predefined ones are plain).
        /// With <paramref name="check"/> it only checks them and returns null.</summary>
        private static string? Decode(ReadOnlySpan<byte> text, bool check)
        {
            var amp = text.IndexOf((byte)'&');
            if (amp < 0) return check ? null : Strings.Get(text);
            var sb = check ? null : new StringBuilder(text.Length);
            while (true)
            {
                sb?.Append(Encoding.UTF8.GetString(text[..amp]));
                text = text[amp..];
                var semi = text.IndexOf((byte)';');
                if (semi < 0) throw Decline();
                var c = text[1..semi] switch
                {
                    var e when e.SequenceEqual("lt"u8) => '<',
                    var e when e.SequenceEqual("gt"u8) => '>',
                    var e when e.SequenceEqual("amp"u8) => '&',
                    var e when e.SequenceEqual("quot"u8) => '"',
                    var e when e.SequenceEqual("apos"u8) => '\'',
                    _ => throw Decline(), // character references and the like: the serializer's job
                };
                sb?.Append(c);
                text = text[(semi + 1)..];
                amp = text.IndexOf((byte)'&');
                if (amp < 0)
                {
                    sb?.Append(Encoding.UTF8.GetString(text));
                    return sb?.ToString();
                }
            }
        }
    }

    /// <summary>Strings by their UTF-8 bytes, one per hash slot, the last one seen there kept.</summary>
    private sealed class StringCache
    {
        private const int Slots = 4096;
        private const int MaxLength = 64;

        private readonly byte[]?[] _keys = new byte[Slots][];
        private readonly string?[] _values = new string?[Slots];

        public string Get(ReadOnlySpan<byte> utf8)
        {
            if (utf8.Length is 0 or > MaxLength) return Encoding.UTF8.GetString(utf8);
            var h = new HashCode();
            h.AddBytes(utf8);
            var slot = h.ToHashCode() & (Slots - 1);
            if (_keys[slot] is { } key && utf8.SequenceEqual(key)) return _values[slot]!;
            var value = Encoding.UTF8.GetString(utf8);
            _keys[slot] = utf8.ToArray();
            _values[slot] = value;
            return value;
        }
    }
}
