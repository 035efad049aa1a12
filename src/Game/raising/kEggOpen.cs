using System.Globalization;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The egg show of the hut ("EggBkPanel/EggPanel"): the pair shows, a sparkle takes them, and the eggs come out one
/// by one. The laying is saved in one write the moment the eggs appear: both parents leave and the eggs join together,
/// so a game left in the middle of the show keeps the parents or the eggs, never neither and never both.
/// </summary>
public sealed class kEggOpen : Base
{
    /// <summary>The weighted pool of parents each egg draws its kind from.</summary>
    [NotData] public List<MyBugs> chars = [];

    [NotData] public kMain? main;

    /// <summary>The two parents, as the breeding list handed them over.</summary>
    [NotData] public MyBugs[] parents = [];

    /// <summary>How many eggs came out, once the show has laid.</summary>
    [NotData] public int laid;

    private const float EggGap = 0.15f;
    private int _shown;
    private float _next;
    private SceneObject?[] _eggs = [];

    public kEggOpen() => chars = [];

    private static readonly string[] EggNames = [.. Enumerable.Range(1, 9).Select(i => "egg" + i.ToString(CultureInfo.InvariantCulture))];

    public override void Start2()
    {
        main = GO("Main")?.GetComponent<kMain>();
        laid = 0;
        _shown = 0;
        GO(Owner, ["ef3_0"])!.SetActive(false);
        _eggs = new SceneObject?[EggNames.Length];
        for (var i = 0; i < EggNames.Length; i++)
        {
            _eggs[i] = GO(Owner, [EggNames[i]]);
            _eggs[i]?.SetActive(false);
        }
        GO(["Canvas", "EggCanvs"])!.SetActive(false);
        CallLater(nameof(Proc1), 1f);
    }

    public void Proc1()
    {
        main?.audioSource?.PlayOneShot(main.audSyakin);
        GO(Owner, ["ef3_0"])!.SetActive(true);
        CallLater(nameof(Proc2), 1f);
        GO(Owner, ["char1"])!.SetActive(false);
        GO(Owner, ["char2"])!.SetActive(false);
    }

    public void Proc2()
    {
        var n = HutRules.EggCount(World.Random);
        var done = false;
        if (main is not null && parents.Length == 2 && chars.Count > 0)
        {
            main.Records.ChangeBeetles(b => done = HutRules.Lay(b.myBugs, parents[0], parents[1], chars, n, World.Random),
                "no eggs are laid");
        }
        if (!done)
        {
            // The parents are no longer where the list left them, or the collection cannot be read: nothing is laid.
            Debug.LogWarning("kEggOpen >- nothing was laid, the pair stays in the collection");
            n = 0;
        }
        laid = n;
        _next = 0;
        GO(["Canvas", "EggCanvs"])!.SetActive(true);
        if (n > 0) main?.audioSource?.PlayOneShot(main.audLvlup);
    }

    // The eggs come out one after another once the laying is saved.
    public override void Update2()
    {
        if (_shown >= laid) return;
        _next -= World.Time.DeltaTime;
        if (_next > 0) return;
        _eggs[_shown]?.SetActive(true);
        _shown++;
        _next = EggGap;
        if (main?.audPon is { } pon) main.audioSource?.PlayOneShot(pon);
    }
}
