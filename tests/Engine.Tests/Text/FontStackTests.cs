/*
 * Checks how a font stack chooses the face for a character, how faces are read from a collection,
 * and how Load finds fallbacks through the sidecar file beside a font. The tests use real fonts
 * from TestFonts.Folder, and several rely on Liberation Sans lacking the star that the rounded
 * face has, which tells which face answered. BuildCollection packs two of those fonts in memory
 * where a collection is needed.
 */
using BeetleSummer.Engine.Text;

namespace BeetleSummer.Engine.Tests.Text;

public class FontStackTests
{
    [Theory]
    [InlineData('あ', 0)]      // kana: the rounded face
    [InlineData('甲', 0)]      // kanji: the rounded face
    [InlineData('★', 0)]      // the rounded face has its own star
    [InlineData('♥', 1)]      // missing from the rounded face: the Latin fallback
    [InlineData(0x00B2, 1)]   // '²' is mapped by the rounded face to an empty glyph: not a real glyph
    [InlineData(0xE000, -1)]  // private use: no face has it
    public void Resolve_picks_the_first_face_with_a_real_glyph(int codepoint, int expectedFace)
    {
        var stack = TestFonts.Japanese();

        var resolved = stack.Resolve(codepoint);

        // Resolve gives null when no face has the character, which the rows write as -1.
        Assert.Equal(expectedFace, resolved?.FaceIndex ?? -1);
        if (resolved is { } r)
        {
            Assert.Same(stack.Faces[expectedFace], r.Face);
            Assert.Equal(r.Face.GlyphIndex(codepoint), r.GlyphIndex);
            // Index 0 is the missing-glyph shape in TrueType fonts, so it must not be passed off
            // as a match.
            Assert.NotEqual(0, r.GlyphIndex);
        }
    }

    [Fact]
    public void A_space_counts_as_real_though_it_has_no_outline()
    {
        var face = TestFonts.Latin;

        // A check on outlines alone would treat the space like the empty '²' above and pass over
        // the first face.
        Assert.False(face.HasOutline(face.GlyphIndex(' ')));
        Assert.True(face.HasRealGlyph(' '));
        Assert.Equal(0, TestFonts.English().Resolve(' ')?.FaceIndex);
    }

    [Fact]
    public void A_face_is_read_from_its_index_in_a_collection()
    {
        byte[] ttc = BuildCollection(
            File.ReadAllBytes(Path.Combine(TestFonts.Folder, "LiberationSans-Regular.ttf")),
            File.ReadAllBytes(Path.Combine(TestFonts.Folder, "nikumaru.ttf")));

        Assert.Equal(2, FontFace.CountFaces(ttc));
        var first = new FontFace(ttc, 0);
        var second = new FontFace(ttc, 1);
        Assert.False(first.HasRealGlyph('★'));   // Liberation Sans has no star
        Assert.True(second.HasRealGlyph('★'));   // the rounded face has
        Assert.Equal(TestFonts.Rounded.GlyphCount, second.GlyphCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => new FontFace(ttc, 2));
    }

    [Fact]
    public void Garbage_is_refused_as_a_font()
    {
        Assert.Equal(0, FontFace.CountFaces("not a font at all"u8));
        Assert.Throws<InvalidDataException>(() => new FontFace("not a font at all"u8));
    }

    [Fact]
    public void Load_takes_fallbacks_from_the_sidecar_ignoring_letter_case()
    {
        string dir = Directory.CreateTempSubdirectory("fonts").FullName;
        try
        {
            File.Copy(Path.Combine(TestFonts.Folder, "LiberationSans-Regular.ttf"), Path.Combine(dir, "Plain.ttf"));
            File.Copy(Path.Combine(TestFonts.Folder, "nikumaru.ttf"), Path.Combine(dir, "Rounded.TTF"));
            // The entry is lower case and has no extension, while the file is Rounded.TTF; the
            // face name checked below keeps the file's spelling.
            File.WriteAllText(Path.Combine(dir, "Plain.meta.yaml"), "fallbacks: [rounded]\n");

            var stack = FontStack.Load(Path.Combine(dir, "Plain.ttf"));

            Assert.Equal(["Plain", "Rounded"], stack.Faces.Select(f => f.Name));
            Assert.Equal(1, stack.Resolve('★')?.FaceIndex);

            // "name#N" takes face N of a collection.
            File.WriteAllBytes(Path.Combine(dir, "Pair.ttc"), BuildCollection(
                File.ReadAllBytes(Path.Combine(TestFonts.Folder, "LiberationSans-Regular.ttf")),
                File.ReadAllBytes(Path.Combine(TestFonts.Folder, "nikumaru.ttf"))));
            // Faces count from 0, so #1 is the second font packed, the one with the star. Load
            // must read the rewritten sidecar again, not return the earlier stack.
            File.WriteAllText(Path.Combine(dir, "Plain.meta.yaml"), "fallbacks: [pair#1]\n");
            var fromCollection = FontStack.Load(Path.Combine(dir, "Plain.ttf"));
            Assert.Equal(1, fromCollection.Faces[1].CollectionIndex);
            Assert.Equal(1, fromCollection.Resolve('★')?.FaceIndex);

            // Rounded exists and Gone does not: one missing fallback fails the whole load, and the
            // message names it.
            File.WriteAllText(Path.Combine(dir, "Plain.meta.yaml"), "fallbacks: [Rounded, Gone]\n");
            var error = Assert.Throws<FileNotFoundException>(() => FontStack.Load(Path.Combine(dir, "Plain.ttf")));
            Assert.Contains("Gone", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("nikumaru.ttf")]
    [InlineData("LiberationSans-Regular.ttf")]
    public void The_game_fonts_load_with_their_fallbacks(string file)
    {
        var stack = FontStack.Load(Path.Combine(TestFonts.Folder, file));

        Assert.True(stack.Faces.Count > 1);
        Assert.All("★×♥".EnumerateRunes(), r => Assert.NotNull(stack.Resolve(r.Value)));
    }

    /// <summary>
    /// Packs fonts into a TrueType collection: a "ttcf" header with one offset per font, then the fonts
    /// with their table offsets moved to where each font now starts in the file.
    /// </summary>
    private static byte[] BuildCollection(params byte[][] fonts)
    {
        // Tag, version and count take 12 bytes and each offset 4, so with two fonts the first
        // starts at byte 20.
        int header = 12 + (4 * fonts.Length);
        var result = new List<byte>();
        void U32(uint v) => result.AddRange([(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v]);
        result.AddRange("ttcf"u8.ToArray());
        U32(0x00010000);
        U32((uint)fonts.Length);
        int start = header;
        foreach (byte[] font in fonts)
        {
            U32((uint)start);
            // Rounds the length up to a multiple of 4, so 10 becomes 12. The padding written after
            // each copy below must match, or these offsets would miss the fonts.
            start += (font.Length + 3) & ~3;
        }
        start = header;
        foreach (byte[] font in fonts)
        {
            byte[] copy = (byte[])font.Clone();
            int tables = (copy[4] << 8) | copy[5];
            for (int t = 0; t < tables; t++)
            {
                // The table records follow a 12-byte header, 16 bytes each, with the offset 8
                // bytes in: byte 20 for the first table, 36 for the second.
                int at = 12 + (16 * t) + 8;
                uint offset = (uint)((copy[at] << 24) | (copy[at + 1] << 16) | (copy[at + 2] << 8) | copy[at + 3]);
                // Table offsets in a collection count from the start of the whole file, so a table
                // at 300 in a font placed at 20 moves to 320.
                offset += (uint)start;
                copy[at] = (byte)(offset >> 24);
                copy[at + 1] = (byte)(offset >> 16);
                copy[at + 2] = (byte)(offset >> 8);
                copy[at + 3] = (byte)offset;
            }
            result.AddRange(copy);
            while (result.Count % 4 != 0) result.Add(0);
            start = result.Count;
        }
        return [.. result];
    }
}
