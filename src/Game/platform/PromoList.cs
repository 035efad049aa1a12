using System.Text;
using System.Xml;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>The promotion list: downloaded from its base URLs in turn and read into the entries the banner can show.
/// The list comes from outside the game: it is read as XML without DTD or entities and no larger than the cap,
/// and its values are then taken as they stand between their tags.</summary>
public static class PromoList
{
    /// <summary>The only platform whose entries are shown.</summary>
    public const string Platform = "android";

    /// <summary>The text between the first <paramref name="s"/> in <paramref name="v"/> and the first
    /// <paramref name="e"/> after it; <see cref="FormatException"/> when either is missing.</summary>
    public static string m(string v, string s, string e) =>
        Between(v, 0, v.Length, s, e, out _) ?? throw new FormatException($"no {s}…{e} in the banner");

    // The text between the first s in v[from..to] and the first e after it, and the index just past that e.
    private static string? Between(string v, int from, int to, string s, string e, out int after)
    {
        after = -1;
        var a = v.IndexOf(s, from, to - from, StringComparison.Ordinal);
        if (a < 0) return null;
        a += s.Length;
        var b = v.IndexOf(e, a, to - a, StringComparison.Ordinal);
        if (b < 0) return null;
        after = b + e.Length;
        return v[a..b];
    }

    private static readonly string[] Keys = ["type", "bntype", "title", "image", "link", "pkgname"];

    /// <summary>Appends to <paramref name="into"/> the entries of <paramref name="text"/> for this platform that
    /// promote another app than <paramref name="ownPackage"/>, in list order, with "{localhost}" in their picture
    /// address replaced by <paramref name="baseUrl"/>. A banner that lacks one of its six values is skipped and
    /// logged; text that is not well-formed XML (or holds a DTD, an unknown entity, more characters than the cap)
    /// throws <see cref="XmlException"/> before anything is appended.</summary>
    public static void Read(string text, string baseUrl, string ownPackage, int maxChars, List<Dictionary<string, string>> into, ILogSink? log = null)
    {
        CheckXml(text, maxChars);
        var at = 0;
        var values = new string[Keys.Length];
        while (true)
        {
            var element = Between(text, at, text.Length, "<banner>", "</banner>", out var after);
            if (element is null)
            {
                if (text.IndexOf("<banner>", at, StringComparison.Ordinal) >= 0) throw new FormatException("a <banner> without its </banner>");
                return;
            }
            at = after;
            var complete = true;
            for (var k = 0; k < Keys.Length && complete; k++)
            {
                var value = Between(element, 0, element.Length, "<" + Keys[k] + ">", "</" + Keys[k] + ">", out _);
                if (value is null) complete = false;
                else values[k] = value;
            }
            if (!complete)
            {
                log?.Write(LogLevel.Warning, "Promotion list from " + baseUrl + ": a banner without its six values is skipped");
                continue;
            }
            if (values[0] != Platform || values[5] == ownPackage) continue;
            into.Add(new Dictionary<string, string>
            {
                ["type"] = values[0],
                ["bntype"] = values[1],
                ["title"] = values[2],
                ["image"] = values[3].Replace("{localhost}", baseUrl, StringComparison.Ordinal),
                ["link"] = values[4],
            });
        }
    }

    private static void CheckXml(string text, int maxChars)
    {
        var settings = new XmlReaderSettings
        {
            ConformanceLevel = ConformanceLevel.Fragment,
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = maxChars,
            MaxCharactersFromEntities = 0,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        while (reader.Read()) { }
    }

    /// <summary>Downloads and reads the list from each base URL in turn until one has been read to its end; a
    /// source that fails is logged and the next one asked. The entries gathered are returned (none when every
    /// source failed). Never throws but for <paramref name="cancel"/>.</summary>
    public static async Task<List<Dictionary<string, string>>> Download(PromoSettings settings, string ownPackage, ILogSink log, CancellationToken cancel)
    {
        var found = new List<Dictionary<string, string>>();
        foreach (var baseUrl in settings.Sources())
        {
            var url = baseUrl + PromoSettings.FileName;
            try
            {
                var text = await Fetch(url, settings, cancel).ConfigureAwait(false);
                var before = found.Count;
                Read(text, baseUrl, ownPackage, settings.MaxBytes, found, log);
                log.Write(LogLevel.Debug, $"Promotion list {url}: {found.Count - before} entries to show");
                return found;
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                throw;
            }
            catch (Exception e)
            {
                // Off the network is the usual case: a list that cannot be had is the log file's business, not the
                // console's. A list that came and is wrong is worth a warning.
                var unreachable = e is HttpRequestException { StatusCode: null } or OperationCanceledException or TimeoutException;
                log.Write(unreachable ? LogLevel.Debug : LogLevel.Warning, $"Promotion list {url} not used: {Reason(e)}");
            }
        }
        return found;
    }

    private static string Reason(Exception e) => e switch
    {
        HttpRequestException { InnerException: { } inner } h when h.StatusCode is null => inner.Message,
        _ => e.Message,
    };

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private static async Task<string> Fetch(string url, PromoSettings settings, CancellationToken cancel)
    {
        var timeout = TimeSpan.FromSeconds(settings.Timeout);
        using var handler = new SocketsHttpHandler
        {
            ConnectTimeout = timeout,
            MaxAutomaticRedirections = 3,
            MaxResponseHeadersLength = 16,
            UseCookies = false,
        };
        using var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = settings.MaxBytes };
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(timeout);
        try
        {
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            if (response.Content.Headers.ContentLength > settings.MaxBytes) throw new InvalidDataException($"the list is larger than {settings.MaxBytes} bytes");
            await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            var buffer = new byte[settings.MaxBytes + 1];
            var length = 0;
            int n;
            while ((n = await stream.ReadAsync(buffer.AsMemory(length), deadline.Token).ConfigureAwait(false)) > 0)
            {
                length += n;
                if (length > settings.MaxBytes) throw new InvalidDataException($"the list is larger than {settings.MaxBytes} bytes");
            }
            var bytes = buffer.AsSpan(0, length);
            if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
            try
            {
                return StrictUtf8.GetString(bytes);
            }
            catch (DecoderFallbackException)
            {
                throw new InvalidDataException("the list is not UTF-8 text");
            }
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested && !cancel.IsCancellationRequested)
        {
            throw new TimeoutException($"no complete answer within {settings.Timeout.ToString(System.Globalization.CultureInfo.InvariantCulture)} seconds");
        }
    }
}
