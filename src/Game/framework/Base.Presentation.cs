using System.Globalization;
using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

public abstract partial class Base
{
    public Dictionary<string, Sprite?> _tblSprite = [];
    public float _2tm = 0.1f;
    public float _2tmt;
    public Dictionary<SceneObject, float> _altmt = new(ReferenceEqualityComparer.Instance);
    public float _22tm = 0.1f;
    public float _22tmt;
    public Dictionary<SceneObject, int> imgtbl = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, string[]> _walkFrames = new(StringComparer.Ordinal);

    private const string JapaneseFont = "Font/nikumaru";
    private const string BuiltinFont = "Arial.ttf";

    // ---- the start-time passes ----

    /// <summary>The scene-wide pass, once per scene load: fit the background and corner anchors to the view,
    /// fill the self-localising texts, choose fonts by language, apply the sound setting everywhere.</summary>
    public void OneTimeEvent()
    {
        Try(() => { var g = GO("backimg"); if (g != null) FillScreen(g); });
        Try(() => { var g = GO("LeftTop"); if (g != null) g.Position = new Vector3(CamLeftBottom().X, CamRightTop().Y, g.Position.Z); });
        Try(() => { var g = GO("RightBottom"); if (g != null) g.Position = new Vector3(CamRightTop().X, CamLeftBottom().Y, g.Position.Z); });
        Try(() => { var g = GO("RightTop"); if (g != null) g.Position = new Vector3(CamRightTop().X, CamRightTop().Y, g.Position.Z); });
        Try(() => { var g = GO("LeftBottom"); if (g != null) g.Position = new Vector3(CamLeftBottom().X, CamLeftBottom().Y, g.Position.Z); });
        try
        {
            if (_MsgNames is null)
            {
                Msg("dummy", "dummy");
                _MsgNames = [.. _msgTbl!.Keys.Where(k => k.StartsWith('_'))];
            }
            _oneTimeFlg = true;
            foreach (var o in World.AllObjects(includeTemplates: true).ToList()) Present(o);
        }
        catch (Exception e)
        {
            Debug.LogException(e, "OneTimeEvent");
        }
    }

    /// <summary>The same treatment for this controller's own object and its descendants, at every start.</summary>
    public void MyOneTimeEvent()
    {
        try
        {
            foreach (var o in GetMyChild(Owner)) Present(o);
        }
        catch (Exception e)
        {
            Debug.LogException(e, "MyOneTimeEvent");
        }
    }

    private HashSet<string>? _msgNameSet;

    private void Present(SceneObject o)
    {
        var label = o.GetComponent<Label>();
        if (label is not null)
        {
            var names = _MsgNames ?? throw new InvalidOperationException("the message names are not built");
            if ((_msgNameSet ??= [.. names]).Contains(o.Name))
            {
                var s = Msg(o.Name, "");
                if (s.Trim().Length > 0) label.text = s;
            }
            label.font = LanguageFont();
        }
        var src = o.GetComponent<AudioSource>();
        if (src is not null) src.volume = _AudioStatus;
    }

    private FontAsset? LanguageFont() => World.Assets.LoadFont(SystemLanguage == "Japanese" ? JapaneseFont : BuiltinFont);

    private static void Try(Action a)
    {
        try { a(); } catch (Exception) { /* each fitting step stands on its own */ }
    }

    // ---- layout and geometry ----

    private Camera Cam => _mainCamera ?? throw new InvalidOperationException("no main camera");

    /// <summary>Scales the sprite of <paramref name="gm"/> to cover the view exactly and centres it on the camera.</summary>
    public void FillScreen(SceneObject gm)
    {
        var (h, W, H, sw, sh) = FitInputs(gm);
        gm.LocalScale = new Vector3(2 * h / H * W / sw, 2 * h / sh, 0);
        CentreOnCamera(gm);
    }

    public void FillScreen(string target) => FillScreen(World.Find(target)!);

    public void FillScreenWidth(SceneObject gm)
    {
        var (h, W, H, sw, _) = FitInputs(gm);
        gm.LocalScale = new Vector3(2 * h / H * W / sw * 1.3f, gm.LocalScale.Y, 0);
        CentreOnCamera(gm);
    }

    public void FillScreenHeight(SceneObject gm)
    {
        var (h, _, _, _, sh) = FitInputs(gm);
        gm.LocalScale = new Vector3(gm.LocalScale.X, 2 * h / sh, 0);
        CentreOnCamera(gm);
    }

    private (float h, float W, float H, float sw, float sh) FitInputs(SceneObject gm)
    {
        var sprite = gm.GetComponent<SpriteRenderer>()?.sprite ?? throw new InvalidOperationException($"\"{gm.Name}\" has no sprite");
        var size = sprite.UnitSize;
        return (Cam.orthographicSize, World.ScreenWidth, World.ScreenHeight, size.X, size.Y);
    }

    private void CentreOnCamera(SceneObject gm)
    {
        var c = camera2!.Position;
        gm.Position = new Vector3(c.X, c.Y, 0);
    }

    /// <summary>A UI rectangle's width and height; else the sprite's world bounds (scale included).</summary>
    public Vector3 Size(SceneObject gm)
    {
        if (gm.Rect is { } rt) return new Vector3(rt.Size, 0);
        var b = SpriteOf(gm).WorldBounds;
        return new Vector3(b.Width, b.Height, 0);
    }

    /// <summary>A UI rectangle's width and height; else the sprite image's own size (no scale).</summary>
    public Vector3 Size2(SceneObject gm)
    {
        if (gm.Rect is { } rt) return new Vector3(rt.Size, 0);
        var s = SpriteOf(gm).sprite?.UnitSize ?? throw new InvalidOperationException($"\"{gm.Name}\" has no sprite");
        return new Vector3(s, 0);
    }

    /// <summary>A UI rectangle's width and height; else the object's scale times its sprite's world bounds.</summary>
    public Vector3 ObjSize(SceneObject gm)
    {
        if (gm.Rect is { } rt) return new Vector3(rt.Size, 0);
        var b = SpriteOf(gm).WorldBounds;
        return new Vector3(gm.LocalScale.X * b.Width, gm.LocalScale.Y * b.Height, 0);
    }

    private static SpriteRenderer SpriteOf(SceneObject gm) =>
        gm.GetComponent<SpriteRenderer>() ?? throw new InvalidOperationException($"\"{gm.Name}\" has no sprite");

    public Vector3 CamLeftBottom() => Cam.ViewportToWorldPoint(new Vector3(0, 0, 0));

    public Vector3 CamRightTop() => Cam.ViewportToWorldPoint(new Vector3(1, 1, 1));

    /// <summary>True when this controller's position lies in the view, borders included.</summary>
    public bool ifCameraIn()
    {
        var p = Owner.Position;
        var lb = CamLeftBottom();
        var rt = CamRightTop();
        return p.X >= lb.X && p.X <= rt.X && p.Y >= lb.Y && p.Y <= rt.Y;
    }

    /// <summary>Destroys this controller's object once it lies wholly outside the view by more than one unit.</summary>
    public void WindowOutDestry()
    {
        var p = Owner.Position;
        var s = Size(Owner);
        var lb = CamLeftBottom();
        var rt = CamRightTop();
        if (p.Y - s.Y / 2 - 1 > rt.Y || p.X - s.X / 2 - 1 > rt.X || p.Y + s.Y / 2 + 1 < lb.Y || p.X + s.X / 2 + 1 < lb.X) World.Destroy(Owner);
    }

    public void SetPosi(SceneObject g) => Owner.Position = new Vector3(g.Position.X, g.Position.Y, 0);

    public Vector3 GetPosi(SceneObject? g) => g == null ? Vector3.Zero : new Vector3(g.Position.X, g.Position.Y, 0);

    public void SetPosiTrg(SceneObject trg) => trg.Position = new Vector3(Owner.Position.X, Owner.Position.Y, 0);

    public void SetPosi(string trg1, string trg2)
    {
        var a = World.Find(trg1)!;
        World.Find(trg2)!.Position = new Vector3(a.Position.X, a.Position.Y, 0);
    }

    public Vector3 GetSpriteTopLeftPosition(SceneObject gm) => SpriteCorner(gm, -1, 1);

    public Vector3 GetSpriteBottomRightPosition(SceneObject gm) => SpriteCorner(gm, 1, -1);

    private static Vector3 SpriteCorner(SceneObject gm, float sx, float sy)
    {
        var size = SpriteOf(gm).sprite?.UnitSize ?? throw new InvalidOperationException($"\"{gm.Name}\" has no sprite");
        var p = Vector2.Transform(new Vector2(sx * size.X / 2, sy * size.Y / 2), gm.WorldMatrix);
        return new Vector3(p, 0);
    }

    // ---- sprites, colours, materials ----

    /// <summary>The sprite at <paramref name="name"/>, cached per controller (a miss too).</summary>
    public Sprite? LoadSprite(string name)
    {
        if (_tblSprite.TryGetValue(name, out var s)) return s;
        s = World.Assets.LoadSprite(name);
        _tblSprite[name] = s;
        return s;
    }

    /// <summary>The first sprite named <paramref name="spriteName"/> of the sheet <paramref name="fileName"/>, cached.</summary>
    public Sprite? LoadSprite(string fileName, string spriteName)
    {
        var key = fileName + "_" + spriteName;
        if (_tblSprite.TryGetValue(key, out var s)) return s;
        s = World.Assets.LoadSprite(fileName, spriteName);
        _tblSprite[key] = s;
        return s;
    }

    /// <summary>A colour from "#RRGGBB" text with opacity <paramref name="alh"/>; black (and a warning) when it does not parse.</summary>
    public static Color toColor(string c, float alh)
    {
        if (c is not null && c.Length == 7 && Color.TryParse(c, out var col)) return col with { a = alh };
        if (c is not null && Color.TryParse(c, out col)) return col with { a = alh };
        Debug.LogWarning("Unknown color code... " + c);
        return new Color(0, 0, 0, alh);
    }

    // The element of an object: its UI image, else its sprite, else its UI text.
    private static bool TryGetColor(SceneObject obj, out Color c)
    {
        if (obj.GetComponent<Image>() is { } img) { c = img.color; return true; }
        if (obj.GetComponent<SpriteRenderer>() is { } sr) { c = sr.color; return true; }
        if (obj.GetComponent<Label>() is { } t) { c = t.color; return true; }
        c = default;
        return false;
    }

    private static bool TrySetColor(SceneObject obj, Color c)
    {
        if (obj.GetComponent<Image>() is { } img) { img.color = c; return true; }
        if (obj.GetComponent<SpriteRenderer>() is { } sr) { sr.color = c; return true; }
        if (obj.GetComponent<Label>() is { } t) { t.color = c; return true; }
        return false;
    }

    public void SetAlpha(SceneObject obj, float alh)
    {
        if (TryGetColor(obj, out var c)) TrySetColor(obj, c with { a = alh });
    }

    /// <summary>Every descendant first, the object last.</summary>
    public void SetAlphaAll(SceneObject obj, float alh)
    {
        foreach (var c in obj.Children.ToArray()) SetAlphaAll(c, alh);
        SetAlpha(obj, alh);
    }

    public void SetColor(SceneObject obj, string color, float alh) => TrySetColor(obj, toColor(color, alh));

    public Color GetColor(SceneObject obj) => TryGetColor(obj, out var c) ? c : new Color(0, 0, 0, 0);

    /// <summary>Adds <paramref name="cf"/> to red, green and blue and makes the element opaque.</summary>
    public Color ColorAdd(SceneObject obj, float cf)
    {
        if (!TryGetColor(obj, out var c)) return new Color(0, 0, 0, 0);
        var n = new Color(c.r + cf, c.g + cf, c.b + cf, 1f);
        TrySetColor(obj, n);
        return n;
    }

    public void ColorSet(SceneObject obj, Color c) => TrySetColor(obj, c);

    public Material? MaterialGet(SceneObject g) =>
        g.GetComponent<SpriteRenderer>() is { } sr ? sr.material : g.GetComponent<Image>()?.material;

    public void MaterialSet(SceneObject g, Material m)
    {
        if (g.GetComponent<SpriteRenderer>() is { } sr) sr.material = m;
        else if (g.GetComponent<Image>() is { } img) img.material = m;
    }

    // ---- motion and effects ----

    /// <summary>The angle of the direction from <paramref name="p1"/> to <paramref name="p2"/> in degrees.</summary>
    public float Get角度(Vector3 p1, Vector3 p2) => MathF.Atan2(p2.Y - p1.Y, p2.X - p1.X) * 57.29578f;

    /// <summary>Turns <paramref name="my"/> so that its "up" points at <paramref name="trg"/>.</summary>
    public void target向き(SceneObject my, SceneObject trg)
    {
        var d = Vector3.Normalize(trg.Position - my.Position);
        my.LocalRotation = MathF.Atan2(d.Y, d.X) * 57.29578f - 90f;
    }

    /// <summary>Steps the opacity of <paramref name="gm"/> by 0.1 every 0.1 s between 0 and 1 (call every frame).</summary>
    public void 点滅(SceneObject gm)
    {
        if (!_altmt.ContainsKey(gm)) _altmt[gm] = 0.1f;
        _2tmt += World.Time.DeltaTime;
        if (_2tmt <= _2tm) return;
        var c = gm.GetComponent<SpriteRenderer>() is { } sr ? sr.color.a : gm.GetComponent<Image>()!.color.a;
        var step = _altmt[gm];
        if (c >= 1 && step > 0) step = -step;
        if (c <= 0 && step < 0) step = -step;
        _altmt[gm] = step;
        SetAlpha(gm, MathF.Round((c + step) * 1000f) / 1000f);
        _2tmt = 0;
    }

    /// <summary>Alternates the sprite of <paramref name="gm"/> between "btls/" + img + "_001" and "_002" (call every frame).</summary>
    public void 切り替え(SceneObject gm, string img)
    {
        if (!imgtbl.ContainsKey(gm)) imgtbl[gm] = 0;
        _22tmt += World.Time.DeltaTime;
        if (_22tmt <= _22tm) return;
        var n = imgtbl[gm] % 2;
        if (!_walkFrames.TryGetValue(img, out var names))
        {
            // The two names are made once per picture: a walking bug swaps them several times a second.
            names = ["btls/" + img + "_001", "btls/" + img + "_002"];
            _walkFrames[img] = names;
        }
        gm.GetComponent<SpriteRenderer>()!.sprite = LoadSprite(names[n]);
        imgtbl[gm]++;
        _22tmt = 0;
    }

    /// <summary><paramref name="count"/> clones of <paramref name="pref"/>, each moved to the position of <paramref name="pg"/>.</summary>
    public void ParticleStart(string pref, int count, SceneObject pg)
    {
        for (var i = 0; i < count; i++)
        {
            var p = Copy(pref);
            p.Position = pg.Position;
        }
    }

    // The sparks of each burst template on this screen: the same few are used for every burst (a burst still in the air
    // starts again from the new place), so a burst makes nothing new after the first.
    private Dictionary<string, List<CoinSpark>>? _sparks;

    /// <summary>Sparks of <paramref name="pref"/> (a canvas template with a <see cref="CoinSpark"/>) jump off
    /// <paramref name="at"/>, over whatever the canvas shows there (a list, a counter).</summary>
    public void SparkBurst(string pref, int count, SceneObject at) => SparkBurst(pref, count, ObjectPath.ScreenCentre(World, at));

    /// <summary>The same from a point on the screen (pixels from the top left), for a place that is about to change.</summary>
    public void SparkBurst(string pref, int count, Vector2 centre)
    {
        if (World.Find("Canvas") is not { } canvas) return;
        var pool = (_sparks ??= []).TryGetValue(pref, out var p) ? p : _sparks[pref] = [];
        while (pool.Count < count) pool.Add(Copy(pref, canvas).GetComponent<CoinSpark>()!);
        for (var i = 0; i < count; i++) pool[i].Launch(new Vector3(centre.X, World.ScreenHeight - centre.Y, 0));
    }

    /// <summary>A panel under "Canvas", found even while it is hidden (and kept in the lookup cache).</summary>
    protected SceneObject Panel(string name)
    {
        var key = "Canvas/" + name;
        if (_got.TryGetValue(key, out var hit) && SceneObject.Alive(hit)) return hit!;
        var canvas = GO("Canvas") ?? throw new InvalidOperationException("the scene has no \"Canvas\"");
        var p = canvas.Child(name) ?? throw new InvalidOperationException($"\"Canvas\" has no \"{name}\"");
        _got[key] = p;
        return p;
    }

    public void Alert(string msg, string icn) => Alert(msg, LoadSprite(icn));

    /// <summary>Shows the alert pop-up with a text and, when given, an icon; its close button removes it.</summary>
    public void Alert(string msg, Sprite? sp)
    {
        Debug.Log(GO("Canvas"));
        var pop = Copy("Prefab/Com/_Alert", World.Find("Canvas"));
        GO(pop, ["Button", "altxt"])!.GetComponent<Label>()!.text = msg;
        if (sp is not null)
        {
            var icon = GO(pop, ["Button", "alticn"])!;
            icon.GetComponent<Image>()!.sprite = sp;
            icon.SetActive(true);
        }
    }

    public void SetVersionInfo(string txt) => GO(txt)!.GetComponent<Label>()!.text = "Version " + World.Device.AppVersion;
}
