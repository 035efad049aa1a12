using System.Globalization;
using System.Runtime.CompilerServices;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>Where the hub's promotion banner finds its list of other apps, and how long and how much it downloads.
/// A base URL left empty is not asked; with both empty the banner stays hidden and nothing is downloaded.</summary>
public sealed record PromoSettings
{
    /// <summary>The last part every base URL ends in; the list is "banner.xml" under it.</summary>
    public const string Folder = "PomuBanner/";
    public const string FileName = "banner.xml";

    public string PrimaryBaseUrl { get; init; } = "";
    public string FallbackBaseUrl { get; init; } = "";

    /// <summary>Seconds one download may take from the request to its last byte.</summary>
    public double Timeout { get; init; } = 5;

    /// <summary>The largest list read, in bytes (and in characters); anything larger is refused whole.</summary>
    public int MaxBytes { get; init; } = 64 * 1024;

    public const double MaxTimeout = 60;
    public const int MaxMaxBytes = 1024 * 1024;

    /// <summary>The base URLs to ask, in order (the empty ones left out).</summary>
    public IReadOnlyList<string> Sources() =>
        PrimaryBaseUrl.Length == 0 ? FallbackBaseUrl.Length == 0 ? [] : [FallbackBaseUrl]
        : FallbackBaseUrl.Length == 0 ? [PrimaryBaseUrl] : [PrimaryBaseUrl, FallbackBaseUrl];

    /// <summary>True for an empty setting or an absolute http or https address ending in "PomuBanner/".</summary>
    public static bool IsBaseUrl(string url) =>
        url.Length == 0 || (Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp)
                            && u.Query.Length == 0 && u.Fragment.Length == 0 && url.EndsWith(Folder, StringComparison.Ordinal));

    /// <summary>Throws <see cref="ArgumentException"/> naming the first setting that cannot be used.</summary>
    public PromoSettings Validated()
    {
        static string F(double v) => v.ToString(CultureInfo.InvariantCulture);
        if (!IsBaseUrl(PrimaryBaseUrl)) throw new ArgumentException($"the promotion base URL must be an http or https address ending in \"{Folder}\" (got \"{PrimaryBaseUrl}\")");
        if (!IsBaseUrl(FallbackBaseUrl)) throw new ArgumentException($"the fallback promotion base URL must be an http or https address ending in \"{Folder}\" (got \"{FallbackBaseUrl}\")");
        if (!(Timeout > 0 && Timeout <= MaxTimeout)) throw new ArgumentException($"the promotion download timeout must be above 0 and at most {F(MaxTimeout)} seconds (got {F(Timeout)})");
        if (MaxBytes < 1 || MaxBytes > MaxMaxBytes) throw new ArgumentException($"the promotion list size cap must be 1 to {MaxMaxBytes} bytes (got {MaxBytes})");
        return this;
    }

    // Keyed by world, so a new world never sees the settings of an old one; a world given none asks nobody.
    private static readonly ConditionalWeakTable<World, PromoSettings> Worlds = new();
    private static readonly PromoSettings None = new();

    public static void Use(World world, PromoSettings settings) => Worlds.AddOrUpdate(world, settings.Validated());

    public static PromoSettings Of(World world) => Worlds.TryGetValue(world, out var s) ? s : None;
}
