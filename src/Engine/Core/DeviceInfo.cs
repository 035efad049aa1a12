using System.Globalization;

namespace BeetleSummer.Engine;

/// <summary>What the game may ask of the device: its language, the application's identity, opening a link.</summary>
public sealed class DeviceInfo
{
    /// <summary>The system language as its English name ("Japanese", "English", ...).</summary>
    public string SystemLanguage { get; set; } = LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>The application's version as players see it ("1.0.0"), given by the game (empty until then).</summary>
    public string AppVersion { get; set; } = "";

    /// <summary>The application's package identifier, given by the game (empty until then).</summary>
    public string PackageId { get; set; } = "";

    /// <summary>Links asked to be opened, in order (the desktop also hands them to the system).</summary>
    public List<string> OpenedUrls { get; } = [];

    /// <summary>Set by the desktop to open a link in the system's browser.</summary>
    public Action<string>? UrlOpener { get; set; }

    public void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        UrlOpener?.Invoke(url);
    }

    /// <summary>The English name of a culture's language; the invariant ("C") culture counts as English.</summary>
    public static string LanguageOf(CultureInfo culture)
    {
        var c = culture;
        while (!c.IsNeutralCulture && c.Parent != CultureInfo.InvariantCulture && !Equals(c.Parent, c)) c = c.Parent;
        if (c.Equals(CultureInfo.InvariantCulture) || string.IsNullOrEmpty(c.Name)) return "English";
        return c.TwoLetterISOLanguageName switch
        {
            "ja" => "Japanese",
            "en" => "English",
            _ => c.EnglishName.Split(' ')[0],
        };
    }

    /// <summary>"ja" or "en" as given on the command line.</summary>
    public static string FromCode(string code) => code.ToLowerInvariant() switch
    {
        "ja" => "Japanese",
        "en" => "English",
        _ => LanguageOf(CultureInfo.GetCultureInfo(code)),
    };
}
