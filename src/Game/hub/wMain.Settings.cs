using System.Globalization;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

// The settings panel's options beside the sound switch: the music and effects levels, the language, full screen
// and the window's size. Each press changes the option at once, keeps it (GameOptions) and shows it again.
public sealed partial class wMain
{
    private static readonly string Chosen = "Sprites/btn_yellow", NotChosen = "Sprites/btn_gray";

    public void MusicDown() => StepVolume(GameOptions.MusicKey, -1);
    public void MusicUp() => StepVolume(GameOptions.MusicKey, 1);
    public void EffectsDown() => StepVolume(GameOptions.EffectsKey, -1);
    public void EffectsUp() => StepVolume(GameOptions.EffectsKey, 1);

    public void LangJa() => ChooseLanguage("ja");
    public void LangEn() => ChooseLanguage("en");

    public void FullOn() => ChooseFullscreen(true);
    public void FullOff() => ChooseFullscreen(false);

    public void WindowDown() => StepWindow(-1);
    public void WindowUp() => StepWindow(1);

    private void StepVolume(string key, int direction)
    {
        var now = GameOptions.Read(World);
        if (key == GameOptions.MusicKey) GameOptions.SetMusicVolume(World, Stepped(now.MusicVolume, direction));
        else GameOptions.SetEffectsVolume(World, Stepped(now.EffectsVolume, direction));
        // The tap comes after the change, so it is heard at the new effects level.
        AudioShot(0, audPuni);
        ShowOptions();
    }

    // Levels go in steps of ten; a hand-edited level between two steps goes to the next one in that direction.
    private static int Stepped(int level, int direction)
    {
        var step = GameOptions.VolumeStep;
        var next = direction > 0 ? (level / step + 1) * step : (level % step == 0 ? level - step : level / step * step);
        return Math.Clamp(next, 0, 100);
    }

    private void ChooseLanguage(string code)
    {
        AudioShot(0, audPuni);
        GameOptions.SetLanguage(World, code);
        ShowOptions();
    }

    private void ChooseFullscreen(bool on)
    {
        AudioShot(0, audPuni);
        GameOptions.SetFullscreen(World, on);
        ShowOptions();
    }

    private void StepWindow(int direction)
    {
        AudioShot(0, audPuni);
        GameOptions.SetWindowSize(World, GameOptions.StepSize(World.Display.WindowSize, direction));
        ShowOptions();
    }

    /// <summary>Shows every option as it is now: the levels in their bars and figures, the chosen language and
    /// full-screen buttons lit, the window's size.</summary>
    public void ShowOptions()
    {
        var options = GameOptions.Read(World);
        ShowLevel("musicbar", "musicval", options.MusicVolume);
        ShowLevel("effectsbar", "effectsval", options.EffectsVolume);
        var japanese = World.Device.SystemLanguage == "Japanese";
        Light("langja", japanese);
        Light("langen", !japanese);
        var full = World.Display.Fullscreen;
        Light("fullon", full);
        Light("fulloff", !full);
        SetText("fullonlbl", Msg("set_on", "On"));
        SetText("fullofflbl", Msg("set_off", "Off"));
        var (w, h) = World.Display.WindowSize;
        SetText("windowval", string.Create(CultureInfo.InvariantCulture, $"{w} × {h}"));
    }

    private void ShowLevel(string bar, string value, int percent)
    {
        if (Setting(bar)?.Child("fill")?.GetComponent<Image>() is { } fill) fill.fillAmount = percent / 100f;
        SetText(value, string.Create(CultureInfo.InvariantCulture, $"{percent}%"));
    }

    private void Light(string button, bool chosen)
    {
        if (Setting(button)?.GetComponent<Image>() is { } img) img.sprite = LoadSprite(chosen ? Chosen : NotChosen);
    }

    private void SetText(string name, string text)
    {
        if (Setting(name)?.GetComponent<Label>() is { } label) label.text = text;
    }

    // An object of the settings panel by name, found while the panel is shown or hidden.
    private SceneObject? Setting(string name) =>
        World.Find("Canvas")?.Child("setpgn") is { } panel ? GetAllChild(panel).FirstOrDefault(o => o.Name == name) : null;
}
