/*
 * Interprets the IL of compiled types over sets of possible values, to find which strings can
 * arrive at the engine's lookups. CodeStrings.Of marks the Roots as sinks and has Analyse run each
 * method through a work list: IlReader decodes the body, Step carries out one instruction, and
 * call sites and string field stores are recorded. Only when the methods have been read does
 * Propagate carry the sinks backwards through those records and fill Uses, so an instance is
 * complete once Of returns. Pattern is the form in which a string leaves the analysis, with holes
 * where its text is not known.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using BeetleSummer.Engine;

namespace BeetleSummer.Game.Tests;

/// <summary>What a string handed to the engine or the game's own helpers stands for.</summary>
internal enum Kind { Msg, Scene, Name, Path, PathBelow, Tag, Template }

/// <summary>A string as the code builds it: literal parts and holes (whatever is computed at run time).</summary>
internal sealed class Pattern : IEquatable<Pattern>
{
    /// <summary>
    /// Concat joins neighbours of the same sort, so "a" + "b" + hole + hole is held as ["ab",
    /// null]. Equals compares part by part and relies on that joining.
    /// </summary>
    private readonly ImmutableArray<string?> _parts; // null: a hole

    private Pattern(ImmutableArray<string?> parts) => _parts = parts;

    public static Pattern Literal(string s) => new([s]);
    public static readonly Pattern Hole = new([null]);

    /// <summary>
    /// True only if no part is a hole; such a pattern is one exact string and can be looked up as
    /// it stands.
    /// </summary>
    public bool IsConstant => _parts.All(p => p is not null);

    /// <summary>The text, with "*" for each hole.</summary>
    public string Text => string.Concat(_parts.Select(p => p ?? "*"));

    /// <summary>
    /// Literal parts are escaped and the expression is tied to both ends, while a hole accepts any
    /// run of characters within a line, even an empty one: "btl" + hole matches "btl" and "btl12"
    /// but not "xbtl1".
    /// </summary>
    public bool Matches(string s) => Regex.IsMatch(s, "^" + string.Concat(_parts.Select(p => p is null ? ".*" : Regex.Escape(p))) + "$");

    public static Pattern Concat(IEnumerable<Pattern> items)
    {
        var parts = new List<string?>();
        foreach (var p in items.SelectMany(i => i._parts))
        {
            // Two holes in a row tell no more than one, and two literals read as one text; in both
            // cases the last part is extended instead of a new one being added.
            if (parts.Count > 0 && (p is null ? parts[^1] is null : parts[^1] is not null))
            {
                if (p is not null) parts[^1] += p;
                continue;
            }
            parts.Add(p);
        }
        // Joining nothing gives the empty literal, so a pattern has at least one part and still
        // counts as constant.
        if (parts.Count == 0) parts.Add("");
        return new([.. parts]);
    }

    /// <summary>
    /// Compares the parts, not Text: a literal "*" and a hole have the same Text but are different
    /// patterns.
    /// </summary>
    public bool Equals(Pattern? other) => other is not null && _parts.SequenceEqual(other._parts);
    public override bool Equals(object? obj) => Equals(obj as Pattern);
    /// <summary>
    /// Equal parts give equal Text, which is what a hash needs. A literal "*" merely shares its
    /// hash with a hole, and Equals then tells them apart.
    /// </summary>
    public override int GetHashCode() => Text.GetHashCode(StringComparison.Ordinal);
    public override string ToString() => IsConstant ? Text : $"\"{Text}\" (built at run time)";
}

/// <summary>One string the code hands on: what it stands for, the method that hands it, and its value (one name; a
/// path of names for <see cref="Kind.Path"/> and <see cref="Kind.PathBelow"/>).</summary>
internal sealed record StringUse(Kind Kind, MethodBase Caller, Pattern[] Names)
{
    /// <summary>The type the caller's code belongs to (a lambda's or an iterator's outer type).</summary>
    public Type Owner => CodeStrings.OuterType(Caller.DeclaringType!);

    /// <summary>
    /// Names the method as the source has it, so a use inside a lambda or an iterator is reported
    /// under the method that holds it.
    /// </summary>
    public string Where => $"{Owner.Name}.{CodeStrings.PlainName(Caller)}";

    /// <summary>
    /// A path's names are joined with "/", so the names Canvas and hint read "Canvas/hint"; a
    /// single name stands alone.
    /// </summary>
    public string Value => string.Join("/", Names.Select(n => n.Text));

    public override string ToString() => $"{Where}: {Kind} \"{Value}\"";
}

/// <summary>
/// The strings of the compiled game that name message codes, scenes, objects, tags and templates, read from the IL.
/// Each method is run over abstract values (literals, static read-only data read by reflection, arrays built in
/// place, the method's parameters), so a name chosen by a branch, a switch, a table or a helper that builds it
/// is followed to its literals; what is computed at run time stays a hole in its pattern. A helper that hands a
/// parameter (or a field) on to one of the engine's lookups becomes a lookup itself, so its callers are checked.
/// </summary>
internal sealed class CodeStrings
{
    /// <summary>The lookups the analysis starts from: method, argument (0 is the first declared parameter), kind.</summary>
    public static readonly (MethodBase Method, int Arg, Kind Kind)[] Roots =
    [
        (typeof(Base).GetMethod(nameof(Base.Msg))!, 0, Kind.Msg),
        (typeof(SceneManager).GetMethod(nameof(SceneManager.LoadSceneAsync))!, 0, Kind.Scene),
        (typeof(SceneManager).GetMethod(nameof(SceneManager.LoadSceneNow))!, 0, Kind.Scene),
        (typeof(AssetDatabase).GetMethod(nameof(AssetDatabase.LoadScene))!, 0, Kind.Scene),
        (typeof(World).GetMethod(nameof(World.Find))!, 0, Kind.Name),
        (typeof(SceneObject).GetMethod(nameof(SceneObject.Child))!, 0, Kind.Name),
        (typeof(Base).GetMethod(nameof(Base.GO), [typeof(string)])!, 0, Kind.Name),
        (typeof(Base).GetMethod(nameof(Base.GO), [typeof(string[])])!, 0, Kind.Path),
        (typeof(Base).GetMethod(nameof(Base.GO), [typeof(SceneObject), typeof(string[])])!, 1, Kind.PathBelow),
        (typeof(World).GetMethod(nameof(World.FindWithTag))!, 0, Kind.Tag),
        (typeof(AssetDatabase).GetMethod(nameof(AssetDatabase.LoadTemplate))!, 0, Kind.Template),
    ];

    // ---- abstract values: a set of atoms ----
    private abstract record Atom;
    /// <summary>
    /// The atoms are records so that equal values fall together in a set; for this one that rests
    /// on Pattern's own equality.
    /// </summary>
    private sealed record Str(Pattern P) : Atom;
    private sealed record Int(int V) : Atom;
    /// <summary>
    /// An array made by the method's code, known by the place that makes it. Its elements are kept
    /// in _arrays under that number, so arrays made by the same instruction in different rounds of
    /// a loop share one entry.
    /// </summary>
    private sealed record Arr(int Site) : Atom;
    /// <summary>
    /// A live object read by reflection, such as a static table or one of its records; its fields,
    /// elements and getters can be read for their real values.
    /// </summary>
    private sealed record Obj(object Value) : Atom;
    /// <summary>
    /// The analysed method's own parameter, counted from 0 without "this", the same numbering as
    /// Roots and the sink keys use.
    /// </summary>
    private sealed record Param(int Index) : Atom;
    /// <summary>
    /// The unknown content of a string or string[] field. If it arrives at a lookup, the field
    /// itself becomes a sink and the code that stores into it is checked.
    /// </summary>
    private sealed record FieldOf(FieldInfo Field) : Atom;
    /// <summary>
    /// A reference to a local, as ldloca pushes it. Deref swaps it for what the local holds at the
    /// moment of use.
    /// </summary>
    private sealed record LocalAddress(int Index) : Atom;
    private sealed record Unknown : Atom { public static readonly Unknown It = new(); }

    /// <summary>
    /// The empty set stands for null and for a local not yet assigned: neither adds a string.
    /// </summary>
    private static readonly ImmutableHashSet<Atom> None = [];
    /// <summary>
    /// Top stands for a value that cannot be followed; it reads as a hole wherever a string is
    /// wanted.
    /// </summary>
    private static readonly ImmutableHashSet<Atom> Top = [Unknown.It];
    /// <summary>
    /// A set that would grow beyond this is replaced by Top, and a concatenation with more
    /// combinations than this becomes a single hole.
    /// </summary>
    private const int MaxAtoms = 64;

    /// <summary>
    /// One call instruction with the values its arguments can have, the receiver left out; Args[i]
    /// belongs to the callee's declared parameter i.
    /// </summary>
    private sealed record CallSite(MethodBase Caller, MethodBase Callee, ImmutableHashSet<Atom>[] Args);
    private sealed record FieldStore(MethodBase Caller, FieldInfo Field, ImmutableHashSet<Atom> Value);

    /// <summary>
    /// The module whose methods Result may follow into; a call to a method of another module is
    /// answered with Top, save for the few cases Result handles itself.
    /// </summary>
    private readonly Module _module;
    private readonly List<CallSite> _calls = [];
    private readonly List<FieldStore> _stores = [];
    private readonly Dictionary<int, Dictionary<int, ImmutableHashSet<Atom>>> _arrays = []; // site → index (-1: any) → elements
    /// <summary>
    /// What each finished method can return. The sets may hold Param atoms of that method, which
    /// mean nothing to a caller until Result has put the arguments in their place.
    /// </summary>
    private readonly Dictionary<MethodBase, ImmutableHashSet<Atom>> _returns = [];
    private readonly HashSet<MethodBase> _running = [];
    private readonly HashSet<MethodBase> _done = [];
    /// <summary>
    /// The first array site number of each method. Methods lie 100,000 apart and a site is base
    /// plus instruction index, so instruction 7 of the third method numbered is site 200,007.
    /// </summary>
    private readonly Dictionary<MethodBase, int> _siteBase = [];

    /// <summary>Sinks found so far: method (by token) and argument → kind; fields whose value reaches a sink → kind.</summary>
    private readonly Dictionary<(Module, int, int), Kind> _sinks = [];
    private readonly Dictionary<FieldInfo, Kind> _sinkFields = [];

    public List<StringUse> Uses { get; } = [];

    /// <summary>Fields the code reads its names from (set in scene data, or by code as recorded in <see cref="Uses"/>).</summary>
    public IReadOnlyDictionary<FieldInfo, Kind> DataFields => _sinkFields;

    /// <summary>Methods that hand one of their parameters on to a lookup, with its kind.</summary>
    public IEnumerable<(MethodBase Method, int Arg, Kind Kind)> Forwarders =>
        _sinks.Where(s => s.Key.Item1 == _module).Select(s => (_module.ResolveMethod(s.Key.Item2)!, s.Key.Item3, s.Value));

    /// <summary>What the given argument of a method is handed on as, if it reaches a lookup.</summary>
    public Kind? SinkOf(MethodBase m, int arg) => _sinks.TryGetValue(Key(m, arg), out var k) ? k : null;

    private CodeStrings(Module module) => _module = module;

    public static CodeStrings Of(Assembly game) => Of(game.GetTypes());

    /// <summary>The strings of <paramref name="types"/> (and of their nested types), read with the game's own base
    /// so that its helpers are known to hand their parameters on.</summary>
    public static CodeStrings Of(IEnumerable<Type> types)
    {
        // Also yields nested types at every depth. Lambdas and iterators are compiled into nested
        // types, so their code would be missed without this.
        static IEnumerable<Type> WithNested(Type t) =>
            t.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).SelectMany(WithNested).Prepend(t);
        // The caller's list may name nested types already, as Assembly.GetTypes does, and may hold
        // Base too; Distinct keeps a type from being listed twice.
        var list = types.Append(typeof(Base)).SelectMany(WithNested).Distinct().ToList();
        var a = new CodeStrings(list[0].Module);
        // The sinks have to be there before Propagate runs, since it only ever derives new ones
        // from those already known.
        foreach (var r in Roots) a._sinks[Key(r.Method, r.Arg)] = r.Kind;
        // DeclaredOnly leaves inherited methods to the type that declares them, so one body is not
        // read again for each derived type.
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in list)
            foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)))
                a.Analyse(m);
        a.Propagate();
        return a;
    }

    /// <summary>
    /// A metadata token names the definition, so a call to an instantiated generic method finds the
    /// same entry as the method itself, where comparing MethodBase objects could fail.
    /// </summary>
    private static (Module, int, int) Key(MethodBase m, int arg) => (m.Module, m.MetadataToken, arg);

    public static Type OuterType(Type t)
    {
        while (t.DeclaringType is not null) t = t.DeclaringType;
        // Climbs to the top-level type, so code in an ordinary nested class is reported under the
        // outer class as well.
        return t;
    }

    public static string PlainName(MethodBase m)
    {
        // A lambda or local function is named after the method that holds it: "<Start2>b__0_0" → "Start2".
        var n = m.Name;
        // The bound "above 1" demands at least one character between the brackets; a name that
        // starts with "<>" is left as it is.
        if (n.StartsWith('<') && n.IndexOf('>') is var end and > 1) return n[1..end];
        var t = m.DeclaringType;
        // An iterator's or async method's body is the MoveNext of a nested type, so the name is
        // taken from the type: "<Run>d__5" gives "Run".
        if (n == "MoveNext" && t?.Name is ['<', ..] tn && tn.IndexOf('>') is var e2 and > 1) return tn[1..e2];
        return n;
    }

    // ---- the fixed point: who forwards what, then every use with a value ----

    private void Propagate()
    {
        // Goes round until a pass finds no new sink, because the records are in no useful order.
        // If A passes its parameter to B and B passes it to World.Find, and A's call comes first
        // in the list, pass one marks B and pass two marks A. It ends because entries are only
        // added and parameters and fields are finite.
        for (var changed = true; changed;)
        {
            changed = false;
            foreach (var c in _calls)
            {
                for (var i = 0; i < c.Args.Length; i++)
                {
                    if (!_sinks.TryGetValue(Key(c.Callee, i), out var kind)) continue;
                    // The "|=" runs Spread even when something has already changed; a
                    // short-circuiting form would skip sinks in this pass.
                    changed |= Spread(c.Caller, c.Args[i], kind);
                }
            }
            foreach (var s in _stores)
                if (_sinkFields.TryGetValue(s.Field, out var kind)) changed |= Spread(s.Caller, s.Value, kind);
        }
        // Reporting waits for the finished sink tables: doing it inside the loop would repeat uses
        // on every pass.
        foreach (var c in _calls)
            for (var i = 0; i < c.Args.Length; i++)
                if (_sinks.TryGetValue(Key(c.Callee, i), out var kind)) Report(kind, c.Caller, c.Args[i]);
        foreach (var s in _stores)
            if (_sinkFields.TryGetValue(s.Field, out var kind)) Report(kind, s.Caller, s.Value, store: true);
    }

    /// <summary>
    /// Marks as sinks the caller's parameters and the fields that the value may come from. TryAdd
    /// keeps the first kind found, so one that reaches lookups of two kinds stays with the first.
    /// </summary>
    private bool Spread(MethodBase caller, ImmutableHashSet<Atom> value, Kind kind)
    {
        var changed = false;
        foreach (var atom in value)
        {
            if (atom is Param p) changed |= _sinks.TryAdd(Key(caller, p.Index), kind);
            if (atom is FieldOf f) changed |= _sinkFields.TryAdd(f.Field, kind);
        }
        return changed;
    }

    // The engine's own path walk hands on the names of the path it is given, checked at the callers.
    private static bool IsPathWalk(MethodBase m) => m.DeclaringType == typeof(Base) && (m.Name == "Walk" || m.Name == nameof(Base.GO));

    private void Report(Kind kind, MethodBase caller, ImmutableHashSet<Atom> value, bool store = false)
    {
        if (IsPathWalk(caller)) return;
        // A field's initial empty text means "not set"; what scene data sets is checked with the scene data.
        if (store && caller is ConstructorInfo) value = value.Where(a => a is not Str { P.Text: "" }).ToImmutableHashSet();
        // Path lookups take an array of names and yield one use per possible path; the other kinds
        // yield one use per possible string.
        if (kind is Kind.Path or Kind.PathBelow)
        {
            foreach (var path in Paths(value)) Uses.Add(new StringUse(kind, caller, path));
            return;
        }
        // Several unknown atoms each read as a hole, and Distinct reduces them to one use.
        foreach (var p in Patterns(value).Distinct()) Uses.Add(new StringUse(kind, caller, [p]));
    }

    // What a value reads as a string: literals as they are; parameters and fields are checked where they are set.
    private static IEnumerable<Pattern> Patterns(ImmutableHashSet<Atom> value)
    {
        foreach (var a in value)
        {
            switch (a)
            {
                case Str s: yield return s.P; break;
                case Param or FieldOf: break;
                // Whatever is neither a string nor a parameter or field could hold any text, hence
                // a hole.
                default: yield return Pattern.Hole; break;
            }
        }
    }

    private IEnumerable<Pattern[]> Paths(ImmutableHashSet<Atom> value)
    {
        foreach (var a in value)
        {
            switch (a)
            {
                case Param or FieldOf: break;
                // An array read by reflection has its real names, so it gives exactly one path.
                case Obj { Value: string[] names }: yield return [.. names.Select(Pattern.Literal)]; break;
                // Applies only if every store into the array had a known index. A store at an
                // unknown index, kept under -1, could have hit any place, so such an array falls
                // to the default and reads as one hole.
                case Arr arr when _arrays.TryGetValue(arr.Site, out var items) && items.Keys.All(k => k >= 0):
                    var lists = Enumerable.Range(0, items.Count).Select(i => items.TryGetValue(i, out var v) ? Patterns(v).Distinct().ToList() : [Pattern.Hole]);
                    // Builds every combination of the options, starting from one empty path:
                    // {"Canvas"} and {"a", "b"} give Canvas/a and Canvas/b.
                    foreach (var path in lists.Aggregate((IEnumerable<Pattern[]>)[[]], (acc, opts) => acc.SelectMany(p => opts.Select(o => (Pattern[])[.. p, o]))))
                        yield return path;
                    break;
                default: yield return [Pattern.Hole]; break;
            }
        }
    }

    // ---- one method over abstract values ----

    private sealed class State(ImmutableHashSet<Atom>[] stack, ImmutableHashSet<Atom>[] locals)
    {
        public ImmutableHashSet<Atom>[] Stack = stack;
        public ImmutableHashSet<Atom>[] Locals = locals;

        /// <summary>
        /// Copies the two arrays only; the sets in them are immutable and can be shared.
        /// </summary>
        public State Copy() => new([.. Stack], [.. Locals]);

        /// <summary>Adds what <paramref name="o"/> holds; true when something was new.</summary>
        public bool Join(State o)
        {
            var changed = false;
            if (o.Stack.Length != Stack.Length) return false; // not verifiable code: keep the first
            // Merges in place, slot by slot, so after a branch a slot holds what either way could
            // have left there.
            for (var i = 0; i < Stack.Length; i++) changed |= Union(ref Stack[i], o.Stack[i]);
            for (var i = 0; i < Locals.Length; i++) changed |= Union(ref Locals[i], o.Locals[i]);
            return changed;
        }

        private static bool Union(ref ImmutableHashSet<Atom> a, ImmutableHashSet<Atom> b)
        {
            // Reporting "nothing new" here is what keeps Analyse from queuing an instruction again
            // for values it has already seen.
            if (b.IsSubsetOf(a)) return false;
            var u = a.Union(b);
            a = u.Count > MaxAtoms ? Top : u;
            return true;
        }
    }

    /// <summary>
    /// Gives the values the method can return and, on the first run, records its calls and stores.
    /// Result calls it for callees too, so a method may be finished before the loop in Of gets to
    /// it; the _done check then keeps its records from being added twice.
    /// </summary>
    private ImmutableHashSet<Atom> Analyse(MethodBase m)
    {
        if (_done.Contains(m)) return _returns.GetValueOrDefault(m, Top);
        if (!_running.Add(m)) return Top; // recursion: what it returns is not followed
        var ret = None;
        try
        {
            var body = m.GetMethodBody();
            // Abstract and external methods have no IL to run.
            if (body is null) return Top;
            var il = IlReader.Read(m);
            if (!_siteBase.ContainsKey(m)) _siteBase[m] = _siteBase.Count * 100_000;
            // Branch targets are byte offsets while the states and the work list go by instruction
            // index; this maps one to the other.
            var index = il.Select((ins, i) => (ins.Offset, i)).ToDictionary(x => x.Offset, x => x.i);
            var states = new State?[il.Count];
            var locals = body.LocalVariables.Count;
            // A method starts with an empty stack and locals that hold nothing. A state that stays
            // null marks an instruction not reached.
            states[0] = new State([], [.. Enumerable.Repeat(None, locals)]);
            var handlers = body.ExceptionHandlingClauses.ToList();
            var work = new Stack<int>();
            work.Push(0);
            var calls = new Dictionary<int, CallSite>();
            var stores = new Dictionary<int, FieldStore>();
            while (work.Count > 0)
            {
                var at = work.Pop();
                // Step changes the state it is given, and states[at] must remain what holds before
                // the instruction, to be joined with later arrivals.
                var s = states[at]!.Copy();
                var ins = il[at];
                // An exception may leave from any instruction of a try block, so each one passes
                // its current locals on to the handler. Catch and filter blocks begin with the
                // exception on the stack, the others with an empty stack.
                foreach (var h in handlers)
                {
                    if (ins.Offset < h.TryOffset || ins.Offset >= h.TryOffset + h.TryLength) continue;
                    var entry = new State(h.Flags is ExceptionHandlingClauseOptions.Clause or ExceptionHandlingClauseOptions.Filter ? [Top] : [], [.. s.Locals]);
                    Flow(index[h.Flags == ExceptionHandlingClauseOptions.Filter ? h.FilterOffset : h.HandlerOffset], entry);
                }
                var next = Step(m, ins, at, s, calls, stores, ref ret);
                foreach (var target in next) Flow(index[target], s);

                void Flow(int to, State st)
                {
                    // The first arrival is stored as a copy because the same state may go to
                    // several targets and Join changes it in place. Later arrivals are joined, and
                    // the target runs again only if that added something.
                    if (states[to] is null) { states[to] = st.Copy(); work.Push(to); }
                    else if (states[to]!.Join(st)) work.Push(to);
                }
            }
            // Added once, after the work list is empty, so each instruction gives one record
            // holding the values of all its visits.
            _calls.AddRange(calls.Values);
            _stores.AddRange(stores.Values);
            _returns[m] = ret;
            _done.Add(m);
            return ret;
        }
        finally
        {
            _running.Remove(m);
        }
    }

    /// <summary>Runs one instruction on the state; returns the offsets it may go on to.</summary>
    private IEnumerable<int> Step(MethodBase m, IlReader.Ins ins, int at, State s, Dictionary<int, CallSite> calls,
        Dictionary<int, FieldStore> stores, ref ImmutableHashSet<Atom> ret)
    {
        // Works on a list and writes it back to the state at the end; locals, by contrast, are
        // changed directly in the state.
        var stack = new List<ImmutableHashSet<Atom>>(s.Stack);
        ImmutableHashSet<Atom> Pop() { var v = stack[^1]; stack.RemoveAt(stack.Count - 1); return v; }
        void Push(ImmutableHashSet<Atom> v) => stack.Add(v);
        var code = ins.Code;
        var name = code.Name!;
        var fallThrough = true;
        IEnumerable<int> targets = [];

        // The order of the tests matters where names share a beginning: "ldarga" and "ldloca" have
        // to be tried before "ldarg" and "ldloc".
        if (code == OpCodes.Ldstr) Push([new Str(Pattern.Literal((string)ins.Operand!))]);
        else if (name.StartsWith("ldc.i4", StringComparison.Ordinal)) Push([new Int(ins.Operand is int n ? n : name == "ldc.i4.m1" ? -1 : name[^1] - '0')]);
        else if (code == OpCodes.Ldnull) Push(None);
        else if (name.StartsWith("ldarga", StringComparison.Ordinal)) Push(Top);
        else if (name.StartsWith("ldarg", StringComparison.Ordinal))
        {
            var i = ins.Operand is int n ? n : name[^1] - '0';
            // In an instance method argument 0 is "this", so ldarg.1 becomes parameter 0; "this"
            // itself ends up at -1 and is pushed as unknown.
            if (!m.IsStatic) i--;
            Push(i < 0 ? Top : [new Param(i)]);
        }
        else if (name.StartsWith("ldloca", StringComparison.Ordinal)) Push([new LocalAddress((int)ins.Operand!)]);
        else if (name.StartsWith("ldloc", StringComparison.Ordinal)) Push(s.Locals[ins.Operand is int n ? n : name[^1] - '0']);
        else if (name.StartsWith("stloc", StringComparison.Ordinal)) s.Locals[ins.Operand is int n ? n : name[^1] - '0'] = Pop();
        else if (code == OpCodes.Dup) { var v = Pop(); Push(v); Push(v); }
        else if (code == OpCodes.Ldsfld) Push(Static((FieldInfo)ins.Operand!));
        else if (code == OpCodes.Ldfld || code == OpCodes.Ldflda) Push(Member((FieldInfo)ins.Operand!, Deref(Pop(), s)));
        else if (code == OpCodes.Stfld || code == OpCodes.Stsfld)
        {
            var v = Pop();
            if (code == OpCodes.Stfld) Pop();
            var f = (FieldInfo)ins.Operand!;
            // Only fields that can hold a name or a path are recorded; stores into other fields
            // are dropped. On a repeated visit the new value is added to the old.
            if (f.FieldType == typeof(string) || f.FieldType == typeof(string[]))
                stores[at] = stores.TryGetValue(at, out var old) ? old with { Value = old.Value.Union(v) } : new FieldStore(m, f, v);
        }
        else if (code == OpCodes.Newarr) { Pop(); Push([new Arr(_siteBase[m] + at)]); }
        else if (name.StartsWith("ldelem", StringComparison.Ordinal))
        {
            // The index is ignored: a read may give any element, so choosing from a table yields
            // all its names.
            Pop();
            Push(Elements(Deref(Pop(), s)));
        }
        else if (name.StartsWith("stelem", StringComparison.Ordinal))
        {
            var v = Pop();
            var idx = Pop();
            foreach (var a in Pop().OfType<Arr>())
            {
                if (!_arrays.TryGetValue(a.Site, out var items)) _arrays[a.Site] = items = [];
                // A single known integer gives the exact slot; several candidates or an unknown
                // index go to -1, "any". Stores add to a slot and do not replace it, since one
                // site can stand for many arrays.
                var k = idx.Count == 1 && idx.First() is Int i ? i.V : -1;
                items[k] = items.TryGetValue(k, out var had) ? had.Union(v) : v;
            }
        }
        else if (code == OpCodes.Call || code == OpCodes.Callvirt || code == OpCodes.Newobj)
        {
            var callee = (MethodBase)ins.Operand!;
            var ps = callee.GetParameters();
            var args = new ImmutableHashSet<Atom>[ps.Length];
            // The last argument lies on top of the stack, so they are popped backwards; the
            // receiver lies below them. Newobj has no receiver on the stack, as it makes the
            // object itself.
            for (var i = ps.Length - 1; i >= 0; i--) args[i] = Pop();
            var receiver = !callee.IsStatic && code != OpCodes.Newobj ? Deref(Pop(), s) : None;
            // Visiting the call again widens the one record, argument by argument. Constructor
            // calls are recorded as well, so a name passed to a constructor is followed like any
            // other.
            if (args.Length > 0)
                calls[at] = calls.TryGetValue(at, out var old) ? old with { Args = [.. old.Args.Zip(args, (x, y) => x.Union(y))] } : new CallSite(m, callee, args);
            if (code == OpCodes.Newobj) Push(Top);
            else if (callee is MethodInfo mi && mi.ReturnType != typeof(void)) Push(Result(mi, receiver, args, s));
        }
        else if (code == OpCodes.Ret)
        {
            if (m is MethodInfo { ReturnType: var rt } && rt != typeof(void)) ret = ret.Union(Pop());
            fallThrough = false;
        }
        else if (code == OpCodes.Switch) { Pop(); targets = (int[])ins.Operand!; }
        else if (code.FlowControl is FlowControl.Branch)
        {
            // Leaving a protected block empties the evaluation stack, so the target has to be
            // entered with none.
            if (code == OpCodes.Leave || code == OpCodes.Leave_S) stack.Clear();
            targets = [(int)ins.Operand!];
            fallThrough = false;
        }
        else if (code.FlowControl is FlowControl.Cond_Branch) { Generic(); targets = [(int)ins.Operand!]; }
        else if (code.FlowControl is FlowControl.Throw || code == OpCodes.Endfinally || code == OpCodes.Endfilter) fallThrough = false;
        else Generic();

        s.Stack = [.. stack];
        // The offset after this instruction is added unless control cannot get there, as after a
        // return, a jump or a throw.
        return fallThrough ? targets.Append(ins.Next) : targets;

        void Generic()
        {
            // The number of pops is read from the enum's name: Pop1_pop1 has two parts,
            // Popref_popi_popi three. Pop0 and Varpop need cases of their own because their names
            // would count as one.
            var pops = code.StackBehaviourPop switch { StackBehaviour.Pop0 => 0, StackBehaviour.Varpop => 0, var p => p.ToString().Split('_').Length };
            for (var i = 0; i < pops && stack.Count > 0; i++) Pop();
            var pushes = code.StackBehaviourPush switch { StackBehaviour.Push0 => 0, StackBehaviour.Push1_push1 => 2, StackBehaviour.Varpush => 0, _ => 1 };
            for (var i = 0; i < pushes; i++) Push(Top);
        }
    }

    private static ImmutableHashSet<Atom> Deref(ImmutableHashSet<Atom> v, State s) =>
        v.Any(a => a is LocalAddress) ? v.SelectMany(a => a is LocalAddress l ? s.Locals[l.Index] : [a]).ToImmutableHashSet() : v;

    /// <summary>
    /// Turns a value read by reflection into atoms; null gives the empty set, and anything but a
    /// string or an int is kept whole so that it can be looked into later.
    /// </summary>
    private static ImmutableHashSet<Atom> FromObject(object? o) => o switch
    {
        null => None,
        string str => [new Str(Pattern.Literal(str))],
        int i => [new Int(i)],
        _ => [new Obj(o)],
    };

    private static ImmutableHashSet<Atom> Static(FieldInfo f)
    {
        try
        {
            if (f.IsLiteral) return FromObject(f.GetRawConstantValue());
            // A readonly static can be read for its real value, which may run its type's static
            // constructor; if the reading throws, the value is taken as unknown.
            if (f.IsInitOnly) return FromObject(f.GetValue(null));
        }
        catch (Exception)
        {
            return Top;
        }
        // A static that can be reassigned has no fixed value, so strings stand for the field and
        // are followed through its stores.
        return f.FieldType == typeof(string) || f.FieldType == typeof(string[]) ? [new FieldOf(f)] : Top;
    }

    private static ImmutableHashSet<Atom> Member(FieldInfo f, ImmutableHashSet<Atom> receiver)
    {
        var result = None;
        foreach (var a in receiver)
        {
            // Reads the real value only if the object has this field, since GetValue throws for an
            // object of another type. Otherwise, as with "this", a string field stands for itself.
            if (a is Obj o && f.DeclaringType!.IsInstanceOfType(o.Value)) result = result.Union(FromObject(f.GetValue(o.Value)));
            else result = result.Union(f.FieldType == typeof(string) || f.FieldType == typeof(string[]) ? [new FieldOf(f)] : Top);
        }
        return result.Count > MaxAtoms ? Top : result;
    }

    private ImmutableHashSet<Atom> Elements(ImmutableHashSet<Atom> array)
    {
        var result = None;
        foreach (var a in array)
        {
            // Takes every slot, including -1. An array with no recorded store has unknown
            // contents.
            if (a is Arr arr) result = _arrays.TryGetValue(arr.Site, out var items) ? items.Values.Aggregate(result, (r, v) => r.Union(v)) : result.Union(Top);
            else if (a is Obj { Value: Array values }) foreach (var e in values) result = result.Union(FromObject(e));
            else result = result.Union(Top);
        }
        return result.Count > MaxAtoms ? Top : result;
    }

    /// <summary>
    /// The value a call gives back. Special cases come first: an empty array, concatenation and
    /// getters on known objects. Then a callee whose body is certain is analysed; the rest is
    /// unknown.
    /// </summary>
    private ImmutableHashSet<Atom> Result(MethodInfo callee, ImmutableHashSet<Atom> receiver, ImmutableHashSet<Atom>[] args, State s)
    {
        if (callee.DeclaringType == typeof(Array) && callee.Name == nameof(Array.Empty)) return [new Obj(Array.CreateInstance(callee.ReturnType.GetElementType()!, 0))];
        if (callee.DeclaringType == typeof(string) && callee.Name == nameof(string.Concat))
        {
            // The overload that takes an array is not taken apart; its whole result is one hole.
            if (args.Length == 1 && callee.GetParameters()[0].ParameterType.IsArray) return [new Str(Pattern.Hole)];
            // A part with no pattern, such as null or a plain parameter, counts as a hole. Without
            // that its list would be empty and the product below would have no combinations at
            // all.
            var parts = args.Select(a => Patterns(Deref(a, s)).DefaultIfEmpty(Pattern.Hole).Distinct().ToList()).ToList();
            if (parts.Aggregate(1L, (n, p) => n * p.Count) > MaxAtoms) return [new Str(Pattern.Hole)];
            // Every choice of one part meets every choice of the others: {"a", "b"} + "x" gives
            // "ax" and "bx", and "st" + a number gives "st*".
            var combos = parts.Aggregate((IEnumerable<Pattern[]>)[[]], (acc, opts) => acc.SelectMany(p => opts.Select(o => (Pattern[])[.. p, o])));
            return combos.Select(c => (Atom)new Str(Pattern.Concat(c))).ToImmutableHashSet();
        }
        // A getter of data read by reflection (a record of a static table, say) gives the data's values.
        if (callee.IsSpecialName && callee.Name.StartsWith("get_", StringComparison.Ordinal) && args.Length == 0
            && receiver.Count > 0 && receiver.All(a => a is Obj o && callee.DeclaringType!.IsInstanceOfType(o.Value)))
        {
            try
            {
                // Really runs the getter on the object. All receivers had to be known objects of
                // the right type, as one unknown among them would leave values out.
                return receiver.Cast<Obj>().Aggregate(None, (r, o) => r.Union(FromObject(callee.Invoke(o.Value, null))));
            }
            catch (TargetInvocationException)
            {
                return Top;
            }
        }
        // A virtual method that can still be overridden is not followed, because the call could
        // land in another body.
        if (callee.Module == _module && !callee.IsAbstract && callee.GetMethodBody() is not null && (!callee.IsVirtual || callee.IsFinal || callee.DeclaringType!.IsSealed))
        {
            var r = Analyse(callee);
            // Puts this call's arguments in place of the callee's parameters. If the callee
            // returns its parameter 0 or "x", a call with "y" gives "y" and "x".
            if (r.Any(a => a is Param)) r = r.SelectMany(a => a is Param p && p.Index < args.Length ? args[p.Index] : a is Param ? Top : [a]).ToImmutableHashSet();
            // An empty result, for instance from a method that only returns null, is passed on as
            // unknown.
            return r.Count == 0 ? Top : r;
        }
        return Top;
    }
}

/// <summary>The instructions of a method body with their offsets and branch targets.</summary>
internal static class IlReader
{
    /// <summary>
    /// Offset and Next are byte positions in the body, Next being where control falls through to.
    /// Branch and switch operands are turned into absolute offsets of the same sort; the operand is
    /// null where it is not decoded.
    /// </summary>
    public readonly record struct Ins(int Offset, int Next, OpCode Code, object? Operand);

    private static readonly Dictionary<short, OpCode> Codes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(c => c.Value);

    public static List<Ins> Read(MethodBase m)
    {
        var bytes = m.GetMethodBody()?.GetILAsByteArray() ?? [];
        var module = m.Module;
        // Tokens inside generic code can refer to its type parameters, and resolving them needs
        // the type and method arguments as context.
        Type[]? typeArgs = m.DeclaringType?.IsGenericType == true ? m.DeclaringType.GetGenericArguments() : null;
        Type[]? methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        var list = new List<Ins>();
        for (var p = 0; p < bytes.Length;)
        {
            var start = p;
            // Opcodes of two bytes start with 0xFE, and their Value is a negative short: FE 01 is
            // looked up as -511, hence the unchecked cast.
            var code = bytes[p] == 0xFE ? Codes[unchecked((short)(0xFE00 | bytes[p + 1]))] : Codes[bytes[p]];
            p += code.Size;
            object? operand = null;
            switch (code.OperandType)
            {
                case OperandType.InlineNone: break;
                // A jump counts from the end of its instruction. For a one-byte opcode at 10 with
                // distance 5, p is 11 and the target is 11 + 1 + 5 = 17.
                case OperandType.ShortInlineBrTarget: operand = p + 1 + (sbyte)bytes[p]; p += 1; break;
                case OperandType.InlineBrTarget: operand = p + 4 + BitConverter.ToInt32(bytes, p); p += 4; break;
                // Only ldc.i4.s has a signed byte here, so FF means -1 for it; for other opcodes
                // the byte is unsigned.
                case OperandType.ShortInlineI: operand = code == OpCodes.Ldc_I4_S ? (int)(sbyte)bytes[p] : (int)bytes[p]; p += 1; break;
                case OperandType.ShortInlineVar: operand = (int)bytes[p]; p += 1; break;
                case OperandType.InlineVar: operand = (int)BitConverter.ToUInt16(bytes, p); p += 2; break;
                case OperandType.InlineI: operand = BitConverter.ToInt32(bytes, p); p += 4; break;
                // Long and floating constants are stepped over without being read, as no atom
                // stands for them; p must still move by the right size or all that follows is
                // misread.
                case OperandType.InlineI8 or OperandType.InlineR: p += 8; break;
                case OperandType.ShortInlineR: p += 4; break;
                case OperandType.InlineSwitch:
                    var n = BitConverter.ToInt32(bytes, p);
                    // Case distances count from the end of the table: with p at 20 and three cases
                    // it is 20 + 4 + 12 = 36.
                    var baseOffset = p + 4 + 4 * n;
                    // ToArray has to run before p moves on, because the lambda reads p when it is
                    // run.
                    operand = Enumerable.Range(0, n).Select(i => baseOffset + BitConverter.ToInt32(bytes, p + 4 + 4 * i)).ToArray();
                    p = baseOffset;
                    break;
                case OperandType.InlineString: operand = module.ResolveString(BitConverter.ToInt32(bytes, p)); p += 4; break;
                case OperandType.InlineMethod: operand = module.ResolveMethod(BitConverter.ToInt32(bytes, p), typeArgs, methodArgs); p += 4; break;
                case OperandType.InlineField: operand = module.ResolveField(BitConverter.ToInt32(bytes, p), typeArgs, methodArgs); p += 4; break;
                // The remaining operands handled here are four-byte tokens, such as types, which
                // are skipped without being resolved.
                default: p += 4; break;
            }
            list.Add(new Ins(start, p, code, operand));
        }
        return list;
    }
}
