using Raylib_cs;

namespace Runner.App.Rendering;

/// <summary>
/// The app's two typefaces, rasterised at a few sizes so text stays sharp at any size: a draw picks the
/// smallest atlas at least as large as the asked size and scales it down with bilinear filtering. An atlas is
/// rasterised the first time a text needs it, so a window opens without paying for sizes it never draws, and the
/// monospaced face, which stops at 32, keeps one atlas for every larger size.
/// </summary>
public sealed class Fonts : IDisposable
{
    private static readonly int[] Sizes = [16, 32, 64, 128];
    private const int MonoLargest = 32;
    private readonly string _dir = Path.Combine(AppContext.BaseDirectory, "Fonts");
    private readonly Font?[] _ui = new Font?[Sizes.Length];
    private readonly Font?[] _mono = new Font?[Sizes.Length];
    private static int[]? _codepoints;

    private Font Get(Font?[] faces, string file, int index, int size)
    {
        if (faces[index] is { } font) return font;
        font = Load(Path.Combine(_dir, file), size);
        faces[index] = font;
        return font;
    }

    private static Font Load(string path, int size)
    {
        if (!File.Exists(path)) return Raylib.GetFontDefault();
        var codepoints = _codepoints ??= Codepoints();
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        DropGlyphImages(font);
        DrawTape.Active?.Font(font, path, size, codepoints);
        return font;
    }

    // Text is drawn from the atlas alone; the loader also keeps every glyph's own image for drawing text into
    // images, which nothing here does (about a megabyte at 64 pixels).
    private static unsafe void DropGlyphImages(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.MemFree(font.Glyphs[i].Image.Data);
            font.Glyphs[i].Image.Data = null;
        }
    }

    // Latin-1 covers the texts of the levels, Turkish designer notes included once the extra letters are added.
    private static int[] Codepoints()
    {
        var codepoints = new List<int>();
        for (var c = 32; c < 256; c++) codepoints.Add(c);
        // The stars of the level-complete panel.
        codepoints.Add(0x2605);
        foreach (var ch in "ğĞıİşŞ€…–—‘’“”•") codepoints.Add(ch);
        return [.. codepoints];
    }

    public Font Ui(float size)
    {
        var i = Pick(size);
        return Get(_ui, "DejaVuSans-Bold.ttf", i, Sizes[i]);
    }

    public Font Mono(float size)
    {
        var i = Pick(Math.Min(size, MonoLargest));
        return Get(_mono, "DejaVuSansMono.ttf", i, Sizes[i]);
    }

    private static int Pick(float size)
    {
        for (var i = 0; i < Sizes.Length; i++) if (Sizes[i] >= size) return i;
        return Sizes.Length - 1;
    }

    public void Dispose()
    {
        var fallback = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _ui.Concat(_mono))
            if (f is { } font && font.Texture.Id != fallback) Raylib.UnloadFont(font);
    }
}
