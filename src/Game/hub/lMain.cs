using System.Globalization;
using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The bug book: every insect of the master list in pages of eighteen, the kinds the player has ever caught in
/// colour and the others as black silhouettes, with the count of kinds caught. A tap on a caught kind opens its
/// page of details: the picture, the rarity stars, the name, the description and the kind moving in two frames.
/// The book only reads the collection; it changes nothing.
/// </summary>
public sealed class lMain : Base
{
    /// <summary>The slots of a page, tagged "selbtn", in the order the scene lists them.</summary>
    [NotData] public SceneObject[] btns = [];

    /// <summary>The collection as it was when the book opened (null: it could not be read).</summary>
    [NotData] public dDataBeetle? db;

    /// <summary>The page shown, from 0.</summary>
    [NotData] public int pg;

    // What the book shows: the collection's master list, or the bare insect table when the collection cannot be read.
    private List<BugInfo> _master = [];

    private static readonly string[] FacePath = ["face"];
    private static readonly string[] DetailPath = ["Image"];

    public override void Start2()
    {
        if (GO("book") is { } book) FillScreen(book);
        if (GO("LeftTop") is { } corner) corner.Position = new Vector3(CamLeftBottom().X, CamRightTop().Y, 0);

        db = Records.Beetles("the book shows every kind as still to find");
        if (db is not null) _master = db.Master;
        else
        {
            // Nothing caught can be told, but the player still sees what there is to find.
            var bare = new dDataBeetle();
            bare.DataLoad();
            _master = bare.Master;
        }
        btns = [.. World.FindWithTag("selbtn")];
        if (btns.Length < BookRules.PageSize)
            Debug.LogWarning($"the book has {btns.Length} slots for a page of {BookRules.PageSize}; the rest of each page is not shown");

        if (GO("ssritu")?.GetComponent<Label>() is { } count)
        {
            var caught = db is null ? "?" : BookRules.Collected(_master).ToString(CultureInfo.InvariantCulture);
            count.text = Field("atumekazu", caught + "/" + _master.Count.ToString(CultureInfo.InvariantCulture));
        }
        charSet(0);
    }

    public override void Update2() { }

    public override string RecordNotice(Type record) => "bookrecbad";

    /// <summary>Shows page <paramref name="pg"/>: its kinds in their slots, the unused slots hidden.</summary>
    public void charSet(int pg)
    {
        this.pg = pg;
        if (GO("cnter")?.GetComponent<Label>() is { } counter)
            counter.text = (pg + 1).ToString(CultureInfo.InvariantCulture) + "/" + BookRules.PageCount(_master.Count).ToString(CultureInfo.InvariantCulture);
        foreach (var b in btns) b.SetActive(false);
        for (var i = 0; i < BookRules.PageSize && i < btns.Length; i++)
        {
            var a = pg * BookRules.PageSize + i;
            if (a < 0 || a >= _master.Count) break;
            var row = _master[a];
            var slot = btns[i];
            slot.SetActive(true);
            var face = GO(slot, FacePath);
            // A kind not yet caught shows its silhouette: the bug without its rarity's glow, tinted black.
            if (face?.GetComponent<Image>() is { } img) img.sprite = LoadSprite("Face/" + row.IMG + (row.FLG ? "" : "_shadow"));
            var button = slot.GetComponent<_Button>();
            if (row.FLG)
            {
                if (face is not null) SetColor(face, "#FFFFFF", 1);
                if (button is not null)
                {
                    button._dOnClick = SelButton;
                    button.tObject = row;
                }
            }
            else
            {
                if (face is not null) SetColor(face, "#000000", 1);
                if (button is not null)
                {
                    button._dOnClick = null;
                    button.tObject = null;
                }
            }
        }
    }

    /// <summary>The next page; after the last comes the first.</summary>
    public void btnNext() => charSet(BookRules.Next(pg, _master.Count));

    /// <summary>The previous page; before the first comes the last.</summary>
    public void btnBack() => charSet(BookRules.Prev(pg, _master.Count));

    /// <summary>A caught kind's slot: its page of details.</summary>
    public void SelButton(object? obj)
    {
        if (obj is not BugInfo row) return;
        audioSource?.PlayOneShot(audPuni);
        var panel = Details();
        panel.SetActive(true);
        BackGivesWay();
        var inner = GO(panel, DetailPath) ?? panel;
        if (GO(inner, FacePath)?.GetComponent<Image>() is { } face) face.sprite = LoadSprite("Face/" + row.IMG);
        if (GO(inner, ["hosi"])?.GetComponent<Label>() is { } stars) stars.text = new string('★', Math.Clamp((int)ic(row.RARE), 0, 10));
        if (GO(inner, ["name"])?.GetComponent<Label>() is { } name) name.text = Lan(row.TYPE_NAME, row.TYPE_NAME_EN);
        if (GO(inner, ["detail"])?.GetComponent<Label>() is { } detail) detail.text = Msg("BTLDTL" + row.TYPE_ID, "");
        if (GO(inner, ["mvimg"]) is { } mv && mv.GetComponent<_Animation>() is { } anim)
        {
            var first = LoadSprite("btls/" + row.IMG + "_001");
            var second = LoadSprite("btls/" + row.IMG + "_002");
            if (first is null || second is null) Debug.LogWarning("book: the moving picture of \"" + row.IMG + "\" is missing a frame");
            anim.sprites = [first!, second!];
            anim.idx = 0;
            anim.ttime = 0;
            if (mv.GetComponent<Image>() is { } still) still.sprite = first;
        }
    }

    /// <summary>The close control of the details.</summary>
    public void selBtnClose()
    {
        audioSource?.PlayOneShot(audPuni);
        Details().SetActive(false);
        BackGivesWay();
    }

    /// <summary>The back control: to the home hub.</summary>
    public void goMap() => LoadScene("SampleScene");

    // Escape closes the details first: while they are open the book's own back control gives way.
    private void BackGivesWay()
    {
        if (GO("backbtn")?.GetComponent<Button>() is { } back) back.interactable = !Details().ActiveSelf;
    }

    private SceneObject? _details;

    /// <summary>The details panel under "Canvas", found even while it is hidden.</summary>
    private SceneObject Details()
    {
        if (SceneObject.Alive(_details)) return _details!;
        var canvas = GO("Canvas") ?? throw new InvalidOperationException("the book has no \"Canvas\"");
        return _details = canvas.Child("details") ?? throw new InvalidOperationException("\"Canvas\" has no \"details\"");
    }
}

/// <summary>The book's page arithmetic: pages of eighteen, numbered from 0 to length ÷ 18, so a master whose length
/// is a multiple of eighteen ends on an empty page; turning wraps around at both ends.</summary>
public static class BookRules
{
    public const int PageSize = 18;

    /// <summary>The number of pages the counter shows.</summary>
    public static int PageCount(int length) => length / PageSize + 1;

    /// <summary>The page after <paramref name="pg"/>.</summary>
    public static int Next(int pg, int length) => pg + 1 > length / PageSize ? 0 : pg + 1;

    /// <summary>The page before <paramref name="pg"/>.</summary>
    public static int Prev(int pg, int length) => pg - 1 < 0 ? length / PageSize : pg - 1;

    /// <summary>The kinds ever caught: master rows with their flag set, whatever the player owns now.</summary>
    public static int Collected(List<BugInfo> master)
    {
        var c = 0;
        foreach (var b in master) if (b.FLG) c++;
        return c;
    }
}
