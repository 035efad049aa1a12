using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace BeetleSummer.Engine.Raylib;

/// <summary>
/// Draws a world's frame into the window: the camera's background inside the letterbox, then the engine's
/// drawing list (world sprites by sorting order, then each canvas depth first, the list the pointer tests too),
/// with video pictures in their objects' places and each item clipped to its masks.
/// </summary>
internal sealed class SceneRenderer(TextureCache textures, TextRenderer text, RaylibVideo? video)
{
    private readonly List<DrawItem> _items = [];
    private readonly List<(int After, VideoPlayer Player)> _videos = [];
    private RectF _scissor;
    private bool _scissoring;
    private int _width, _height;
    private BlendMode _blend;

    public void Draw(World world, Letterbox box, double now)
    {
        RenderList.Build(world, _items);
        text.BeginFrame(now);
        var viewport = box.Viewport;
        var background = Quads.ToRl((world.MainCamera?.backgroundColor ?? Color.Black) with { a = 1 });
        _width = RL.GetRenderWidth();
        _height = RL.GetRenderHeight();
        var tap = DrawTap.Current;
        if (FillsWindow(viewport, _width, _height))
        {
            RL.ClearBackground(background);
            tap?.Clear(background);
        }
        else
        {
            // Letterboxed: black bars, the camera's colour inside. Filling the whole window twice would cost a
            // frame under a software GL driver as much as the sprites do, so this is done only when there are bars.
            RL.ClearBackground(RlColor.Black);
            RL.DrawRectangleRec(new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height), background);
            tap?.Clear(RlColor.Black);
            tap?.Rectangle(new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height), background);
        }

        // Everything is clipped to the letterbox: sprites that reach past the view stay out of the bars.
        _scissor = default;
        _scissoring = false;
        _blend = BlendMode.Alpha;
        PlaceVideos(world);
        var w = box.DesignToWindow;
        // A window the design's own size maps design pixels to window pixels as they are: no product per item.
        var same = w.IsIdentity;
        var next = 0;
        // By reference: an item is large, and a copy of each one a frame shows in a frame of many sprites.
        var items = CollectionsMarshal.AsSpan(_items);
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            Clip(it.Clip is { } c ? box.ToWindow(c).Intersect(viewport) : viewport);
            var m = same ? it.ToScreen : it.ToScreen * w;
            switch (it.Kind)
            {
                case DrawKind.Sprite: Sprite((SpriteRenderer)it.Element, m, it.Local, now); break;
                case DrawKind.Image: UiImage((Image)it.Element, it.Object, m, it.Local, now); break;
                case DrawKind.Text:
                    // A text is always blended over what lies under it, also right after an additive glow.
                    Blend(BlendMode.Alpha);
                    text.Draw(world, (Label)it.Element, m, it.Local, Color.White);
                    break;
            }
            while (next < _videos.Count && _videos[next].After == i) Video(world, _videos[next++].Player, box, viewport);
        }
        while (next < _videos.Count) Video(world, _videos[next++].Player, box, viewport);
        Blend(BlendMode.Alpha);
        if (world.Focus.Showing)
        {
            Clip(viewport);
            FocusRing.Draw(box.ToWindow(world.Focus.Rect), box.Scale, now);
        }
        if (_scissoring) EndScissor();
        textures.Trim(now);
    }

    /// <summary>True when the view covers every pixel of the window (no bars to keep black).</summary>
    internal static bool FillsWindow(RectF viewport, int width, int height) =>
        viewport.X <= 0 && viewport.Y <= 0 && viewport.XMax >= width - 0.5f && viewport.YMax >= height - 0.5f;

    private void Clip(RectF r)
    {
        if (r == _scissor) return;
        _scissor = r;
        var x0 = (int)MathF.Floor(r.X);
        var y0 = (int)MathF.Floor(r.Y);
        var x1 = (int)MathF.Ceiling(r.XMax);
        var y1 = (int)MathF.Ceiling(r.YMax);
        if (x0 <= 0 && y0 <= 0 && x1 >= _width && y1 >= _height)
        {
            // A clip that keeps the whole window is no clip: the scissor test stays off (each change of it also
            // ends a batch of quads, and a software GL driver pays for the test on every pixel).
            if (_scissoring) EndScissor();
            _scissoring = false;
            return;
        }
        RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        DrawTap.Current?.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _scissoring = true;
    }

    private static void EndScissor()
    {
        RL.EndScissorMode();
        DrawTap.Current?.EndScissor();
    }

    private void Blend(BlendMode mode)
    {
        if (mode == _blend) return;
        _blend = mode;
        RL.EndBlendMode();
        DrawTap.Current?.EndBlend();
        if (mode == BlendMode.Alpha) return;
        RL.BeginBlendMode(mode);
        DrawTap.Current?.Blend(mode);
    }

    private static BlendMode BlendOf(Material? m) => ReferenceEquals(m, Material.Additive) || m?.Name == "Additive" ? BlendMode.Additive : BlendMode.Alpha;

    private void Sprite(SpriteRenderer sr, Matrix3x2 m, RectF local, double now)
    {
        var sprite = sr.sprite!;
        if (sr.color.a <= 0 || !textures.TryGet(sprite.Texture, now, out var tex)) return;
        Blend(BlendOf(sr.material));
        float x0 = local.X, x1 = local.XMax, y0 = local.Y, y1 = local.YMax;
        if (sr.flipX) (x0, x1) = (x1, x0);
        if (sr.flipY) (y0, y1) = (y1, y0);
        Quads.Draw(tex, Source(sprite.Rect), m, x0, y0, x1, y1, Quads.ToRl(sr.color));
    }

    private static Rectangle Source(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private void UiImage(Image img, SceneObject o, Matrix3x2 m, RectF local, double now)
    {
        var colour = img.color;
        // A button tints the picture of its own object for hover, press and disabled.
        if (o.GetComponent<Button>() is { } button) colour = Quads.Multiply(colour, button.Tint);
        if (colour.a <= 0 || local.Width == 0 || local.Height == 0) return;
        var c = Quads.ToRl(colour);
        Blend(BlendOf(img.material));
        if (img.sprite is not { } sprite)
        {
            // No picture: a plain rectangle in the image's colour (panels, shades, overlays).
            Quads.Draw(Quads.White, new Rectangle(0, 0, 1, 1), m, local.X, local.Y, local.XMax, local.YMax, c);
            return;
        }
        if (!textures.TryGet(sprite.Texture, now, out var tex)) return;
        var src = Source(sprite.Rect);
        switch (img.imageType)
        {
            case ImageType.Sliced when sprite.HasBorder:
                NineSlice(tex, sprite, m, local, c);
                break;
            case ImageType.Filled:
                Filled(tex, src, img, m, local, c);
                break;
            default:
                if (img.preserveAspect) local = Fit(local, src.Width / src.Height);
                Quads.Draw(tex, src, m, local.X, local.Y, local.XMax, local.YMax, c);
                break;
        }
    }

    /// <summary>The largest rectangle of the picture's aspect centred in <paramref name="r"/>.</summary>
    internal static RectF Fit(RectF r, float aspect)
    {
        if (!(aspect > 0)) return r;
        var w = r.Width;
        var h = w / aspect;
        if (h > r.Height) { h = r.Height; w = h * aspect; }
        return new RectF(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    private static void Filled(Texture2D tex, Rectangle src, Image img, in Matrix3x2 m, RectF r, RlColor c)
    {
        var f = Math.Clamp(img.fillAmount, 0f, 1f);
        if (f <= 0) return;
        if (img.fillMethod == FillMethod.Horizontal)
        {
            // From the left: the left share of the picture over the left share of the rectangle.
            Quads.Draw(tex, src with { Width = src.Width * f }, m, r.X, r.Y, r.X + r.Width * f, r.YMax, c);
        }
        else
        {
            // From the bottom: the picture's bottom rows (the source counts rows from the top).
            var rows = src.Height * f;
            Quads.Draw(tex, new Rectangle(src.X, src.Y + src.Height - rows, src.Width, rows), m, r.X, r.Y, r.XMax, r.Y + r.Height * f, c);
        }
    }

    /// <summary>Corners kept at their size, edges stretched one way, the centre both ways. Borders are in the
    /// picture's pixels (left, bottom, right, top), shown at 100 pixels per unit like the canvas, and shrink
    /// together when the rectangle is smaller than they are.</summary>
    internal static void NineSlice(Texture2D tex, Sprite sprite, in Matrix3x2 m, RectF r, RlColor c)
    {
        var b = sprite.Border;
        var k = 100f / sprite.PixelsPerUnit;
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        var sx = l + ri > r.Width && l + ri > 0 ? r.Width / (l + ri) : 1f;
        var sy = bo + t > r.Height && bo + t > 0 ? r.Height / (bo + t) : 1f;
        l *= sx; ri *= sx; bo *= sy; t *= sy;
        var s = sprite.Rect;
        Span<float> xs = [r.X, r.X + l, r.XMax - ri, r.XMax];
        Span<float> ys = [r.YMax, r.YMax - t, r.Y + bo, r.Y];              // top to bottom, as the source rows
        Span<float> us = [s.X, s.X + b.X, s.XMax - b.Z, s.XMax];
        Span<float> vs = [s.Y, s.Y + b.W, s.YMax - b.Y, s.YMax];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0 || ys[row] - ys[row + 1] <= 0) continue;
                // Stretched parts start half a texel in, so filtering does not pull in the border's colour.
                var du = col == 1 && us[2] - us[1] > 1 ? 0.5f : 0f;
                var dv = row == 1 && vs[2] - vs[1] > 1 ? 0.5f : 0f;
                var src = new Rectangle(us[col] + du, vs[row] + dv, us[col + 1] - us[col] - 2 * du, vs[row + 1] - vs[row] - 2 * dv);
                Quads.Draw(tex, src, m, xs[col], ys[row + 1], xs[col + 1], ys[row], c);
            }
        }
    }

    // ---- video pictures ------------------------------------------------------------------------

    /// <summary>Finds where each showing video goes in the drawing order: after the items of objects that come
    /// before it, or are it, in its canvas's depth-first order.</summary>
    private void PlaceVideos(World world)
    {
        _videos.Clear();
        if (video is null || !video.AnyShowing) return;
        foreach (var player in world.AllComponents<VideoPlayer>())
        {
            if (player.Stream is not RaylibVideo.Stream { Status: VideoStatus.Showing } || player.Owner.Rect is null) continue;
            var canvas = player.Owner;
            while (canvas.Parent is not null && canvas.GetComponent<Canvas>() is null) canvas = canvas.Parent;
            var order = new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
            foreach (var o in canvas.SelfAndDescendants()) order[o] = order.Count;
            var mine = order[player.Owner];
            var after = -1;
            for (var i = 0; i < _items.Count; i++)
            {
                if (order.TryGetValue(_items[i].Object, out var n) && n <= mine) after = i;
            }
            _videos.Add((after, player));
        }
        _videos.Sort((a, b) => a.After.CompareTo(b.After));
    }

    private void Video(World world, VideoPlayer player, Letterbox box, RectF viewport)
    {
        if (player.Stream is not RaylibVideo.Stream { Status: VideoStatus.Showing } s) return;
        var o = player.Owner;
        var (m, local) = UiSpace.Of(o, world);
        var toScreen = m * new Matrix3x2(1, 0, 0, -1, 0, world.ScreenHeight);
        RectF? clip = null;
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<RectMask>() is null) continue;
            var (pm, pl) = UiSpace.Of(p, world);
            var r = RectTransform.Bounds(pm * new Matrix3x2(1, 0, 0, -1, 0, world.ScreenHeight), pl);
            clip = clip is { } c ? c.Intersect(r) : r;
        }
        Clip(clip is { } cl ? box.ToWindow(cl).Intersect(viewport) : viewport);
        Blend(BlendMode.Alpha);
        var tex = s.Texture;
        Quads.Draw(tex, new Rectangle(0, 0, tex.Width, tex.Height), toScreen * box.DesignToWindow, local.X, local.Y, local.XMax, local.YMax, RlColor.White);
    }
}
