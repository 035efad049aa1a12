using System.Globalization;
using System.Numerics;
using System.Text;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>How the simulated store's purchase dialog is answered: by the player, or at once as a script asked.</summary>
public enum StoreAnswer { Ask, Buy, Cancel, Fail }

/// <summary>
/// The game's own stand-in for a platform store: a dialog with the product's title and price, Buy and Cancel,
/// marked plainly as a simulation; no money changes hands. Like a real store it keeps each completed purchase on
/// its side (in the save store, under its own key) until the game confirms it, and reports an unconfirmed one again
/// when it starts, so a purchase survives a restart or a crash before the game credited it. A restore reports every
/// purchase ever made again. Its events reach the listener on the frame loop.
/// </summary>
public sealed class SimulatedStore : IPurchaseStore
{
    private readonly World world;

    public SimulatedStore(World world)
    {
        this.world = world;
        _pump = Pump;
    }

    /// <summary>The store's own key in the save store: one line per purchase, "id TAB product TAB p|c"
    /// (p: completed and not confirmed yet, c: confirmed).</summary>
    public const string Key = "SimStore";

    public const string DialogName = "StoreDialog", BuyName = "storebuy", CancelName = "storecancel";

    private sealed class Line(string id, string product, bool confirmed)
    {
        public readonly string Id = id, Product = product;
        public bool Confirmed = confirmed;
    }

    private readonly List<Line> _lines = [];
    private readonly List<(double Due, long Seq, Action Work)> _due = [];
    private readonly Action _pump;
    private long _seq;
    private bool _pumpPosted, _loaded;
    private IReadOnlyList<StoreProduct> _products = [];
    private IStoreListener? _listener;
    private SceneObject? _dialog;

    /// <summary>How every dialog from now on is answered (<see cref="StoreAnswer.Ask"/>: the player answers it).</summary>
    public StoreAnswer Answer { get; set; } = StoreAnswer.Ask;

    /// <summary>Game seconds between the player's Buy and the store's report of the completed purchase.</summary>
    public float CompletionDelay { get; set; } = 3f;

    public bool IsInitialized { get; private set; }

    /// <summary>The dialog on the screen, or null.</summary>
    public SceneObject? Dialog => _dialog is { IsDestroyed: false } d ? d : null;

    public IReadOnlyList<StorePurchase> Unconfirmed
    {
        get
        {
            Load();
            var list = new List<StorePurchase>();
            foreach (var l in _lines) if (!l.Confirmed) list.Add(new StorePurchase(l.Product, l.Id));
            return list;
        }
    }

    /// <summary>Every purchase the store has recorded, confirmed or not.</summary>
    public int PurchaseCount { get { Load(); return _lines.Count; } }

    public void Initialize(IReadOnlyList<StoreProduct> products, IStoreListener listener)
    {
        _products = products;
        _listener = listener;
        Load();
        After(0, () =>
        {
            IsInitialized = true;
            listener.OnInitialized(this);
            // As a real store does at start: what was completed and never confirmed is reported again.
            foreach (var p in Unconfirmed) Deliver(p);
        });
    }

    public StoreProduct? Product(string productId)
    {
        foreach (var p in _products) if (string.Equals(p.Id, productId, StringComparison.Ordinal)) return p;
        return null;
    }

    public void InitiatePurchase(string productId)
    {
        if (Product(productId) is not { } product) throw new InvalidOperationException($"no product \"{productId}\" is registered");
        if (Dialog is not null)
        {
            After(0, () => _listener?.OnPurchaseFailed(product, "ExistingPurchasePending"));
            return;
        }
        _dialog = StoreViews.Dialog(world, product, () => Answered(product, StoreAnswer.Buy), () => Answered(product, StoreAnswer.Cancel));
        if (Answer != StoreAnswer.Ask) Answered(product, Answer);
    }

    public void ConfirmPendingPurchase(string transactionId)
    {
        Load();
        foreach (var l in _lines)
        {
            if (l.Confirmed || !string.Equals(l.Id, transactionId, StringComparison.Ordinal)) continue;
            l.Confirmed = true;
            Write();
            return;
        }
    }

    public void RestoreTransactions(Action<bool> done)
    {
        Load();
        After(0.2f, () =>
        {
            foreach (var l in _lines.ToArray()) Deliver(new StorePurchase(l.Product, l.Id));
            done(true);
        });
    }

    private void Answered(StoreProduct product, StoreAnswer answer)
    {
        if (Dialog is { } d)
        {
            d.SetActive(false);
            world.Destroy(d);
        }
        _dialog = null;
        switch (answer)
        {
            case StoreAnswer.Buy:
                // The store has taken the payment: the purchase is kept before anyone hears of it.
                Load();
                var id = "sim-" + (_lines.Count + 1).ToString("D6", CultureInfo.InvariantCulture);
                _lines.Add(new Line(id, product.Id, confirmed: false));
                Write();
                After(CompletionDelay, () => Deliver(new StorePurchase(product.Id, id)));
                break;
            case StoreAnswer.Cancel:
                After(0, () => _listener?.OnPurchaseFailed(product, "UserCancelled"));
                break;
            default:
                After(0, () => _listener?.OnPurchaseFailed(product, "PaymentDeclined"));
                break;
        }
    }

    private void Deliver(StorePurchase p)
    {
        if (_listener?.ProcessPurchase(p) == PurchaseProcessingResult.Complete) ConfirmPendingPurchase(p.TransactionId);
    }

    private void Load()
    {
        if (_loaded) return;
        _loaded = true;
        _lines.Clear();
        var text = world.Prefs.GetString(Key);
        var bad = 0;
        foreach (var raw in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = raw.Split('\t');
            if (f.Length == 3 && f[0].Length > 0 && f[1].Length > 0 && f[2] is "p" or "c") _lines.Add(new Line(f[0], f[1], f[2] == "c"));
            else bad++;
        }
        if (bad > 0) Debug.LogWarning($"simulated store: {bad} unreadable purchase line(s) under \"{Key}\" are skipped");
    }

    private void Write()
    {
        var sb = new StringBuilder();
        foreach (var l in _lines) sb.Append(l.Id).Append('\t').Append(l.Product).Append('\t').Append(l.Confirmed ? 'c' : 'p').Append('\n');
        world.Prefs.SetString(Key, sb.ToString());
    }

    private void After(float delay, Action work)
    {
        _due.Add((world.Time.Time + Math.Max(0f, delay), _seq++, work));
        if (_pumpPosted) return;
        _pumpPosted = true;
        world.Posts.Post(_pump);
    }

    private void Pump()
    {
        _pumpPosted = false;
        var now = world.Time.Time + 1e-9;
        while (true)
        {
            var best = -1;
            for (var i = 0; i < _due.Count; i++)
                if (_due[i].Due <= now && (best < 0 || _due[i].Due < _due[best].Due || (_due[i].Due == _due[best].Due && _due[i].Seq < _due[best].Seq))) best = i;
            if (best < 0) break;
            var work = _due[best].Work;
            _due.RemoveAt(best);
            world.Guard("store event", work);
        }
        if (_due.Count > 0 && !_pumpPosted)
        {
            _pumpPosted = true;
            world.Posts.Post(_pump);
        }
    }

    /// <summary>Events waiting for their time.</summary>
    public int Waiting => _due.Count;
}

/// <summary>The simulated store's purchase dialog: kept across scene loads, drawn over every screen, blocking the
/// screen below while it shows; its texts come from the message table.</summary>
internal static class StoreViews
{
    public const int DialogOrder = 30500;

    private static readonly Color Ink = Base.toColor("#5A3A1E", 1f), Leaf = Base.toColor("#2E6B2A", 1f);

    public static SceneObject Dialog(World world, StoreProduct product, Action buy, Action cancel)
    {
        var root = UiObject.Overlay(world, SimulatedStore.DialogName, DialogOrder);

        var shade = Ui(world, "shade", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Picture(world, shade, null, new Color(0.05f, 0.08f, 0.04f, 0.8f)); // blocks every click below

        var card = Ui(world, "card", root, new(0.5f, 0.5f), new(0.5f, 0.5f), new(760, 440), new(0, 30));
        Picture(world, card, "Sprites/panel", Color.White).raycastTarget = false;

        var tag = Ui(world, "storetag", card, new(0, 1), new(0, 1), new(240, 52), new(144, -50));
        Picture(world, tag, "Sprites/btn_yellow", Color.White).raycastTarget = false;
        Text(world, tag, Msg("storesim_tag"), 22, Ink);

        var head = Ui(world, "storehead", card, new(0.5f, 1), new(0.5f, 1), new(440, 52), new(130, -50));
        Text(world, head, Msg("storesim_head"), 22, Ink);

        var title = Ui(world, "storetitle", card, new(0.5f, 0.5f), new(0.5f, 0.5f), new(680, 70), new(0, 70));
        Text(world, title, Msg(product.TitleCode), 40, Leaf);

        var price = Ui(world, "storeprice", card, new(0.5f, 0.5f), new(0.5f, 0.5f), new(680, 56), new(0, 6));
        Text(world, price, Msg(product.PriceCode), 36, Ink);

        var note = Ui(world, "storenote", card, new(0.5f, 0.5f), new(0.5f, 0.5f), new(680, 44), new(0, -50));
        Text(world, note, Msg("storesim_note"), 22, Base.toColor("#9A4A1C", 1f));

        Control(world, card, SimulatedStore.BuyName, "Sprites/btn_green", Msg("storesim_buy"), new(130, -140), buy);
        var no = Control(world, card, SimulatedStore.CancelName, "Sprites/btn_gray", Msg("storesim_cancel"), new(-130, -140), cancel);
        // Escape (and the gamepad's B) cancels, as the dialog of a real store does.
        no.AddComponent<BackKey>();
        return root;
    }

    private static SceneObject Control(World world, SceneObject card, string name, string sprite, string text, Vector2 pos, Action act)
    {
        var o = Ui(world, name, card, new(0.5f, 0.5f), new(0.5f, 0.5f), new(220, 80), pos);
        Picture(world, o, sprite, Color.White);
        var label = Ui(world, "label", o, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Text(world, label, text, 32, Color.White);
        o.AddComponent<Button>().Clicked += act;
        return o;
    }

    private static SceneObject Ui(World world, string name, SceneObject parent, Vector2 min, Vector2 max, Vector2 size, Vector2 pos) =>
        UiObject.Create(world, name, parent, min, max, size, pos);

    private static Image Picture(World world, SceneObject o, string? sprite, Color color)
    {
        var img = o.AddComponent<Image>();
        img.sprite = sprite is null ? null : world.Assets.LoadSprite(sprite);
        img.color = color;
        img.imageType = img.sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        return img;
    }

    private static Label Text(World world, SceneObject o, string text, int size, Color color)
    {
        var l = o.AddComponent<Label>();
        l.text = text;
        l.fontSize = size;
        l.color = color;
        l.alignment = TextAnchor.MiddleCenter;
        l.font = world.Assets.LoadFont(world.Device.SystemLanguage == "Japanese" ? "Font/nikumaru" : "Arial.ttf");
        return l;
    }

    private static string Msg(string code) => Base.Msg(code, "");
}
