using System.Globalization;
using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// How the simulated network's ads look: a banner strip at the bottom of the window and a full-window card with a
/// countdown. Both are plain UI objects kept across scene loads, drawn over every screen and taking the pointer where
/// they lie. They say plainly that they are the game's own stand-in ads; their texts come from the message table.
/// </summary>
internal static class AdViews
{
    /// <summary>Canvases of the ads draw above every screen's own.</summary>
    public const int BannerOrder = 29000, OverlayOrder = 30000;

    public const string BannerName = "AdBanner", OverlayName = "AdOverlay", CloseName = "adclose";

    private static readonly Color Ink = toColor("#5A3A1E"), Cream = toColor("#FFF6D8"), Leaf = toColor("#2E6B2A");

    public static SceneObject Banner(World world, SimulatedBanner ad)
    {
        var root = Root(world, BannerName, BannerOrder);
        var bottom = ad.Position == AdPosition.Bottom;
        // One y value serves both anchors and the pivot, so the strip hangs from the chosen edge:
        // 0 with an offset of 4 up for the bottom, 1 with 4 down otherwise.
        var strip = Ui(world, "strip", root, new(0.5f, bottom ? 0 : 1), new(0.5f, bottom ? 0 : 1), new(0.5f, bottom ? 0 : 1), new(600, 88), new(0, bottom ? 4 : -4));
        Picture(world, strip, "Sprites/panel", Color.White, sliced: true); // catches the pointer: a banner takes the taps on it
        var tag = Ui(world, "adtag", strip, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(92, 44), new(22, 0));
        Picture(world, tag, "Sprites/btn_yellow", Color.White, sliced: true).raycastTarget = false;
        Text(world, tag, Msg("adsim_tag"), 22, Ink);
        var icon = Ui(world, "icon", strip, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(60, 60), new(124, 0));
        Picture(world, icon, "Sprites/icon", Color.White, sliced: false).raycastTarget = false;
        // Stretched to the strip, so the size is a difference: 600 - 222 = 378 wide. Starting at
        // 196 leaves 12 units after the icon, which ends at 124 + 60 = 184.
        var text = Ui(world, "text", strip, new(0, 0), new(1, 1), new(0, 0.5f), new(-222, -16), new(196, 0));
        text.Rect!.pivot = new(0, 0.5f);
        Text(world, text, Msg("adsim_banner") + (ad.IsTestAd ? "  [" + Msg("adsim_test") + "]" : ""), 21, Ink, TextAnchor.MiddleLeft);
        return root;
    }

    public static AdOverlay FullScreen(World world, SimulatedFullScreenAd ad, double endsAt, bool autoClose)
    {
        var root = Root(world, OverlayName, OverlayOrder);
        var shade = Ui(world, "shade", root, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Picture(world, shade, null, new Color(0.06f, 0.1f, 0.05f, 0.93f), sliced: false); // blocks every click below

        var card = Ui(world, "card", root, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(860, 500), new(0, 0));
        Picture(world, card, "Sprites/panel", Color.White, sliced: true).raycastTarget = false;

        var tag = Ui(world, "adtag", card, new(0, 1), new(0, 1), new(0, 1), new(118, 52), new(34, -30));
        Picture(world, tag, "Sprites/btn_yellow", Color.White, sliced: true).raycastTarget = false;
        Text(world, tag, Msg("adsim_tag"), 26, Ink);

        var network = Ui(world, "network", card, new(0, 1), new(1, 1), new(0.5f, 1), new(-380, 52), new(0, -30));
        Text(world, network, Msg("adsim_network") + (ad.IsTestAd ? "  [" + Msg("adsim_test") + "]" : ""), 22, Ink);

        var video = Ui(world, "video", card, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(150, 150), new(0, 66));
        Picture(world, video, "Sprites/icon_video", Color.White, sliced: false).raycastTarget = false;

        var title = Ui(world, "title", card, new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(-80, 60), new(0, -46));
        Text(world, title, Msg(ad.Rewarded ? "adsim_rewarded" : "adsim_interstitial"), 36, Leaf, outline: true);

        var barFrame = Ui(world, "bar", card, new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(520, 34), new(0, 112));
        Picture(world, barFrame, "Sprites/bar_frame", Color.White, sliced: true).raycastTarget = false;
        var fillObj = Ui(world, "fill", barFrame, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-10, -10), Vector2.Zero);
        var fill = Picture(world, fillObj, "Sprites/bar_fill_yellow", Color.White, sliced: false);
        fill.raycastTarget = false;
        fill.imageType = ImageType.Filled;
        fill.fillAmount = 0;

        var count = Ui(world, "count", card, new(0, 0), new(1, 0), new(0.5f, 0), new(-80, 40), new(0, 64));
        var countText = Text(world, count, "", 26, Ink);
        var note = Ui(world, "note", card, new(0, 0), new(1, 0), new(0.5f, 0), new(-80, 36), new(0, 26));
        var noteText = Text(world, note, "", 22, toColor("#9A4A1C"));

        var close = Ui(world, CloseName, card, new(1, 1), new(1, 1), new(0.5f, 0.5f), new(76, 76), new(-12, -12));
        Picture(world, close, "Sprites/icon_close", Color.White, sliced: false);
        var button = close.AddComponent<Button>();
        // Escape closes the ad as its close control does (once the countdown lets it).
        close.AddComponent<BackKey>();

        var overlay = root.AddComponent<AdOverlay>();
        overlay.Setup(ad, endsAt, world.Time.Time, autoClose, countText, noteText, fill, close);
        button.Clicked += ad.Close;
        overlay.Refresh();
        return overlay;
    }

    private static SceneObject Root(World world, string name, int order) => UiObject.Overlay(world, name, order);

    private static SceneObject Ui(World world, string name, SceneObject parent, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Vector2 pos) =>
        UiObject.Create(world, name, parent, min, max, size, pos, pivot);

    /// <summary>
    /// Without a sprite the image is a plain rectangle of the colour. Slicing is applied only if
    /// the sprite has a border; otherwise the image falls back to simple drawing.
    /// </summary>
    private static Image Picture(World world, SceneObject o, string? sprite, Color color, bool sliced)
    {
        var img = o.AddComponent<Image>();
        img.sprite = sprite is null ? null : world.Assets.LoadSprite(sprite);
        img.color = color;
        img.imageType = sliced && img.sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        return img;
    }

    private static Label Text(World world, SceneObject o, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool outline = false)
    {
        var l = o.AddComponent<Label>();
        l.text = text;
        l.fontSize = size;
        l.color = color;
        l.alignment = align;
        // The same faces as the screens: the rounded face for Japanese, the plain one for other languages.
        l.font = world.Assets.LoadFont(world.Device.SystemLanguage == "Japanese" ? "Font/nikumaru" : "Arial.ttf");
        if (outline)
        {
            l.outlineWidth = 3;
            l.outlineColor = Cream;
        }
        return l;
    }

    internal static string Msg(string code) => Base.Msg(code, "");

    private static Color toColor(string hex) => Base.toColor(hex, 1f);
}

/// <summary>The full-window ad on the screen: counts down, fills its bar, and offers its close control when it may be closed.</summary>
public sealed class AdOverlay : Behaviour
{
    private SimulatedFullScreenAd? _ad;
    /// <summary>
    /// Both are game times; the start serves only to scale the bar.
    /// </summary>
    private double _endsAt, _startedAt;
    /// <summary>
    /// The earned flag changes the note alone, not the countdown or the close control.
    /// </summary>
    private bool _autoClose, _earned;
    /// <summary>
    /// No real count is -1, so the first refresh writes the text.
    /// </summary>
    private int _shownSeconds = -1;
    private Label? _count, _note;
    private Image? _fill;
    private SceneObject? _close;

    [NotData] public SimulatedFullScreenAd? Ad => _ad;

    /// <summary>Game seconds until the countdown ends.</summary>
    [NotData] public double Remaining => Math.Max(0, _endsAt - World.Time.Time);

    internal void Setup(SimulatedFullScreenAd ad, double endsAt, double now, bool autoClose, Label count, Label note, Image fill, SceneObject close)
    {
        _ad = ad;
        _endsAt = endsAt;
        _startedAt = now;
        _autoClose = autoClose;
        _count = count;
        _note = note;
        _fill = fill;
        _close = close;
    }

    /// <summary>
    /// Refreshes directly, so the note changes within this call instead of at the next update.
    /// </summary>
    internal void MarkEarned()
    {
        _earned = true;
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    internal void Refresh()
    {
        if (_ad is null) return;
        var left = Remaining;
        // The tolerance absorbs rounding in the clock; without it a tiny remainder would round up
        // and still show 1.
        var done = left <= 1e-6;
        // The lower bound prevents a division by zero when start and end coincide. With a 5 second
        // span and 2 left, the bar stands at 1 - 2/5 = 0.6.
        var span = Math.Max(1e-6, _endsAt - _startedAt);
        if (_fill is not null) _fill.fillAmount = (float)Math.Clamp(1 - left / span, 0, 1);
        // The text changes once a second, not every frame.
        var seconds = done ? 0 : (int)Math.Ceiling(left);
        // Seconds round up, so 4.2 left shows 5. Zero occurs only when done, so the step from 1 to
        // 0 brings in the finished text.
        if (_count is not null && seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _count.text = done ? AdViews.Msg("adsim_done") : AdViews.Msg("adsim_count").Replace("#", seconds.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        // A rewarded ad may be closed at any time (early, for nothing); an interstitial once its countdown is over.
        var closable = !_autoClose && (_ad.Rewarded || done);
        // With _autoClose the control stays hidden even after the countdown.
        _close?.SetActive(closable);
        if (_note is not null)
        {
            // The earned text waits for MarkEarned, not for the countdown. The hints about closing
            // appear only when the player closes the ad by hand.
            _note.text = _ad.Rewarded
                ? (_earned ? AdViews.Msg("adsim_earned") : _autoClose ? "" : AdViews.Msg("adsim_early"))
                : (done && !_autoClose ? AdViews.Msg("adsim_canclose") : "");
        }
    }
}
