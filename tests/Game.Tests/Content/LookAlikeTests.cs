using StbImageSharp;

namespace BeetleSummer.Game.Tests.Content;

/// <summary>
/// Kinds that players mixed up on the cards must differ there in colour and in outline: their portraits are
/// compared at the size a card shows them (about 100 pixels), by the mean colour of the bug's own opaque pixels and
/// by how much of their two outlines is shared.
/// </summary>
public class LookAlikeTests
{
    private const int Card = 96;

    public static TheoryData<string, string> Pairs => new() { { "kabuto05", "kabuto06" } };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_kinds_once_mixed_up_differ_at_card_size_in_colour_and_outline(string a, string b)
    {
        var (colourA, maskA) = AtCardSize(File.ReadAllBytes(Path.Combine(TestGame.ShippedAssets, "Face", a + ".png")));
        var (colourB, maskB) = AtCardSize(File.ReadAllBytes(Path.Combine(TestGame.ShippedAssets, "Face", b + ".png")));
        var distance = Distance(colourA, colourB);
        var shared = Shared(maskA, maskB);
        Assert.True(distance >= 32, $"{a} and {b} are nearly one colour: {Hex(colourA)} and {Hex(colourB)} ({distance:0} apart)");
        Assert.True(shared <= 0.8, $"{a} and {b} share {shared:P0} of their outlines");
    }

    [Fact]
    public void A_portrait_shares_its_whole_outline_and_colour_with_itself_and_less_with_a_stag_beetle()
    {
        var png = File.ReadAllBytes(Path.Combine(TestGame.ShippedAssets, "Face", "kabuto05.png"));
        var (colour, mask) = AtCardSize(png);
        Assert.Equal(1.0, Shared(mask, mask), 3);
        Assert.Equal(0, Distance(colour, colour));
        var (_, stag) = AtCardSize(File.ReadAllBytes(Path.Combine(TestGame.ShippedAssets, "Face", "kuwagata01.png")));
        Assert.InRange(Shared(mask, stag), 0, 0.8);
    }

    /// <summary>The portrait box-filtered down to card size: the mean colour of its solid pixels and where they are.</summary>
    private static ((double R, double G, double B) Colour, bool[] Mask) AtCardSize(byte[] png)
    {
        var img = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        var mask = new bool[Card * Card];
        var solid = new List<(double R, double G, double B)>();
        for (var y = 0; y < Card; y++)
        {
            for (var x = 0; x < Card; x++)
            {
                int x0 = x * img.Width / Card, x1 = (x + 1) * img.Width / Card, y0 = y * img.Height / Card, y1 = (y + 1) * img.Height / Card;
                double sr = 0, sg = 0, sb = 0, sa = 0;
                var count = 0;
                for (var yy = y0; yy < y1; yy++)
                {
                    for (var xx = x0; xx < x1; xx++)
                    {
                        var i = ((yy * img.Width) + xx) * 4;
                        sr += img.Data[i]; sg += img.Data[i + 1]; sb += img.Data[i + 2]; sa += img.Data[i + 3];
                        count++;
                    }
                }
                // The glow around a rare bug is see-through; the bug itself is solid.
                if (sa / count < 240) continue;
                mask[(y * Card) + x] = true;
                solid.Add((sr / count, sg / count, sb / count));
            }
        }
        // The body's colour: the darker half of the solid pixels, leaving out the bright rim light, gloss and sparkles.
        var body = solid.OrderBy(c => (0.3 * c.R) + (0.59 * c.G) + (0.11 * c.B)).Take(Math.Max(1, solid.Count / 2)).ToList();
        return solid.Count == 0 ? ((0, 0, 0), mask) : ((body.Average(c => c.R), body.Average(c => c.G), body.Average(c => c.B)), mask);
    }

    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Sqrt(Math.Pow(a.R - b.R, 2) + Math.Pow(a.G - b.G, 2) + Math.Pow(a.B - b.B, 2));

    /// <summary>The share of the two outlines' union that both cover.</summary>
    private static double Shared(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (var i = 0; i < a.Length; i++)
        {
            if (a[i] && b[i]) both++;
            if (a[i] || b[i]) either++;
        }
        return either == 0 ? 1 : (double)both / either;
    }

    private static string Hex((double R, double G, double B) c) => $"#{(int)c.R:X2}{(int)c.G:X2}{(int)c.B:X2}";
}
