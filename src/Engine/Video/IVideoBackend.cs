namespace BeetleSummer.Engine;

public enum VideoStatus { Loading, Showing, Failed }

/// <summary>Turns a URL into pictures for a <see cref="VideoPlayer"/>. The window's backend fetches in the
/// background and hands what it got to the frame loop; it shows what it can (a still picture at least) or nothing.</summary>
public interface IVideoBackend
{
    /// <summary>Starts fetching <paramref name="url"/>; the stream is loading until it has a picture or has given up.</summary>
    IVideoStream Open(string url);
}

/// <summary>One opened URL. Its picture belongs to the backend that made it (the renderer knows its type);
/// disposing it lets go of the picture and of any download still running.</summary>
public interface IVideoStream : IDisposable
{
    string Url { get; }
    VideoStatus Status { get; }

    /// <summary>Size of the picture in pixels (0 until it is there).</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Advances the picture by the frame time (animated sources); called once a frame while playing.</summary>
    void Update(float dt);
}
