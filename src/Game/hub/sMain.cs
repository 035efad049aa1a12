using System.Globalization;
using System.Numerics;
using System.Text;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The shop: honey and medicine for rice balls, and the player's adult bugs bought for coins. The sale list shows every
/// adult (one in a training cage too) as a bug card whose sale button sells it at once for the price written on it
/// (<see cref="ShopRules"/>). After every purchase or sale the list and the four counters are rebuilt from the records.
/// </summary>
public sealed class sMain : Base
{
    public const string GoldParticle = "Particle/goldParticle";
    public const string CoinParticle = "Particle/coinParticle";

    /// <summary>The sale list, made when the shop opens.</summary>
    [NotData] public BugCards? _cards;

    // A kind missing from the master is listed plainly and said once in the log, not on every rebuild.
    private readonly HashSet<string> _unknownKinds = [];

    private static readonly string[] NonePath = ["_shopnone"];
    private static readonly string[] FacePath = ["face"];
    private static readonly string[] PrmPath = ["prm"];
    private static readonly string[] PvarPath = ["pvar"];
    private static readonly string[] PvarbPath = ["pvarb"];
    private static readonly string[] SelPath = ["selButton"];
    private static readonly string[] BuyPath = ["buyButton"];
    private static readonly string[] PricePath = ["buyButton", "coinv"];

    /// <summary>Stands in for the master row of a kind the master does not have: no stars, no name, no bars, no price.</summary>
    private static readonly BugInfo Plain = new() { RARE = "0", BASE_STMN = "0", BASE_OFFE = "0", ADD_STMN = "0", ADD_OFFE = "0" };

    public override void Start2()
    {
        if (GO("bg") is { } bg) FillScreen(bg);
        if (GO("LeftTop") is { } corner) corner.Position = new Vector3(CamLeftBottom().X, CamRightTop().Y, 0);
        CharOpen();
    }

    public override void Update2() { }

    public override string RecordNotice(Type record) => "shoprecbad";

    /// <summary>Rebuilds the sale list and the counters from the records.</summary>
    public void CharOpen()
    {
        var contents = GO("Contents") ?? throw new InvalidOperationException("the shop has no list \"Contents\"");
        var cards = _cards ??= new BugCards(this, contents);

        // Every bug gets its place in the collection as its handle, so a sold card finds its bug again.
        var beetles = Records.ChangeBeetles(d =>
        {
            for (var i = 0; i < d.myBugs.Count; i++) d.myBugs[i].idx = i + 1;
        }, "no bug is offered for sale");
        var adults = new List<(MyBugs, BugInfo)>();
        foreach (var bug in beetles?.myBugs ?? [])
        {
            if (bug.tp != 0) continue;
            var row = beetles!.BugInf(bug.keyIMG);
            if (row is null && _unknownKinds.Add(bug.keyIMG))
                Debug.LogWarning("shop: no master row for \"" + bug.keyIMG + "\", the bug is listed plainly");
            adults.Add((bug, row ?? Plain));
        }
        cards.Show(adults, null, _ovSelBtn, FillCard);
        // The notice is hidden at first, so it is found under its list, which a lookup by name reaches.
        if (GO("salelist") is { } list) GO(list, NonePath)?.SetActive(beetles is not null && adults.Count == 0);
        ShowCounters(Records.Main("the counters show nothing"));
    }

    private void ShowCounters(dDataMain? d)
    {
        Write("coinbval", d?.goldCoin);
        Write("goldbval", d?.goldOnigr);
        Write("hachicnt", d?.hunyCount);
        Write("kusucnt", d?.KusuriCount);
    }

    private void Write(string name, int? value)
    {
        if (GO(name)?.GetComponent<Label>() is { } label)
            label.text = value?.ToString(CultureInfo.InvariantCulture) ?? "-";
    }

    /// <summary>One bug for sale: face, stars, name, age and level, the bars, and the sale button with its price.</summary>
    private void FillCard(SceneObject card, MyBugs bug, BugInfo row)
    {
        var known = !ReferenceEquals(row, Plain);
        if (GO(card, FacePath)?.GetComponent<Image>() is { } face) face.sprite = known ? LoadSprite("Face/" + bug.keyIMG) : null;
        var text = new StringBuilder();
        text.Append('★', Math.Clamp((int)ic(row.RARE), 0, 10));
        text.Append('\n').Append(known ? Lan(row.TYPE_NAME, row.TYPE_NAME_EN) : bug.keyIMG);
        text.Append('\n').Append(Field("nenrei", (bug.nenrei / 48).ToString(CultureInfo.InvariantCulture)));
        text.Append(" Lv.").Append(bug.lvl.ToString(CultureInfo.InvariantCulture));
        if (GO(card, PrmPath)?.GetComponent<Label>() is { } prm) prm.text = text.ToString();
        var (p, b) = ShopRules.Bars(bug, row);
        if (GO(card, PvarPath)?.Rect is { } pvar) pvar.sizeDelta = new Vector2(p / 10f, 10);
        if (GO(card, PvarbPath)?.Rect is { } pvarb) pvarb.sizeDelta = new Vector2(b / 10f, 10);
        GO(card, SelPath)?.SetActive(false);
        GO(card, BuyPath)?.SetActive(true);
        if (GO(card, PricePath)?.GetComponent<Label>() is { } price)
            price.text = ShopRules.SalePrice(bug, row).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The honey control: one honey for ten rice balls.</summary>
    public void HachimituBuy() => Buy("honey", static d => d.hunyCount, static d => d.hunyCount++);

    /// <summary>The medicine control: one medicine for ten rice balls.</summary>
    public void KusuruBuy() => Buy("medicine", static d => d.KusuriCount, static d => d.KusuriCount++);

    private void Buy(string item, Func<dDataMain, int> stock, Action<dDataMain> addOne)
    {
        if (Records.Main("no " + item + " is bought") is not { } d) return;
        if (!ShopRules.CanBuy(d.goldOnigr))
        {
            audioSource?.PlayOneShot(audBu);
            return;
        }
        if (!ShopRules.HasRoom(stock(d)))
        {
            Debug.LogWarning("shop: the " + item + " stock is full at " + stock(d).ToString(CultureInfo.InvariantCulture) + ", none is bought");
            audioSource?.PlayOneShot(audBu);
            return;
        }
        if (GO("Gold") is { } gold) SparkBurst(GoldParticle, 10, gold);
        var saved = Records.ChangeMain(m =>
        {
            addOne(m);
            m.goldOnigr -= ShopRules.ItemPrice;
        }, "no " + item + " is bought");
        if (saved is null) return;
        audioSource?.PlayOneShot(audCoin);
        CharOpen();
    }

    /// <summary>A card's sale button: the bug leaves the collection and its price goes into the purse, in one save.</summary>
    public void _ovSelBtn(MyBugs myBugs, BugInfo bgInf, SceneObject g)
    {
        if (Records.Beetles("no bug is sold") is not { } stored || !stored.myBugs.Exists(b => b.idx == myBugs.idx))
        {
            Debug.LogWarning("shop: the bug for sale (handle " + myBugs.idx.ToString(CultureInfo.InvariantCulture) + ") is no longer in the collection");
            CharOpen();
            return;
        }
        audioSource?.PlayOneShot(audCoin);
        var price = ShopRules.SalePrice(myBugs, bgInf);
        var sold = Records.ChangeBoth((m, d) =>
        {
            var coins = AddCapped(m.goldCoin, price);
            if (coins - (long)m.goldCoin != price)
                Debug.LogWarning("shop: the coins stop at " + coins.ToString(CultureInfo.InvariantCulture) + ", the sale paid " + price.ToString(CultureInfo.InvariantCulture));
            m.goldCoin = coins;
            d.myBugs.RemoveAt(d.myBugs.FindIndex(b => b.idx == myBugs.idx));
        }, "no bug is sold");
        if (!sold) return;
        // Where the card shows now: the list is about to be built again without it.
        var where = ObjectPath.ScreenCentre(World, g);
        CharOpen();
        SparkBurst(CoinParticle, 10, where);
    }

    /// <summary>The back control: to the home hub.</summary>
    public void goMap() => LoadScene("SampleScene");
}
