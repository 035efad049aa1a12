namespace BeetleSummer.SoundGen;

/// <summary>One generated file: name under "Audio/", sample rate, whether the game loops it, and its renderer.</summary>
internal sealed record Sound(string Name, int Rate, bool Loop, string Purpose, Func<double[]> Render)
{
    /// <summary>Effects are short mono WAV; the music loops are stereo QOA, about a fifth of the size.</summary>
    public string FileName => Name + (Loop ? ".qoa" : ".wav");

    public int Channels => Loop ? 2 : 1;

    /// <summary>The file's bytes from a render (interleaved left/right for the stereo loops).</summary>
    public byte[] Encode(double[] samples) => Loop ? Dsp.Qoa.Encode(samples, 2, Rate) : Dsp.Wav.Encode(samples, Rate);

    /// <summary>The resource path the game loads it by.</summary>
    public string ResourcePath => "Audio/" + Name;
}

internal static class Catalog
{
    public static readonly Sound[] All =
    [
        new("monyu", Effects.Rate, false, "click", Effects.Monyu),
        new("bu", Effects.Rate, false, "refusal buzzer", Effects.Bu),
        new("syakin", Effects.Rate, false, "reveal shimmer", Effects.Syakin),
        new("pon", Effects.Rate, false, "pop", Effects.Pon),
        new("lvlup", Effects.Rate, false, "fanfare", Effects.Lvlup),
        new("rare", Effects.Rate, false, "rare catch fanfare", Effects.Rare),
        new("atck", Effects.Rate, false, "hit in battle", Effects.Atck),
        new("start", Effects.Rate, false, "start jingle", Effects.Start),
        new("coin", Effects.Rate, false, "coin chime", Effects.Coin),
        new("bgm_title", Music.Rate, true, "music: title", Music.Title),
        new("bgm_op", Music.Rate, true, "music: opening", Music.Opening),
        new("bgm_hub", Music.Rate, true, "music: home hub", Music.Hub),
        new("bgm_map", Music.Rate, true, "music: forest map", Music.Map),
        new("bgm_catch", Music.Rate, true, "music: catching", Music.Catch),
        new("bgm_catch_honey", Music.Rate, true, "music: catching with honey", Music.CatchHoney),
        new("bgm_battle", Music.Rate, true, "music: battle map and battle", Music.Battle),
        new("boss", Music.Rate, true, "music: boss fight", Music.Boss),
        new("bgm_koya", Music.Rate, true, "music: hut and shop", Music.Koya),
    ];

    public static Sound? Find(string fileName) =>
        All.FirstOrDefault(s => string.Equals(s.FileName, fileName, StringComparison.OrdinalIgnoreCase));
}
