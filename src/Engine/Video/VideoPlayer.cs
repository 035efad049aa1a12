namespace BeetleSummer.Engine;

/// <summary>Where a video player takes its clip from; the game's banner plays from a URL.</summary>
public enum VideoSource { VideoClip, Url }

/// <summary>
/// Plays what the world's video backend can show of <see cref="url"/> inside its object's UI rectangle.
/// Without a backend (tests, scripts) it plays nothing visible but still reports that it plays; a URL the
/// backend cannot show (no network, a format it cannot decode) shows nothing and stops playing.
/// </summary>
public sealed class VideoPlayer : Behaviour, IDestroyHook
{
    private bool _wantsPlay;
    private bool _stopped;
    private IVideoStream? _stream;

    public VideoSource source = VideoSource.Url;
    public string url = "";

    /// <summary>Starts on its own once started with a URL, or as soon as a URL is given.</summary>
    public bool playOnAwake = true;
    public bool isLooping = true;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, unless the URL turned out unshowable.</summary>
    [NotData] public bool isPlaying => _wantsPlay && _stream?.Status != VideoStatus.Failed;

    /// <summary>The backend's stream of the URL now playing; null when stopped or without backend.</summary>
    [NotData] public IVideoStream? Stream => _stream;

    protected internal override void OnStart()
    {
        if (playOnAwake && url.Length > 0) Play();
    }

    protected internal override void OnUpdate()
    {
        // The banner gives its URL after the player started: a new URL replaces the one playing.
        if (_wantsPlay && _stream is not null && _stream.Url != url) Open();
        else if (!_wantsPlay && !_stopped && playOnAwake && url.Length > 0) Play();
        _stream?.Update(World.Time.DeltaTime);
    }

    public void Play()
    {
        _wantsPlay = true;
        _stopped = false;
        if (_stream is null || _stream.Url != url) Open();
    }

    public void Stop()
    {
        _wantsPlay = false;
        _stopped = true;
        Close();
    }

    private void Open()
    {
        Close();
        if (url.Length == 0 || Owner?.World?.Video is not { } backend) return;
        _stream = backend.Open(url);
    }

    private void Close()
    {
        _stream?.Dispose();
        _stream = null;
    }

    void IDestroyHook.Destroyed()
    {
        _wantsPlay = false;
        Close();
    }
}
