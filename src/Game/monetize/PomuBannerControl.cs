using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>The hub's banner for other apps: downloads the promotion list in the background, shows one of its
/// entries (its picture and title) once the list is there, and opens the entry's link on a tap. Hidden until then:
/// off the network it never shows and nothing waits for it.</summary>
public sealed class PomuBannerControl : Behaviour, IDestroyHook
{
    /// <summary>The object "_pomuimg", whose video player shows the entry's clip.</summary>
    [NotData] public SceneObject? video;

    /// <summary>The object "_pomutitle", whose text shows the entry's title.</summary>
    [NotData] public SceneObject? title;

    /// <summary>This app's own package identifier (empty until start): its own entry is never shown.</summary>
    [NotData] public string pkgname;

    /// <summary>The usable entries of the list, in list order; handed over whole by the download.</summary>
    [NotData] public List<Dictionary<string, string>> bnList;

    /// <summary>The entry on show, or none.</summary>
    [NotData] public Dictionary<string, string>? bnt;

    /// <summary>True until an entry has been put on show.</summary>
    [NotData] public bool first;

    /// <summary>The download of this scene's list (none before start, or without sources); it ends by posting its entries.</summary>
    [NotData] public Task? Download { get; private set; }

    private readonly CancellationTokenSource _cancel = new();
    private SceneObject? _view;

    public PomuBannerControl()
    {
        pkgname = "";
        bnList = [];
        first = true;
    }

    protected override void OnStart()
    {
        pkgname = World.Device.PackageId;
        video = Named("_pomuimg");
        title = Named("_pomutitle");
        // What shows of the banner is hidden until an entry is on show.
        _view = Named("_pomuview");
        _view?.SetActive(false);

        var settings = PromoSettings.Of(World);
        if (settings.Sources().Count == 0) return;
        var world = World;
        var own = pkgname;
        var cancel = _cancel.Token;
        Download = Task.Run(async () =>
        {
            try
            {
                var found = await PromoList.Download(settings, own, world.Log, cancel).ConfigureAwait(false);
                if (found.Count > 0) world.Posts.Post(() => Publish(found));
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                // The scene ended first.
            }
            catch (Exception e)
            {
                world.Log.Write(LogLevel.Warning, "The promotion list could not be read: " + e.Message);
            }
        }, CancellationToken.None);
    }

    private SceneObject? Named(string name)
    {
        foreach (var o in Owner.SelfAndDescendants())
        {
            if (o.Name == name) return o;
        }
        return World.Find(name);
    }

    private void Publish(List<Dictionary<string, string>> found)
    {
        if (IsDestroyed || _cancel.IsCancellationRequested) return;
        bnList = found;
    }

    protected override void OnUpdate()
    {
        if (bnList.Count == 0 || !first) return;
        first = false;
        try
        {
            bnt = bnList[World.Random.Range(0, bnList.Count)];
            var player = video?.GetComponent<VideoPlayer>() ?? throw new InvalidOperationException("the banner has no \"_pomuimg\" with a video player");
            var label = title?.GetComponent<Label>() ?? throw new InvalidOperationException("the banner has no \"_pomutitle\" with a text");
            player.source = VideoSource.Url;
            player.url = bnt["image"];
            label.text = bnt["title"];
            _view?.SetActive(true);
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException)
        {
            bnt = null;
            World.Log.Write(LogLevel.Warning, "The promotion banner stays empty: " + e.Message);
        }
    }

    /// <summary>The banner's tap: opens the link of the entry on show (through the device, which refuses what is
    /// not a web page or a store link).</summary>
    public void OnClick()
    {
        if (bnt is null || !bnt.TryGetValue("link", out var link)) return;
        World.Device.OpenUrl(link);
    }

    void IDestroyHook.Destroyed()
    {
        _cancel.Cancel();
    }
}
