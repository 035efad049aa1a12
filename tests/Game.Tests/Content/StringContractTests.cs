/*
 * Compares the lookup strings that CodeStrings reads from the game's IL with the message table and
 * with the object trees that ShippedTrees builds. The checks share one shape: a method such as
 * MessageProblems, SceneProblems or NameProblems yields a sentence per mismatch, and NoProblems
 * fails with the sorted list. Strings that cannot be read as plain literals are excused by the
 * dictionaries at the top, and tests fail when an entry there goes stale. The last tests run the
 * same methods on ContractFixture and small made-up data, to prove that misspellings are caught.
 */
using BeetleSummer.Engine;

namespace BeetleSummer.Game.Tests;

// The strings the compiled game hands to lookups name things that ship: every message code has a text in both
// languages, every scene it loads is a scene file (or one of the few screens still to come, whose buttons say so),
// and every object, path and tag it looks up is in a scene or template its controller runs in. The strings are
// read from the IL, so a screen added later is checked without a list to keep.
public class StringContractTests
{
    /// <summary>Screens the code already leads to whose scenes are still to be built. The hub's buttons to them are
    /// dimmed and say so. When a scene file arrives its entry must go (the test fails until it does).</summary>
    internal static readonly Dictionary<string, string> NotBuiltYet = new()
    {
    };

    /// <summary>Controllers whose scene is still to come: their lookups have no scene to be checked against yet.</summary>
    private static readonly Dictionary<Type, string> ControllersWithoutScene = new()
    {
    };

    /// <summary>Codes the code builds at run time, with every code the build can give and why.</summary>
    private static readonly Dictionary<string, (string[] Codes, string Why)> BuiltCodes = new()
    {
        ["btlcom*"] = (["btlcom5", "btlcom6", "btlcom7", "btlcom8"], "a hit's line is one of four, 5 + a random 0..3"),
        ["DtlCom1*"] = (["DtlCom11", "DtlCom12", "DtlCom13"], "a trophy's text is its code and its level 1..3"),
        ["DtlCom2*"] = (["DtlCom21", "DtlCom22", "DtlCom23"], "a trophy's text is its code and its level 1..3"),
        ["DtlCom3*"] = (["DtlCom31", "DtlCom32", "DtlCom33"], "a trophy's text is its code and its level 1..3"),
        ["DtlCom4*"] = (["DtlCom41", "DtlCom42", "DtlCom43"], "a trophy's text is its code and its level 1..3"),
        ["DtlCom*1"] = (["DtlCom11", "DtlCom21", "DtlCom31", "DtlCom41"], "the trophy screen's first medal text of trophy 1..4"),
        ["DtlCom*2"] = (["DtlCom12", "DtlCom22", "DtlCom32", "DtlCom42"], "the trophy screen's second medal text of trophy 1..4"),
        ["DtlCom*3"] = (["DtlCom13", "DtlCom23", "DtlCom33", "DtlCom43"], "the trophy screen's third medal text of trophy 1..4"),
        ["BTLDTL*"] = (MasterTypeIds().Select(id => "BTLDTL" + id).ToArray(), "a kind's description in the book is its code and the kind's type id"),
    };

    // The type ids of the insect table's rows that make the master, as the book reads them.
    private static IEnumerable<string> MasterTypeIds()
    {
        // Runs while BuiltCodes is being initialised, before the static fields declared further
        // down have their values, so it must not use Game or Trees. A failure to read the table
        // here fails every test of the class.
        var master = new List<BugInfo>();
        dDataBeetle.ParseInto(File.ReadAllText(Path.Combine(TestGame.ShippedAssets, "Data", "INSEC_MASTER.csv")), master);
        return master.Select(b => b.TYPE_ID!);
    }

    /// <summary>Lookups whose value is not a literal at all, by the method that makes them, and why that is safe.</summary>
    private static readonly Dictionary<string, string> Computed = new()
    {
        ["Base.Present: Msg"] = "a text object named like a row fills itself; the rows of those names are checked from the scene data",
        ["Base.BackScene2: Scene"] = "the history holds only scenes that have run",
        ["Records.Unreadable: Msg"] = "the code is the screen's RecordNotice; every screen's notices are checked below",
        ["Base.SwitchLanguage: Msg"] = "a language switch writes again the rows already shown: a text object's own name, or the row its text came from",
    };

    /// <summary>Names looked up where a scene may have them and none does yet.</summary>
    private static readonly Dictionary<string, string> OptionalNames = new()
    {
        ["RightTop"] = "the scene-wide pass pins a corner of this name in any scene that has one",
        ["LeftBottom"] = "the scene-wide pass pins a corner of this name in any scene that has one",
        ["RightBottom"] = "the scene-wide pass pins a corner of this name in any scene that has one",
    };

    /// <summary>Names the code looks up only in a screen still to come, with that screen.</summary>
    private static readonly Dictionary<string, string> NamesOfScreensToCome = new()
    {
    };

    /// <summary>
    /// Reading the IL and building every scene is slow work, so both results are made on first use
    /// and shared. The tests must only read them.
    /// </summary>
    private static readonly Lazy<CodeStrings> Game = new(() => CodeStrings.Of(GameEntry.Assembly));
    private static readonly Lazy<ShippedTrees> Trees = new(() => ShippedTrees.Load(TestGame.ShippedAssets));

    private static void NoProblems(string what, IEnumerable<string> problems)
    {
        // One mistake can be reached by several routes, so equal sentences are merged, and the
        // sorting keeps the failure text the same from run to run.
        var list = problems.Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.True(list.Count == 0, what + ":\n  " + string.Join("\n  ", list));
    }

    // ---- messages ----

    [Fact]
    public void Every_message_code_the_code_names_has_a_text_in_both_languages()
    {
        var uses = Game.Value.Uses.Where(u => u.Kind == Kind.Msg).ToList();
        // Two sources are joined: codes named in compiled code, which may be built at run time,
        // and codes set in scene data, which are always complete and need only the row check.
        NoProblems("message codes without a row in both languages", MessageProblems(uses, ShippedMessages.Rows)
            .Concat(DataStrings(Trees.Value, Game.Value, Kind.Msg).Where(d => !HasBoth(ShippedMessages.Rows, d.Value))
                .Select(d => $"{d.Where}: the message \"{d.Value}\" has no row with a Japanese and an English text")));
        Assert.Contains(uses, u => u.Value == "newareaop" && u.Owner == typeof(mMap));   // the reader reaches the screens
    }

    /// <summary>Texts named with "_" whose words come from elsewhere than the message table (they have no row).</summary>
    private static readonly Dictionary<string, string> TextsFilledByCode = new()
    {
        ["_pomutitle"] = "the promotion banner's title comes from the downloaded list",
    };

    [Fact]
    public void Every_self_filling_text_of_the_scenes_has_its_row()
    {
        var trees = Trees.Value;
        // A label whose name starts with "_" uses that name as its message code, so the name
        // itself must be a row unless TextsFilledByCode excuses it.
        var missing = trees.Files.Keys.SelectMany(f => trees.All(f)
            .Where(n => n.Name.StartsWith('_') && n.Components.Any(c => c is Label) && !TextsFilledByCode.ContainsKey(n.Name) && !HasBoth(ShippedMessages.Rows, n.Name))
            .Select(n => $"{f}: the text \"{n.Name}\" is named like a message but the table has no row for it in both languages"));
        NoProblems("self-filling texts without a row", missing);
    }

    [Fact]
    public void Every_screen_s_notice_over_an_unreadable_record_has_its_row()
    {
        // Takes every concrete screen derived from Base, so a new screen is checked without being
        // listed.
        var screens = GameEntry.Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Base)) && !t.IsAbstract).ToList();
        // Each screen is created bare, attached to no object, so its constructor needs no
        // arguments and RecordNotice must answer without a scene. An empty code means that the
        // screen shows no notice for that record, and it is passed over.
        var missing = from t in screens
                      let screen = (Base)Activator.CreateInstance(t)!
                      from record in new[] { typeof(dDataMain), typeof(dDataBeetle) }
                      let code = screen.RecordNotice(record)
                      where code.Length > 0 && !HasBoth(ShippedMessages.Rows, code)
                      select $"{t.Name}.RecordNotice({record.Name}): the message \"{code}\" has no row with a Japanese and an English text";
        NoProblems("record notices without a row", missing);
        // Shows that the type search finds screens at all, since an empty list would report
        // nothing.
        Assert.Contains(screens, t => t == typeof(mMain));
    }

    /// <summary>
    /// The Default column does not count. A row cut short before a language's column fails just
    /// like one with an empty text there.
    /// </summary>
    private static bool HasBoth(IReadOnlyDictionary<string, Dictionary<string, string>> table, string code) =>
        table.TryGetValue(code, out var row) && new[] { "Japanese", "English" }.All(l => row.TryGetValue(l, out var t) && t.Length > 0);

    /// <summary>
    /// Sorts each use into one of three cases, in this order: a literal needs its row; a lookup
    /// listed in Computed is passed over; any other code must be a pattern listed in BuiltCodes,
    /// and each code listed for it needs a row.
    /// </summary>
    internal static IEnumerable<string> MessageProblems(IEnumerable<StringUse> uses, IReadOnlyDictionary<string, Dictionary<string, string>> table)
    {
        var seen = new HashSet<string>();
        foreach (var u in uses)
        {
            var p = u.Names[0];
            if (p.IsConstant)
            {
                if (!HasBoth(table, p.Text)) yield return $"{u.Where}: the message \"{p.Text}\" has no row with a Japanese and an English text";
                continue;
            }
            if (Computed.ContainsKey($"{u.Where}: Msg")) { seen.Add($"{u.Where}: Msg"); continue; }
            // The pattern writes "*" for the part known only at run time, so "btlcom" plus a
            // number is looked up as "btlcom*".
            if (!BuiltCodes.TryGetValue(p.Text, out var built))
            {
                yield return $"{u.Where}: the message code \"{p.Text}\" is built at run time and not listed with the codes it can give";
                continue;
            }
            seen.Add(p.Text);
            foreach (var code in built.Codes)
            {
                // The fit is tested before the row, so that a slip in the list itself is reported
                // as such. For "btlcom*" the code "btlcom5" fits, while "btcom5" would not, even
                // if the table had such a row.
                if (!p.Matches(code)) yield return $"{u.Where}: \"{code}\" is listed for {p} but does not fit it";
                else if (!HasBoth(table, code)) yield return $"{u.Where}: the message \"{code}\" (one of {p}) has no row with a Japanese and an English text";
            }
        }
    }

    [Fact]
    public void The_lists_of_built_codes_and_computed_lookups_name_only_what_the_code_does()
    {
        // The reverse of the message check: an entry that matches no lookup any more would
        // silently excuse a future one, so it has to be removed.
        var uses = Game.Value.Uses;
        var built = uses.Where(u => u.Kind == Kind.Msg && !u.Names[0].IsConstant).Select(u => u.Names[0].Text).ToHashSet();
        // The key has the form "Type.Method: Kind", the same text by which the Problems methods
        // search Computed; changing one format means changing the other.
        var computed = uses.Where(u => u.Names.Any(n => !n.IsConstant)).Select(u => $"{u.Where}: {u.Kind}").ToHashSet();
        NoProblems("listed but not in the code any more",
            BuiltCodes.Keys.Where(k => !built.Contains(k)).Select(k => $"built code \"{k}\"")
                .Concat(Computed.Keys.Where(k => !computed.Contains(k)).Select(k => $"computed lookup \"{k}\"")));
    }

    // ---- scenes ----

    [Fact]
    public void Every_scene_the_code_or_the_scene_data_loads_ships_or_is_listed_as_still_to_come()
    {
        var trees = Trees.Value;
        // The trees are keyed "Scenes/NAME" but code and data give the bare name, so the prefix is
        // cut before comparing.
        var shipped = trees.Scenes.Select(ShippedTrees.SceneName).ToHashSet();
        var uses = Game.Value.Uses.Where(u => u.Kind == Kind.Scene).ToList();
        NoProblems("scenes that do not ship", SceneProblems(uses, DataScenes(trees, Game.Value), shipped));
        Assert.Contains(uses, u => u.Value == "mushitori" && u.Owner == typeof(mMap));
    }

    /// <summary>Scene names set in scene data: on the fields the code loads scenes from, and as the text a click
    /// hands to a method that loads it.</summary>
    internal static IEnumerable<(string Where, string Scene)> DataScenes(ShippedTrees trees, CodeStrings code) =>
        DataStrings(trees, code, Kind.Scene).Select(d => (d.Where, d.Value));

    /// <summary>
    /// Yields the strings in scene data that end up in a lookup of the given kind. They come from
    /// two places: component fields that the code is known to pass to such a lookup, and string
    /// arguments of clicks whose method passes them on.
    /// </summary>
    internal static IEnumerable<(string File, string Where, string Value)> DataStrings(ShippedTrees trees, CodeStrings code, Kind kind)
    {
        foreach (var f in trees.Files.Keys)
        {
            foreach (var n in trees.All(f))
            {
                foreach (var c in n.Components)
                {
                    // The test by instance rather than exact type lets a field declared on a base
                    // class count for every component derived from it.
                    foreach (var field in code.DataFields.Where(d => d.Value == kind && d.Key.DeclaringType!.IsInstanceOfType(c)).Select(d => d.Key))
                    {
                        // An empty scene on the base means a controller that does not move on by itself.
                        if (field.GetValue(c) is string value && !(value.Length == 0 && field.DeclaringType == typeof(Base)))
                            yield return (f, $"{f}: {n.Name}.{c.GetType().Name}.{field.Name}", value);
                    }
                    foreach (var b in Bindings(c))
                    {
                        // A click without a string argument or without a target hands over no
                        // name. If its method loads from a field, that field is covered above.
                        if (b is not { Arg: string arg, Target: { } target }) continue;
                        // Asks for the public overload with a single string parameter; null means
                        // that the argument cannot reach a lookup this way.
                        var m = target.GetType().GetMethod(b.Method, [typeof(string)]);
                        // SinkOf tells which kind of lookup the first parameter flows into, so a
                        // string meant for another purpose is not taken for a scene or message.
                        if (m is not null && code.SinkOf(m, 0) == kind) yield return (f, $"{f}: {n.Name}'s click on {target.GetType().Name}.{b.Method}", arg);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Searches every public field that holds click bindings, whatever the component's type, and
    /// treats a null list as empty.
    /// </summary>
    private static IEnumerable<ClickBinding> Bindings(Component c) =>
        c.GetType().GetFields().Where(f => typeof(IEnumerable<ClickBinding>).IsAssignableFrom(f.FieldType))
            .SelectMany(f => (IEnumerable<ClickBinding>?)f.GetValue(c) ?? []);

    internal static IEnumerable<string> SceneProblems(IEnumerable<StringUse> uses, IEnumerable<(string Where, string Scene)> data, ISet<string> shipped)
    {
        foreach (var u in uses)
        {
            var p = u.Names[0];
            // A scene name that is not a literal cannot be compared with the shipped files, so it
            // must be excused in Computed by its method.
            if (!p.IsConstant)
            {
                if (!Computed.ContainsKey($"{u.Where}: Scene")) yield return $"{u.Where}: the scene {p} is not a name written in the code";
            }
            else if (!shipped.Contains(p.Text) && !NotBuiltYet.ContainsKey(p.Text)) yield return $"{u.Where}: loads the scene \"{p.Text}\", which does not ship";
        }
        // Names from data are always complete, so shipping or being listed as still to come is all
        // that is asked.
        foreach (var (where, scene) in data)
            if (!shipped.Contains(scene) && !NotBuiltYet.ContainsKey(scene)) yield return $"{where}: the scene \"{scene}\" does not ship";
    }

    [Fact]
    public void The_screens_still_to_come_are_named_by_the_code_and_have_no_scene_yet()
    {
        var shipped = Trees.Value.Scenes.Select(ShippedTrees.SceneName).ToHashSet();
        var named = Game.Value.Uses.Where(u => u.Kind == Kind.Scene).Select(u => u.Value).ToHashSet();
        // Each list is held against the files: an entry whose scene now ships must go, because it
        // would go on excusing mistakes. NotBuiltYet entries must also be named by code, which
        // catches a misspelt entry.
        NoProblems("the list of screens still to come is out of date",
            NotBuiltYet.Keys.Where(shipped.Contains).Select(s => $"\"{s}\" ships now: take it off the list (and its hub button's badge goes by itself)")
                .Concat(NotBuiltYet.Keys.Where(s => !named.Contains(s)).Select(s => $"\"{s}\" is not loaded by any code"))
                .Concat(ControllersWithoutScene.Where(c => shipped.Contains(c.Value)).Select(c => $"{c.Key.Name}'s scene \"{c.Value}\" ships now: take it off the list"))
                .Concat(NamesOfScreensToCome.Where(n => shipped.Contains(n.Value)).Select(n => $"\"{n.Key}\" belongs to \"{n.Value}\", which ships now: take it off the list")));
    }

    // ---- object names, paths and tags ----

    [Fact]
    public void Every_object_name_path_and_tag_the_code_looks_up_is_in_a_scene_its_controller_runs_in()
    {
        var code = Game.Value;
        var uses = code.Uses.Where(u => u.Kind is Kind.Name or Kind.Path or Kind.PathBelow or Kind.Tag).ToList();
        var places = new Places(Trees.Value, code);
        // A name set in data is searched only in the file that sets it and in the templates cloned
        // there, which is stricter than the check for names in code.
        var data = DataStrings(Trees.Value, code, Kind.Name).Where(d => !places.Names(d.File).Contains(d.Value))
            .Select(d => $"{d.Where}: no object named \"{d.Value}\" in {d.File}");
        NoProblems("names looked up where their controller never runs", NameProblems(uses, places).Concat(data));
        Assert.Contains(uses, u => u.Value == "Canvas/EndPanel/adrwbtn" && u.Owner == typeof(mMain));
        // Once a scene has such a name, the exemption would hide a later misspelling or removal,
        // so it must be taken off.
        var stale = OptionalNames.Keys.Where(n => places.Everywhere.Any(f => places.Names(f).Contains(n)));
        NoProblems("optional names that a scene has now (take them off the list)", stale);
    }

    /// <summary>
    /// A use passes when at least one file its controller runs in has the object. It need not be in
    /// all of them, because a controller shared by several scenes may look for things that only
    /// some contain.
    /// </summary>
    internal static IEnumerable<string> NameProblems(IEnumerable<StringUse> uses, Places places)
    {
        foreach (var u in uses)
        {
            if (ControllersWithoutScene.ContainsKey(u.Owner)) continue;
            // Trimming the stars leaves nothing of a pattern like "*". One such part is enough to
            // need an entry in Computed, even when the rest of the path is written out.
            if (u.Names.Any(n => n.Text.Trim('*').Length == 0))
            {
                // A name with no written part at all matches anything, so it says nothing about the scene.
                if (!Computed.ContainsKey($"{u.Where}: {u.Kind}")) yield return $"{u.Where}: looks up \"{u.Value}\", a name with nothing written in the code";
                continue;
            }
            var files = places.Of(u.Owner);
            // Tags belong to single objects and form no path, so only the first name is compared.
            if (u.Kind == Kind.Tag)
            {
                if (!files.Any(f => places.Tags(f).Any(u.Names[0].Matches)))
                    yield return $"{u.Where}: no object tagged \"{u.Value}\" in {Where(files)}";
                continue;
            }
            // Only plain names can be excused here; a path through the same object is still
            // checked.
            if (u.Kind == Kind.Name && (OptionalNames.ContainsKey(u.Value) || NamesOfScreensToCome.ContainsKey(u.Value))) continue;
            if (!files.Any(f => places.HasPath(f, u.Names)))
                yield return $"{u.Where}: no object {(u.Names.Length > 1 ? "path" : "named")} \"{u.Value}\" in {Where(files)}";
        }
    }

    /// <summary>
    /// An empty list is worded separately, because then the controller is what is missing from the
    /// files, not the name.
    /// </summary>
    private static string Where(IReadOnlyList<string> files) => files.Count == 0 ? "any file (its controller runs nowhere)" : string.Join(", ", files);

    /// <summary>Where each controller runs: the scenes and templates that carry it, the scenes that clone those
    /// templates, and in each the objects of the file and of every template the code running there clones.</summary>
    internal sealed class Places
    {
        private readonly ShippedTrees _trees;
        private readonly Dictionary<string, HashSet<string>> _clones = [];   // file → templates cloned into it, all the way down
        /// <summary>
        /// For each file, its own root objects followed by the roots of all templates in its
        /// _clones entry.
        /// </summary>
        private readonly Dictionary<string, List<Node>> _nodes = [];

        public Places(ShippedTrees trees, CodeStrings code)
        {
            // Must be set before the loop, because ClonedBy asks IsPlaced, which reads this field.
            _trees = trees;
            // Groups the template names written in the code by the type that clones them. Names
            // put together at run time are left out, since they do not tell which file is meant.
            var cloneBy = code.Uses.Where(u => u.Kind == Kind.Template && u.Names[0].IsConstant)
                .ToLookup(u => u.Owner, u => u.Value);
            // Templates cloned by a placed controller count only for files that carry it or a type
            // derived from it; those cloned by shared code count for every file. Names without a
            // file are dropped, because the trees are indexed by them below.
            IEnumerable<string> ClonedBy(IEnumerable<Type> types) => cloneBy
                .Where(g => !IsPlaced(g.Key) || types.Any(t => g.Key.IsAssignableFrom(t))).SelectMany(g => g).Where(trees.Files.ContainsKey);
            foreach (var f in trees.Files.Keys)
            {
                var set = new HashSet<string>();
                var todo = new Queue<string>(ClonedBy(trees.Types(f)));
                // Follows templates that clone further templates. Add returns false for one
                // already seen, so templates that clone each other cannot keep the loop running.
                while (todo.TryDequeue(out var t))
                    if (set.Add(t)) foreach (var more in ClonedBy(trees.Types(t))) todo.Enqueue(more);
                _clones[f] = set;
                _nodes[f] = [.. trees.Files[f].Concat(set.SelectMany(t => trees.Files[t]))];
            }
        }

        /// <summary>
        /// Looks for the exact type, so an abstract class, or one present only through derived
        /// types, counts as shared code.
        /// </summary>
        private bool IsPlaced(Type t) => !t.IsAbstract && _trees.Files.Keys.Any(f => _trees.Types(f).Contains(t));

        public IReadOnlyList<string> Everywhere => [.. _trees.Files.Keys];

        /// <summary>The files a controller's code runs in; for shared code (the base, helpers) every file.</summary>
        public IReadOnlyList<string> Of(Type owner)
        {
            // Shared code has no file of its own, so its names are accepted when they occur
            // anywhere.
            if (!IsPlaced(owner)) return Everywhere;
            var carriers = _trees.Files.Keys.Where(f => _trees.Types(f).Any(owner.IsAssignableFrom)).ToList();
            // A controller on a template also runs wherever that template is cloned, so the files
            // whose _clones hold it are added. If a scene clones template A and A clones B, a
            // controller on B gets A and the scene.
            var hosts = carriers.Where(c => !ShippedTrees.IsScene(c)).SelectMany(t => _clones.Where(kv => kv.Value.Contains(t)).Select(kv => kv.Key));
            return [.. carriers.Concat(hosts).Distinct()];
        }

        private IEnumerable<Node> All(string file) => _nodes[file].SelectMany(r => r.Self());

        public HashSet<string> Names(string file) => [.. All(file).Select(n => n.Name)];

        public IEnumerable<string> Tags(string file) => All(file).SelectMany(n => n.Tags);

        /// <summary>True when some object of the file starts the path and each next name is a child of the one before.</summary>
        public bool HasPath(string file, Pattern[] path)
        {
            // The path may start at any depth, so every object of the file is a candidate for the
            // first name. Cloned templates are separate trees here: a path that passes from a
            // scene object into a clone is not found.
            IEnumerable<Node> level = All(file);
            for (var i = 0; i < path.Length; i++)
            {
                if (i > 0) level = level.SelectMany(n => n.Children);
                // ToList is needed, not just tidy: the lambda captures the loop variable, and a
                // query left unevaluated would match this step's names against a later part of the
                // path. For "Canvas/EndPanel" the first round keeps the objects named Canvas, the
                // second their children named EndPanel.
                level = level.Where(n => path[i].Matches(n.Name)).ToList();
                if (!level.Any()) return false;
            }
            return true;
        }
    }

    // ---- the reader itself, on a fixture with names misspelt on purpose ----

    private static List<StringUse> FixtureUses() => [.. CodeStrings.Of([typeof(ContractFixture)]).Uses.Where(u => u.Owner == typeof(ContractFixture))];

    [Fact]
    public void The_reader_follows_branches_tables_helpers_and_fields_to_their_literals()
    {
        // The expected lists below name every literal of ContractFixture with the method it is
        // credited to, so a change to the fixture must be matched here.
        var uses = FixtureUses();
        string[] Of(Kind k) => [.. uses.Where(u => u.Kind == k).Select(u => $"{u.Caller.Name}: {u.Value}").Order(StringComparer.Ordinal)];
        // Names are credited to the method that supplies them: "aki" belongs to Update2, although
        // Say makes the lookup. Both branches of a condition count, and a table read by index
        // gives all its entries.
        Assert.Equal(["Pick: haru", "Pick: natsuu", "Pick: rank*", "Start2: DtlCom1*", "Start2: DtlCom2*", "Start2: mori", "Start2: morii", "Update2: aki"], Of(Kind.Msg));
        Assert.Equal(["GoHutt: Kooya", "Start2: BattleMap"], Of(Kind.Scene));   // the field's store is where its scene is named
        // A forwarder is a method that passes a parameter on to a lookup; the text gives its name,
        // the parameter's index and the kind.
        Assert.Equal(["Say#0 Msg"],
            CodeStrings.Of([typeof(ContractFixture)]).Forwarders.Where(f => f.Method.DeclaringType == typeof(ContractFixture))
                .Select(f => $"{f.Method.Name}#{f.Arg} {f.Kind}"));
        // The "btlst*" comes out of StageName, a helper that returns the name, and is credited to
        // Start2, which looks it up.
        Assert.Equal(["Say: Comment", "Start2: Canvas/EndPanell", "Start2: Main", "Start2: btlst*", "Update2: enemy", "Update2: mybeetlle"],
            [.. uses.Where(u => u.Kind is Kind.Name or Kind.Path).Select(u => $"{u.Caller.Name}: {u.Value}").Order(StringComparer.Ordinal)]);
    }

    [Fact]
    public void Misspelt_codes_scenes_and_names_fail_with_their_names()
    {
        var uses = FixtureUses();
        // Each row sets up one case: "mori" and "aki" are complete, "haru" has an empty English
        // column, and the three DtlCom1 codes fill one expansion while those of DtlCom2 are
        // absent. The patterns are judged by the real BuiltCodes list.
        var table = ShippedMessages.Parse("ID\tDefault\tJapanese\tEnglish\nmori\tForest\t森\tForest\nharu\tSpring\t春\t\naki\tAutumn\t秋\tAutumn\n" +
            "DtlCom11\ta\ta\ta\nDtlCom12\ta\ta\ta\nDtlCom13\ta\ta\ta\n");
        var msg = MessageProblems(uses.Where(u => u.Kind == Kind.Msg), table).ToList();
        Assert.Contains(msg, p => p.Contains("\"morii\"", StringComparison.Ordinal));
        Assert.Contains(msg, p => p.Contains("\"natsuu\"", StringComparison.Ordinal));
        Assert.Contains(msg, p => p.Contains("\"haru\"", StringComparison.Ordinal));      // no English text
        Assert.Contains(msg, p => p.Contains("\"DtlCom21\"", StringComparison.Ordinal));  // one expansion missing
        Assert.Contains(msg, p => p.Contains("\"rank*\"", StringComparison.Ordinal));     // built and not listed
        // The correct names must stay out of the report, or a check that rejects everything would
        // pass this test too.
        Assert.DoesNotContain(msg, p => p.Contains("\"mori\"", StringComparison.Ordinal) || p.Contains("\"aki\"", StringComparison.Ordinal) || p.Contains("DtlCom1", StringComparison.Ordinal));

        // Only BattleMap ships here, so the fixture's own "BattleMap" passes, and one wrong name
        // from code and one from data remain.
        var scenes = SceneProblems(uses.Where(u => u.Kind == Kind.Scene), [("Scenes/x: Main.Simple.goScene", "Titel")], new HashSet<string> { "BattleMap" }).ToList();
        Assert.Equal(2, scenes.Count);
        Assert.Contains(scenes, p => p.Contains("\"Kooya\"", StringComparison.Ordinal));
        Assert.Contains(scenes, p => p.Contains("\"Titel\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Scenes_named_in_scene_data_are_read_from_the_fields_and_the_clicks_that_load_them()
    {
        using var g = new TestGame();
        g.Scene("Menu", """
              - name: Main
                components:
                  - { type: Simple, goScene: Titel }
                  - type: Button
                    onClick:
                      - { target: Main, method: LoadScene, arg: Kooya }
                      - { target: Main, method: GoScene }
            """);
        // The real game's strings are needed here, because they tell that Simple's goScene field
        // and the parameter of its LoadScene lead to a scene load. The GoScene click has no
        // argument and adds no entry.
        var data = DataScenes(ShippedTrees.Load(g.Root), Game.Value).ToList();
        Assert.Equal(["Scenes/Menu: Main's click on Simple.LoadScene → Kooya", "Scenes/Menu: Main.Simple.goScene → Titel"],
            data.Select(d => $"{d.Where} → {d.Scene}").Order(StringComparer.Ordinal));
        Assert.Equal(2, SceneProblems([], data, new HashSet<string> { "Menu" }).Count());
    }

    [Fact]
    public void A_name_looked_up_in_a_scene_its_controller_does_not_run_in_fails()
    {
        // The fixture runs only in the first scene. The second holds an "enemy" and a
        // "Canvas/EndPanell", so a search through all files would wrongly accept both.
        using var g = new TestGame();
        g.Scene("Here", """
              - name: Main
                components:
                  - { type: ContractFixture }
              - name: Canvas
                children:
                  - name: EndPanel
              - name: btlst3
              - name: Comment
            """);
        g.Scene("Elsewhere", """
              - name: enemy
              - name: mybeetle
              - name: Canvas
                children:
                  - name: EndPanell
            """);
        var code = CodeStrings.Of([typeof(ContractFixture)]);
        var uses = FixtureUses().Where(u => u.Kind is Kind.Name or Kind.Path).ToList();
        var problems = NameProblems(uses, new Places(ShippedTrees.Load(g.Root), code)).ToList();
        // The names that pass do so through the first scene: "Main" and "Comment" are there, and
        // "btlst3" satisfies "btlst*".
        Assert.Equal(
            ["ContractFixture.Start2: no object path \"Canvas/EndPanell\" in Scenes/Here",
             "ContractFixture.Update2: no object named \"enemy\" in Scenes/Here",
             "ContractFixture.Update2: no object named \"mybeetlle\" in Scenes/Here"],
            problems.Order(StringComparer.Ordinal));
    }
}

/// <summary>Lookups with right and wrong names, for the reader's own tests (never run).</summary>
public sealed class ContractFixture : Base
{
    /// <summary>
    /// The reader does not work out the index, so each entry counts as a possible code wherever the
    /// table is read.
    /// </summary>
    private static readonly string[] Seasons = ["haru", "natsuu"];
    private readonly record struct Row(string Code);
    /// <summary>
    /// The codes sit inside records, so the reader has to follow them through a constructor and a
    /// property before level is joined on.
    /// </summary>
    private static readonly Row[] Rows = [new("DtlCom1"), new("DtlCom2")];
    /// <summary>
    /// GoOn loads from this field, so a name stored in it counts as a scene name at the place of
    /// the store.
    /// </summary>
    public string next = "";
    public int level;

    public override void Start2()
    {
        // Only one branch can run, yet both codes must be reported.
        Msg(level > 1 ? "mori" : "morii", "");
        foreach (var r in Rows) Msg(r.Code + level, "");
        GO("Main");
        GO(["Canvas", "EndPanell"]);
        GO(StageName(level));
        next = "BattleMap";
    }

    public override void Update2()
    {
        foreach (var n in new[] { "enemy", "mybeetlle" }) GO(n);
        Say("aki");
    }

    private static string StageName(int n) => "btlst" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Covers three ways to a code in one expression: a table entry, a text joined with a number,
    /// which gives "rank*", and an entry at a fixed index.
    /// </summary>
    private string Pick(int i) => Msg(i switch { 0 => Seasons[i], 1 => "rank" + i, _ => Seasons[1] }, "");

    /// <summary>
    /// Holds a literal of its own, the object name, and passes the code on, so one call is both a
    /// use in Say and a use in its caller.
    /// </summary>
    private void Say(string code) => SetComm("Comment", code, "");

    public void GoHutt() => LoadScene("Kooya");

    public void GoOn() => LoadScene(next);
}
