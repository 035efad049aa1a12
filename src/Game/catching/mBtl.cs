using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// A bug of the catch ("Prefab/btlbs"): it walks from its spawn point to a tree, rests there a second with its tap
/// hint "hand" showing, and walks off to a spawn point; a tap released while it rests catches it.
/// Without a catching controller (the opening's demo bug) it walks the same way and cannot be caught.
/// </summary>
/// <remarks>
/// The bug takes the pointer itself and records presses in its <see cref="ButtonState"/>. Bugs overlap on the trees,
/// and a press over one that can be caught must catch it: a bug that can never be caught any more (leaving, caught,
/// the demo bug) lets the pointer pass to what is under it, and a bug still on its way (which may yet be caught by a
/// press held until it rests) hands a press on to a resting bug under the same point.
/// </remarks>
public sealed class mBtl : Base, IPointerDownHandler, IPointerUpHandler, IFocusTarget
{
    [NotData] public ButtonState? btnState;
    [NotData] public SceneObject? hnl;
    [NotData] public SceneObject? hnr;
    [NotData] public SceneObject? btli;
    [NotData] public SceneObject? trg;

    /// <summary>0 walking to the tree, 1 on the tree (catchable), 2 leaving.</summary>
    [NotData] public int stp;
    [NotData] public BugInfo? bInf;
    [NotData] public mMain? main;
    public float lhtr;
    public float lhta = -400;
    public float step = 2;
    public float wait = 1;

    private SceneObject? _hand;
    private SpriteRenderer[] _sprites = [];
    private float _bob;
    private bool _caught;

    // The resting bug a press on this one was handed to, so that its release goes there too.
    private mBtl? _handedTo;

    [ThreadStatic] private static List<DrawItem>? _drawn;

    /// <summary>True while a released tap catches this bug: it rests on its tree in a catch.</summary>
    public bool CanCatchNow => stp == 1 && main != null && bInf != null && !_caught && !IsDestroyed;

    // Only a bug that can be caught now, or may be by a press held until it rests, takes the pointer.
    bool IPointerTarget.TakesPointer => CanCatchNow || (stp == 0 && main != null && bInf != null && !_caught);

    // The keys' focus goes only to a bug that Enter would catch now.
    bool IFocusTarget.CanFocus => CanCatchNow;

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        _handedTo = CanCatchNow ? null : RestingUnder(e.Position);
        (_handedTo?.btnState ?? btnState)?.OnPointerDown();
    }

    void IPointerUpHandler.OnPointerUp(PointerEvent e)
    {
        var to = _handedTo is { IsDestroyed: false } other ? other : this;
        _handedTo = null;
        to.btnState?.OnPointerUp();
    }

    // The topmost other bug under a screen point that can be caught now, found in the drawing order as the pointer is.
    private mBtl? RestingUnder(Vector2 p)
    {
        var items = _drawn ??= [];
        RenderList.Build(World, items);
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.Element is not SpriteRenderer || !Matrix3x2.Invert(it.ToScreen, out var inv)) continue;
            if (!it.Local.Contains(Vector2.Transform(p, inv))) continue;
            for (var o = it.Object; o != null; o = o.Parent)
            {
                if (o.GetComponent<mBtl>() is not { } bug) continue;
                if (bug != this && bug.CanCatchNow) return bug;
                break;
            }
        }
        return null;
    }

    /// <summary>Gives a freshly cloned bug its master row and its picture.</summary>
    public void SetBugInfo(BugInfo b)
    {
        bInf = b;
        var body = Owner.Child("btl")?.GetComponent<SpriteRenderer>();
        if (body != null) body.sprite = LoadSprite("btls/" + b.IMG + "_001");
    }

    public override void Start2()
    {
        btnState = Owner.GetComponent<ButtonState>();
        main = World.Find("Main")?.GetComponent<mMain>();
        btli = Owner.Child("btl");
        hnl = btli?.Child("hnl");
        hnr = btli?.Child("hnr");
        _hand = Owner.Child("hand");
        _sprites = [.. Owner.SelfAndDescendants().Select(o => o.GetComponent<SpriteRenderer>()).OfType<SpriteRenderer>()];
        trg = RandomOf("tree");
    }

    private SceneObject? RandomOf(string tag)
    {
        var all = World.FindWithTag(tag);
        return all.Count == 0 ? null : all[World.Random.Range(0, all.Count)];
    }

    public override void Update2()
    {
        if (btnState != null && btnState.IsUp())
        {
            Get();
            if (_caught) return;
        }

        var dt = World.Time.DeltaTime;
        switch (stp)
        {
            case 0:
                Walk(dt);
                if (trg == null || Vector2.Distance(Flat(Owner.Position), Flat(trg.Position)) < 0.1f)
                {
                    hnl?.SetActive(false);
                    hnr?.SetActive(false);
                    stp = 1;
                    _hand?.SetActive(true);
                    _bob = 0;
                }
                break;
            case 1:
                wait -= dt;
                BobHand(dt);
                if (wait > 0) break;
                stp = 2;
                trg = RandomOf("kdtree");
                hnl?.SetActive(true);
                hnr?.SetActive(true);
                try
                {
                    main?.btls.Remove(Owner);
                }
                catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
                {
                    // The catch may already be gone; the bug leaves all the same.
                }
                _hand?.SetActive(false);
                break;
            case 2:
                Walk(dt);
                FadeAtEdge();
                if (!ifCameraIn()) World.Destroy(Owner);
                break;
        }
        SpinGlow(dt);
    }

    /// <summary>A released tap: only a resting bug is caught; otherwise the tap is lost.</summary>
    public void Get()
    {
        if (stp != 1 || main == null || bInf == null || _caught) return;
        _caught = true;
        main.audioSource?.PlayOneShot(main.audPuni);
        main.btls.Remove(Owner);
        var sparkle = main.Copy("Prefab/ef3_0");
        sparkle.Position = new Vector3(Owner.Position.X, Owner.Position.Y, 0);
        World.Destroy(Owner);
        main.GetBeetle(bInf);
        // The bug's picture stays until the end of the frame: the catch starts from where it sat.
        if (btli != null) main.PlayCatch(bInf, btli);
    }

    // ---- walking ----

    private void Walk(float dt)
    {
        SwingLegs(dt);
        if (btli == null || trg == null) return;
        var to = Flat(trg.Position) - Flat(Owner.Position);
        var d = to.Length();
        // Standing on the target there is no direction to face.
        if (d > 1e-4f) target向き(btli, trg);
        var move = MathF.Min(step * dt, d);
        if (d > 0) Owner.Position += new Vector3(to / d * move, 0);
        切り替え(btli, bInf?.IMG ?? "btl1");
    }

    private void SwingLegs(float dt)
    {
        if (btli == null || hnl == null || hnr == null) return;
        var a = Deg360(btli.LocalRotation);
        hnl.LocalRotation = a + lhtr;
        lhtr += lhta * dt;
        var r = Deg360(hnl.LocalRotation);
        if (r < 300 && r > 200 && lhta < 0) lhta = -lhta;
        if (r < 100 && r > 0 && lhta > 0) lhta = -lhta;
        hnr.LocalRotation = a - lhtr;
        hnl.LocalRotation += a;
        hnr.LocalRotation -= a;
    }

    private static float Deg360(float d)
    {
        d %= 360f;
        return d < 0 ? d + 360f : d;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // ---- presentation ----

    // The hint bounces gently while the bug can be caught.
    private void BobHand(float dt)
    {
        if (_hand == null) return;
        _bob += dt;
        var p = _hand.LocalPosition;
        _hand.LocalPosition = new Vector3(p.X, HandY + 0.12f * MathF.Sin(_bob * 12f), p.Z);
    }

    private const float HandY = -1.1f;

    // A leaving bug fades over its last steps in the view, so it never vanishes half seen.
    private void FadeAtEdge()
    {
        var p = Owner.Position;
        var lb = CamLeftBottom();
        var rt = CamRightTop();
        var inside = MathF.Min(MathF.Min(p.X - lb.X, rt.X - p.X), MathF.Min(p.Y - lb.Y, rt.Y - p.Y));
        var alpha = Math.Clamp(inside / 0.9f, 0f, 1f);
        foreach (var sr in _sprites) sr.color = sr.color with { a = alpha };
    }

    private void SpinGlow(float dt)
    {
        foreach (var name in GlowNames)
        {
            var g = Owner.Child(name);
            if (g != null && g.ActiveSelf) g.LocalRotation += 30f * dt;
        }
    }

    private static readonly string[] GlowNames = ["ef", "ef2"];
}
