/*
 * Plays catches in area 1 through the harness and checks what the player sees and hears after a
 * tap, on the result panel and on the honey button. Flight and rarity tests start from a scene
 * stripped to one resting bug, and result tests hand bugs straight to the controller and let the
 * time run out. Expected names, stars and picture keys come from a table read once from the
 * shipped CSV, independently of the game's own loader. Layout tests turn drawn items into screen
 * rectangles and compare those, and text is measured with the engine's own layout. The helpers
 * that open a scene return a live harness, which the calling test must dispose.
 */
using System.Globalization;
using System.Numerics;
using BeetleSummer.Engine;
using BeetleSummer.Engine.Text;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// What a catch looks and sounds like: the caught bug's flight to its strip slot, the popup that names it, the flash
// and fanfare of a rare kind, the result cards framed by rarity and the panel fitted to them, and the honey button
// that looks disabled without honey. Names and stars are compared with the insect table's own columns.
public class CatchFeelTests
{
    private static mMain Ctl(GameHarness h) => h.Get("Main").GetComponent<mMain>()!;

    // The insect table as shipped, read here on its own: image key → (English name, Japanese name, rarity).
    private static readonly Dictionary<string, (string En, string Ja, int Rare)> Table = ReadTable();

    /// <summary>
    /// Finds most columns by their heading, so they may move within the file, but takes the picture
    /// path from the fifth column. Lines are cut at every comma, so a field must not contain one.
    /// </summary>
    private static Dictionary<string, (string, string, int)> ReadTable()
    {
        var lines = File.ReadAllLines(Path.Combine(TestGame.ShippedAssets, "Data", "INSEC_MASTER.csv"));
        var head = lines[0].Split(',').ToList();
        int ja = head.IndexOf("TYPE_NAME"), en = head.IndexOf("TYPE_NAME_EN"), rare = head.IndexOf("RARE"), type = head.IndexOf("INSEC_TYPE");
        var table = new Dictionary<string, (string, string, int)>();
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            var f = line.Split(',');
            // Keeps only the rows of type 1; the rest never become expected values.
            if (f[type] != "1") continue;
            var key = Path.GetFileNameWithoutExtension(f[4]);
            // When several rows share a picture key, the first one wins and later ones are
            // ignored.
            table.TryAdd(key, (f[en], f[ja], int.Parse(f[rare], CultureInfo.InvariantCulture)));
        }
        return table;
    }

    /// <summary>A catch in area 1 with only one bug, the given kind, resting on its tree and ready to be tapped.</summary>
    private static (GameHarness H, mMain M, mBtl Bug) OneResting(string img)
    {
        var h = CatchTests.Catch(area: 1);
        var m = Ctl(h);
        // Stops new bugs from coming before the present ones are removed, so the scene stays at
        // the single bug added below.
        m.maxCount = 0;
        // Walks over a copy of the list, so the loop holds even if destroying a bug alters the
        // list itself. The list is then cleared so that no destroyed bug stays in it.
        foreach (var b in m.btls.ToArray()) h.World.Destroy(b);
        m.btls.Clear();
        var bug = m.Copy("Prefab/btlbs");
        bug.GetComponent<mBtl>()!.SetBugInfo(m.db!.BugInf(img)!);
        bug.Position = new Vector3(-5.4f, 0, 0);
        // Gives the new bug its first frame before its state is set by hand, so that its own
        // start-up cannot overwrite the values.
        h.Step();
        var b2 = bug.GetComponent<mBtl>()!;
        // State 1 is the resting one in which a tap catches the bug; the wait of 5 keeps it there
        // while the test goes on.
        b2.stp = 1;
        b2.wait = 5;
        h.Step();
        return (h, m, b2);
    }

    /// <summary>
    /// Picks the first kind of that rarity in table order, so repeated calls give the same key. It
    /// throws if the table has no such kind.
    /// </summary>
    private static string KeyOfRarity(int rare) => Table.First(t => t.Value.Rare == rare).Key;

    [Fact]
    public void A_caught_bug_pops_flies_to_the_newest_slot_and_lands_there_while_the_popup_names_it_with_its_stars()
    {
        // Rarity 3 is still a common kind, so neither flash nor fanfare mixes into this test.
        var img = KeyOfRarity(3);
        var (h, m, bug) = OneResting(img);
        using var _ = h;
        // Scale and place are read before the click, because the caught bug may no longer be there
        // to ask afterwards.
        var startScale = bug.Owner.Child("btl")!.LossyScale.X;
        var from = bug.Owner.Position;
        h.Click(bug.Owner);

        var fly = Assert.Single(m.Flyers);
        Assert.True(fly.Flying);
        // Index 0 is the newest catch; older ones move up the strip.
        var slot = m.gBtlImg[0];
        var slotSr = slot.GetComponent<SpriteRenderer>()!;
        Assert.Equal("btls/" + img + "_001", slotSr.sprite!.Path);
        Assert.Equal(0, slotSr.color.a);                                   // the slot waits for its bug
        Assert.Equal("btls/" + img + "_001", fly.Owner.GetComponent<SpriteRenderer>()!.sprite!.Path);

        // The pop: larger than the bug on the tree, still where it was caught.
        h.Advance(0.14f);
        // After 0.14 seconds the flyer has grown to over 1.4 times the bug's size but has not left
        // its spot, which separates the pop from the flight.
        Assert.True(fly.Owner.LocalScale.X > startScale * 1.4f, $"scale {fly.Owner.LocalScale.X} against {startScale}");
        Assert.True(Vector2.Distance(Flat(fly.Owner.Position), Flat(from)) < 0.01f);

        // The flight: on its way to the slot with its trail showing, each frame nearer.
        h.Advance(0.3f);
        // Now 0.44 seconds after the tap, the flyer must be nearer to the slot than the bug was
        // when caught.
        var mid = Vector2.Distance(Flat(fly.Owner.Position), Flat(slot.Position));
        Assert.True(mid < Vector2.Distance(Flat(from), Flat(slot.Position)));
        Assert.True(fly.Owner.Child("trail1")!.ActiveSelf);
        Assert.True(fly.Flying);

        var popup = h.Get("Canvas/getpop");
        Assert.Equal(Table[img].En, popup.Child("getname")!.GetComponent<Label>()!.text);
        Assert.Equal(new string('★', Table[img].Rare), popup.Child("getstars")!.GetComponent<Label>()!.text);

        // Landed: the flyer is put away at the slot, which shows its bug in its frame.
        var closest = float.MaxValue;
        // Records the smallest distance only while the flyer is in flight, so a jump to the slot
        // after landing cannot hide a flight that stopped short.
        Assert.True(h.StepUntil(() =>
        {
            if (fly.Flying) closest = MathF.Min(closest, Vector2.Distance(Flat(fly.Owner.Position), Flat(slot.Position)));
            return !fly.Flying;
        }, 1.5f));
        Assert.True(closest < 0.05f, $"the flight ended {closest} units from its slot");
        Assert.Equal(1, slotSr.color.a);
        Assert.Equal("Sprites/frame_bronze", slot.Child("rare")!.GetComponent<SpriteRenderer>()!.sprite!.Path);
        h.Advance(0.5f);
        Assert.False(fly.Owner.ActiveSelf);
        Assert.Equal(0.45f, slot.LocalScale.X, 4);                        // the landing bounce is over
        // The popup outlasts the landing but must be gone by now, without any tap to close it.
        h.Advance(1.5f);
        Assert.False(h.IsActive("Canvas/getpop"));
    }

    [Fact]
    public void A_catch_made_while_another_bug_is_in_flight_sends_the_first_one_to_the_second_slot()
    {
        var (h, m, bug) = OneResting(KeyOfRarity(1));
        using var _ = h;
        h.Click(bug.Owner);
        var first = m.Flyers[0];
        // A tenth of a second is still within the pop, so the second catch comes before the first
        // bug has set off.
        h.Advance(0.1f);
        var next = m.Copy("Prefab/btlbs");
        next.GetComponent<mBtl>()!.SetBugInfo(m.db!.BugInf(KeyOfRarity(2))!);
        next.Position = new Vector3(5.4f, 0, 0);
        h.Step();
        var nb = next.GetComponent<mBtl>()!;
        nb.stp = 1;
        nb.wait = 5;
        h.Click(next);
        Assert.Equal(2, m.Flyers.Count);
        // The slot is looked up from the catch's index and not fixed at the tap. The first bug's
        // target therefore moves from slot 0 to slot 1 when the second is caught.
        Assert.Same(m.gBtlImg[1], m.SlotOf(first.CatchIndex));
        Assert.True(h.StepUntil(() => !m.Flyers.Any(f => f.Flying), 2));
        // Newest first: the rarity 2 bug caught last sits in front of the rarity 1 bug.
        Assert.Equal(["btls/" + KeyOfRarity(2) + "_001", "btls/" + KeyOfRarity(1) + "_001"],
            m.gBtlImg.Take(2).Select(s => s.GetComponent<SpriteRenderer>()!.sprite!.Path));
        // Both slots were hidden while they waited for their bugs, so full alpha shows that each
        // flight ended by revealing its own slot.
        Assert.All(m.gBtlImg.Take(2), s => Assert.Equal(1, s.GetComponent<SpriteRenderer>()!.color.a));
    }

    /// <summary>
    /// The rows take both sides of the step from 3 to 4, where the flash begins, and show how frame
    /// and spark count change together at rarities 4, 6 and 8.
    /// </summary>
    public static TheoryData<int, bool, string, int> Rarities => new()
    {
        // rarity, flash and fanfare, frame, sparks in the burst
        { 1, false, "Sprites/frame_bronze", 8 },
        { 3, false, "Sprites/frame_bronze", 8 },
        { 4, true, "Sprites/frame_silver", 12 },
        { 5, true, "Sprites/frame_silver", 12 },
        { 6, true, "Sprites/frame_gold", 16 },
        { 8, true, "Sprites/frame_rainbow", 20 },
        { 9, true, "Sprites/frame_rainbow", 20 },
    };

    [Theory]
    [MemberData(nameof(Rarities))]
    public void A_rare_catch_flashes_and_plays_its_fanfare_and_a_common_one_does_not(int rare, bool flashes, string frame, int sparks)
    {
        var (h, m, bug) = OneResting(KeyOfRarity(rare));
        using var _ = h;
        h.Click(bug.Owner);
        h.Step();
        Assert.Equal(flashes, h.IsActive("Canvas/flash"));
        Assert.Equal(flashes ? 1 : 0, h.Audio.Played.Count(p => p.Clip.EndsWith("Audio/rare", StringComparison.Ordinal)));
        // Counts only the active sparks, so any spare ones kept for later bursts are left out.
        Assert.Equal(sparks, ObjectPath.FindAll(h.World, "Canvas/rareSpark", activeOnly: true).Count());
        Assert.Equal(frame, m.gBtlImg[0].Child("rare")!.GetComponent<SpriteRenderer>()!.sprite!.Path);
        // A common catch never lit the flash, so there is no fading to follow.
        if (!flashes) return;
        var a0 = h.Get("Canvas/flash").GetComponent<Image>()!.color.a;
        Assert.True(a0 > 0.4f);
        h.Advance(0.5f);
        Assert.False(h.IsActive("Canvas/flash"));
    }

    [Fact]
    public void Catches_after_the_first_reuse_the_flyers_and_sparks_and_their_frames_allocate_nothing()
    {
        var (h, m, bug) = OneResting(KeyOfRarity(9));
        using var _ = h;
        // The first catch may allocate: it builds the flyer and the sparks that the three rounds
        // below must use again. Two seconds let it finish and free them.
        h.Click(bug.Owner);
        h.Advance(2);
        for (var round = 0; round < 3; round++)
        {
            var next = m.Copy("Prefab/btlbs");
            next.GetComponent<mBtl>()!.SetBugInfo(m.db!.BugInf(KeyOfRarity(9))!);
            next.Position = new Vector3(0, 0.25f, 0);
            h.Step();
            var nb = next.GetComponent<mBtl>()!;
            nb.stp = 1;
            nb.wait = 5;
            h.Click(next);
            // Leaves the tap's own frames out of the measurement, which covers only the running
            // animation.
            h.Step(2);
            // The new bug, its sparkle and its destruction are the only objects made or put away.
            var changes = h.World.ObjectChanges;
            var held = new List<long>();
            for (var i = 0; i < 50; i++)
            {
                // Reads the thread's byte counter right around the frame. The list is added to
                // only after the difference is taken, so its own growth is not counted.
                var before = GC.GetAllocatedBytesForCurrentThread();
                h.Frame();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // A frame in which the object counter moved has made or removed something and may
                // allocate, so it is left out.
                if (h.World.ObjectChanges == changes) held.Add(bytes);
                changes = h.World.ObjectChanges;
            }
            // Makes sure that enough frames were judged; with few or none left, the zero check
            // would prove little.
            Assert.True(held.Count >= 40, $"only {held.Count} of 50 frames made nothing");
            Assert.All(held, b => Assert.Equal(0, b));
            h.Advance(2);
        }
        // Four catches, one flyer: each round took back the one that had landed.
        Assert.Single(m.Flyers);
        // Counting the inactive sparks too, the pool holds exactly one rainbow burst, so no round
        // added to it.
        Assert.Equal(mMain.SparksFor(RarityBand.Rainbow), ObjectPath.FindAll(h.World, "Canvas/rareSpark", activeOnly: false).Count());
    }

    [Fact]
    public void A_bug_resting_on_any_tree_is_drawn_large_clear_of_the_time_bar_and_the_strip_and_a_tap_on_it_catches_it()
    {
        using var h = CatchTests.Catch(area: 1);
        var m = Ctl(h);
        m.maxCount = 0;
        foreach (var b in m.btls.ToArray()) h.World.Destroy(b);
        m.btls.Clear();
        h.Step();
        // The fixed parts of the screen are measured once, since they do not move while the bugs
        // are tried on one tree after another.
        var hud = ScreenRect(h, h.Get("Canvas/hud"));
        var strip = m.gBtlImg.Select(s => ScreenRect(h, s.Child("frame")!)).ToList();
        var honey = ScreenRect(h, h.Get("humybtn"));
        foreach (var tree in h.World.FindWithTag("tree"))
        {
            var bug = m.Copy("Prefab/btlbs");
            // The same kind, the first in the table, is used on every tree, so only the place
            // differs.
            bug.GetComponent<mBtl>()!.SetBugInfo(m.db!.Master[0]);
            bug.Position = tree.Position with { Z = 0 };
            h.Step();
            // The bug is also given its tree as `trg`, so that it rests there as if it had flown
            // to it.
            var mb = bug.GetComponent<mBtl>()!;
            (mb.trg, mb.stp, mb.wait) = (tree, 1, 5);
            h.Step();
            var body = ScreenRect(h, bug.Child("btl")!);
            Assert.InRange(body.Height, 130, 160);                 // about 1.6 times the 89 pixels of the earlier box
            foreach (var r in strip.Append(hud).Append(honey)) Assert.False(Overlap(body, r), $"a bug on {tree.Name} at {body} overlaps {r}");
            Assert.True(Inside(body, new RectF(0, 0, 1280, 720)));
            // Catches add up from tree to tree, so the count is compared with the one just before
            // this tap.
            var before = m.getBtls.Count;
            h.Click(bug);
            Assert.Equal(before + 1, m.getBtls.Count);
        }
    }

    /// <summary>
    /// Both sides of the shared area must be positive. Rectangles that only touch, one ending at x
    /// 100 where the other begins, share a width of 0 and do not overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.Intersect(b) is { Width: > 0, Height: > 0 };

    // ---- the results ----

    [Fact]
    public void Result_cards_carry_the_name_and_stars_in_a_header_tinted_and_framed_by_rarity()
    {
        foreach (var language in new[] { "English", "Japanese" })
        {
            using var h = Results(language, [KeyOfRarity(1), KeyOfRarity(4), KeyOfRarity(6), KeyOfRarity(8)]);
            var tints = new HashSet<Color>();
            string[] frames = ["Sprites/frame_bronze", "Sprites/frame_silver", "Sprites/frame_gold", "Sprites/frame_rainbow"];
            var keys = new[] { KeyOfRarity(1), KeyOfRarity(4), KeyOfRarity(6), KeyOfRarity(8) };
            for (var i = 0; i < 4; i++)
            {
                // Cards are numbered from 1 in the order of the catches, so the first key is on
                // card1.
                var card = h.Get("GetPanel/card" + (i + 1));
                var (en, ja, rare) = Table[keys[i]];
                Assert.Equal(language == "English" ? en : ja, card.Child("hdr")!.Child("title")!.GetComponent<Label>()!.text);
                Assert.Equal(new string('★', rare), card.Child("hdr")!.Child("stars")!.GetComponent<Label>()!.text);
                Assert.Equal(frames[i], card.Child("rare")!.GetComponent<Image>()!.sprite!.Path);
                Assert.True(card.Child("rare")!.ActiveSelf);
                tints.Add(card.Child("hdr")!.GetComponent<Image>()!.color);
            }
            // The tints go into a set, so two rarity bands with the same colour would leave fewer
            // than four.
            Assert.Equal(4, tints.Count);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(12)]
    public void The_results_panel_is_laid_out_for_the_cards_it_holds(int n)
    {
        // Takes different kinds, so each of the n catches is of its own kind.
        var keys = Table.Keys.Take(n).ToArray();
        using var h = Results("English", keys);
        var panel = ScreenRect(h, h.Get("Canvas/EndPanel/pnl"));
        var view = new RectF(0, 0, 1280, 720);
        Assert.True(Inside(panel, view), $"the panel {panel} leaves the view");
        var cards = Enumerable.Range(1, n).Select(i => ScreenRect(h, h.Get("GetPanel/card" + i))).ToList();
        var title = ScreenRect(h, h.Get("Canvas/EndPanel/_mresult"));
        var close = ScreenRect(h, h.Get("Canvas/EndPanel/closebtn"));
        var offer = ScreenRect(h, h.Get("admcoinb/admCoin"));
        foreach (var c in cards)
        {
            Assert.True(Inside(c, panel), $"a card {c} leaves the panel {panel}");
            // Screen Y grows downward: a card must start below the title's lower edge and end
            // above both the offer and the close button. One pixel is allowed at title and offer.
            Assert.True(c.Y >= title.YMax - 1 && c.YMax <= offer.Y + 1 && c.YMax <= close.Y, $"a card {c} runs into the title, the offer or the buttons");
        }
        for (var i = 0; i < cards.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a card with itself. No shared
            // width or no shared height is enough to keep two apart.
            for (var j = i + 1; j < cards.Count; j++) Assert.True(cards[i].Intersect(cards[j]).Width <= 0 || cards[i].Intersect(cards[j]).Height <= 0, $"cards {i + 1} and {j + 1} overlap");
        }
        // No mostly empty panel: the cards take a good share of the panel's width and of the height between the title and the offer.
        var rowWidth = cards.Max(c => c.XMax) - cards.Min(c => c.X);
        // A panel of at most 830 pixels is exempt, because few cards cannot fill half of even a
        // narrow panel.
        Assert.True(rowWidth >= 0.5f * panel.Width || panel.Width <= 830, $"the cards span {rowWidth} of a {panel.Width} panel");
        var band = offer.Y - title.YMax;
        var cardsHigh = cards.Max(c => c.YMax) - cards.Min(c => c.Y);
        // The height runs from the top of the first row to the bottom of the last, so the gaps
        // between rows count as filled.
        Assert.True(cardsHigh >= 0.75f * band, $"the cards fill {cardsHigh} of the {band} pixels between the title and the offer");
        if (n == 1) Assert.True(cards[0].Height > 260, "a single bug is shown large");
        Assert.False(h.IsActive("GetPanel/card" + (n + 1)));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void An_empty_catch_says_so_and_offers_no_video_for_no_coins(string language)
    {
        using var h = Results(language, []);
        var none = h.Get("Canvas/EndPanel/_mnone").GetComponent<Label>()!;
        Assert.True(h.IsActive("Canvas/EndPanel/_mnone"));
        Assert.Equal(ShippedMessages.Text("_mnone", language), none.text);
        // With no bugs there is nothing to multiply, so the video button and its coin offer are
        // both hidden.
        Assert.False(h.IsActive("admcoinb"));
        Assert.False(h.IsActive("Canvas/EndPanel/adrwbtn"));
        var panel = ScreenRect(h, h.Get("Canvas/EndPanel/pnl"));
        var text = ScreenRect(h, none.Owner);
        var close = ScreenRect(h, h.Get("Canvas/EndPanel/closebtn"));
        Assert.True(Inside(text, panel) && text.YMax <= close.Y, $"the words {text} leave the panel {panel} or run into the button {close}");
        // With a bug the words are gone and the video is offered.
        using var one = Results(language, [Table.Keys.First()]);
        Assert.False(one.IsActive("Canvas/EndPanel/_mnone"));
        Assert.True(one.IsActive("admcoinb"));
    }

    public static TheoryData<string> Languages => new() { "English", "Japanese" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_kind_of_the_table_fits_its_result_card_header_and_the_popup(string language)
    {
        using var h = CatchTests.Catch(area: 1, language: language);
        // The card and the popup are not showing during a plain catch, so the search has to
        // include inactive objects.
        var card = ObjectPath.FindAll(h.World, "GetPanel/card1", activeOnly: false).Single();
        var title = card.Child("hdr")!.Child("title")!.GetComponent<Label>()!;
        var stars = card.Child("hdr")!.Child("stars")!.GetComponent<Label>()!;
        var pop = ObjectPath.FindAll(h.World, "Canvas/getpop", activeOnly: false).Single();
        var popName = pop.Child("getname")!.GetComponent<Label>()!;
        var popStars = pop.Child("getstars")!.GetComponent<Label>()!;
        // Gathers all misfits before failing, so that one run names every kind whose text is too
        // long.
        var faults = new List<string>();
        foreach (var (_, (en, ja, rare)) in Table)
        {
            var name = language == "English" ? en : ja;
            // Only the card's title may break into two lines; the popup's name and both rows of
            // stars must stay on one.
            foreach (var (label, text, lines) in new[] { (title, name, 2), (popName, name, 1), (stars, new string('★', rare), 1), (popStars, new string('★', rare), 1) })
            {
                if (Overflow(label, text, lines) is { } why) faults.Add($"{label.Owner.Name} \"{text}\" {why}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // ---- the honey button ----

    [Fact]
    public void Without_honey_the_button_looks_disabled_and_a_press_is_refused_with_the_buzzer_and_a_shake()
    {
        using var h = CatchTests.Catch(area: 1, before: Honey(0));
        var m = Ctl(h);
        var btn = h.Get("humybtn");
        Assert.True(m.NoHoney);
        Assert.Equal("Sprites/btn_round_gray", btn.GetComponent<Image>()!.sprite!.Path);
        Assert.False(btn.GetComponent<Button>()!.interactable);
        Assert.True(btn.Child("jar")!.GetComponent<Image>()!.color.a < 0.7f);
        // The resting place is kept so that the shake can be seen to leave it and then return
        // exactly to it.
        var at = btn.LocalPosition;
        h.Click("humybtn");
        // The button is not interactable, yet the press still has to be heard and answered,
        // exactly once.
        Assert.Equal(1, h.Audio.Played.Count(p => p.Clip.EndsWith("Audio/bu", StringComparison.Ordinal)));
        Assert.False(m.spMode);
        h.Step(3);
        Assert.NotEqual(at.X, btn.LocalPosition.X);
        h.Advance(0.5f);
        Assert.Equal(at, btn.LocalPosition);
    }

    [Fact]
    public void With_honey_the_button_is_bright_and_stays_so_while_it_works_and_greys_once_the_last_jar_is_spent()
    {
        // A single jar lets one test pass through all three looks: ready, working and empty.
        using var h = CatchTests.Catch(area: 1, before: Honey(1));
        var m = Ctl(h);
        var btn = h.Get("humybtn");
        Assert.False(m.NoHoney);
        Assert.Equal("Sprites/btn_round_green", btn.GetComponent<Image>()!.sprite!.Path);
        Assert.Equal(Color.White, btn.Child("jar")!.GetComponent<Image>()!.color);
        h.Click("humybtn");
        Assert.True(m.spMode);
        Assert.Equal(0, h.Audio.Played.Count(p => p.Clip.EndsWith("Audio/bu", StringComparison.Ordinal)));
        Assert.Equal("Sprites/btn_round_green", btn.GetComponent<Image>()!.sprite!.Path);  // working, not refused
        // A press during the effect must be ignored quietly; the buzzer is only for having no
        // honey.
        h.Click("humybtn");                                                                    // pressed while it works
        Assert.Equal(0, h.Audio.Played.Count(p => p.Clip.EndsWith("Audio/bu", StringComparison.Ordinal)));
        // The effect is over within 15.1 seconds. Only then does the button turn grey, although
        // the last jar was already in use before.
        h.Advance(15.1f);
        Assert.False(m.spMode);
        Assert.True(m.NoHoney);
        Assert.Equal("x0", h.TextOf("hunycnt"));
        Assert.Equal("Sprites/btn_round_gray", btn.GetComponent<Image>()!.sprite!.Path);   // none left
        h.Click("humybtn");
        // Both earlier presses left the count at 0, so the one buzzer sound belongs to this press.
        Assert.Equal(1, h.Audio.Played.Count(p => p.Clip.EndsWith("Audio/bu", StringComparison.Ordinal)));
    }

    // ---- helpers ----

    private static GameHarness Results(string language, string[] keys)
    {
        var h = CatchTests.Catch(area: 1, tutorial: 3, language: language);
        var m = Ctl(h);
        // Hands the bugs to the controller without taps, in the order of the keys, which is also
        // the order of the cards.
        foreach (var k in keys) m.GetBeetle(m.db!.BugInf(k)!);
        // Leaves a tenth of a second on the catch's timer, so it ends by its normal course and
        // opens the results itself.
        m.tm = 0.1f;
        Assert.True(h.StepUntil(() => h.IsActive("Canvas/EndPanel/closebtn"), 3));
        // Waits longer the more cards there are, since each needs its time to appear: 2.3 seconds
        // for one card, 3.4 for twelve.
        h.Advance(2.2f + 0.1f * keys.Length);
        return h;
    }

    /// <summary>
    /// Drops the depth, so that distances are measured only in the plane of the picture.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Loads the save, changes only the jar count and writes it back, so the rest stays as it was.
    /// The returned action has to run before the catch opens and reads the save.
    /// </summary>
    private static Action<World> Honey(int jars) => w =>
    {
        w.MakeCurrent();
        var d = new dDataMain().MyLoad();
        d.hunyCount = jars;
        d.MySave();
    };

    /// <summary>Where an object of the canvas is drawn, in screen pixels from the top left.</summary>
    private static RectF ScreenRect(GameHarness h, SceneObject o)
    {
        var items = new List<DrawItem>();
        RenderList.Build(h.World, items);
        // Throws when the object is not in the draw list, so a hidden object cannot pass as an
        // empty rectangle.
        var it = items.First(i => i.Object == o);   // pictures of the world and of the canvas alike
        var l = it.Local;
        Vector2[] corners = [new(l.X, l.Y), new(l.XMax, l.Y), new(l.X, l.YMax), new(l.XMax, l.YMax)];
        // All four corners are transformed and their extremes taken, because the way to the screen
        // may flip or turn the box. A local height of 0 to 10 that lands at 300 to 290 still gives
        // top 290 and height 10.
        var s = corners.Select(c => Vector2.Transform(c, it.ToScreen)).ToArray();
        float x0 = s.Min(p => p.X), y0 = s.Min(p => p.Y);
        return new RectF(x0, y0, s.Max(p => p.X) - x0, s.Max(p => p.Y) - y0);
    }

    /// <summary>
    /// Allows one pixel on every side for rounding: a left edge at -0.6 counts as inside a view
    /// that starts at 0.
    /// </summary>
    private static bool Inside(RectF a, RectF b) => a.X >= b.X - 1 && a.Y >= b.Y - 1 && a.XMax <= b.XMax + 1 && a.YMax <= b.YMax + 1;

    /// <summary>
    /// Keeps loaded fonts by file path, since the fit test measures every kind of the table and
    /// would otherwise load the same font again for each text.
    /// </summary>
    private static readonly Dictionary<string, FontStack> Stacks = [];

    /// <summary>Null when <paramref name="text"/> fits <paramref name="label"/>'s box in at most <paramref name="lines"/>
    /// lines, as the engine lays it out at 1280×720; otherwise why not.</summary>
    private static string? Overflow(Label label, string text, int lines)
    {
        var font = label.font ?? throw new InvalidOperationException($"{label.Owner.Name} has no font");
        if (!Stacks.TryGetValue(font.FilePath, out var stack)) Stacks[font.FilePath] = stack = FontStack.Load(font.FilePath);
        var size = label.Owner.Rect!.sizeDelta;
        // Uses the label's own size, alignment, wrapping and spacing, so the measured text breaks
        // where the drawn one does.
        var r = TextLayout.Layout(stack, label.fontSize, text, size.X, (TextAlign)(int)label.alignment, size.Y,
            new TextLayoutOptions { Wrap = label.wrap, RichText = label.richText, LineSpacing = label.lineSpacing });
        // Returns the first reason that applies: width, then height, then line count. With a pixel
        // of slack, 201 fits a box of 200 and 202 does not.
        if (r.Width > size.X + 1) return $"is {r.Width:0} px wide in a box of {size.X:0}";
        if (r.Height > size.Y + 1) return $"is {r.Height:0} px high in a box of {size.Y:0}";
        if (r.Lines.Count > lines) return $"takes {r.Lines.Count} lines";
        return null;
    }
}
