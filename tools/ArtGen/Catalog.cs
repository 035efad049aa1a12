/*
 * Gathers the sprite definitions of the drawing classes into one list, in the order they are
 * appended. The first groups go in unconditionally, while those after the insect master check
 * depend on that file. The finished list is checked for repeated paths before it is returned.
 */
using BeetleSummer.ArtGen.Art;
using BeetleSummer.ArtGen.Core;

namespace BeetleSummer.ArtGen;

/// <summary>Every sprite of the game, in the order of the contact sheet.</summary>
public static class Catalog
{
    public static List<SpriteDef> Build(Options o)
    {
        var all = new List<SpriteDef>();
        all.AddRange(Outdoor.Sprites());
        all.AddRange(Areas.Sprites());
        all.AddRange(AreaLayers.Sprites());
        all.AddRange(Indoor.Sprites());
        all.AddRange(Maps.Sprites());
        all.AddRange(Props.Sprites());
        all.AddRange(Items.Sprites());
        all.AddRange(Ui.Sprites());
        all.AddRange(Effects.Sprites());
        // Without the master the build only warns and goes on, leaving out the logo too, since it
        // draws on the same looks.
        if (File.Exists(o.MasterCsv))
        {
            // A missing looks file is tolerated: Load then picks default looks by the letters of
            // each key.
            var looks = Bugs.Looks.Load(o.MasterCsv, o.LooksCsv);
            all.AddRange(Bugs.BugSprites.Sprites(looks));
            var fonts = Path.Combine(o.Root, "src", "Game", "assets", "Font");
            all.AddRange(Logo.Sprites(looks, Path.Combine(fonts, "nikumaru.ttf"), Path.Combine(fonts, "LiberationSans-Regular.ttf")));
            all.AddRange(Bugs.BugSprites.DefaultFighters());
            all.AddRange(Bugs.BugSprites.LegSprites());
        }
        else
        {
            Console.Error.WriteLine($"artgen: no insect master at {o.MasterCsv}; bug sprites skipped");
        }
        // Groups keep first-appearance order, so the error names one clash in its earliest
        // spelling: "a/Kumo" then "a/kumo" reports "a/Kumo".
        var dup = all.GroupBy(s => s.Path, StringComparer.OrdinalIgnoreCase).FirstOrDefault(g => g.Count() > 1);
        if (dup is not null)
        {
            // The engine ignores letter case, so two paths that differ only in case would collide.
            throw new ArgumentException($"two sprites share the path {dup.Key}");
        }
        return all;
    }
}
