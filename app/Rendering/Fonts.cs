using Raylib_cs;

namespace Runner.App.Rendering;

/// <summary>
/// The app's two typefaces, rasterised at a few sizes so text stays sharp at any size: a draw picks the
/// smallest atlas at least as large as the asked size and scales it down with bilinear filtering.
/// </summary>
public sealed class Fonts : IDisposable
{
    private static readonly int[] Sizes = [16, 32, 64, 128];
    private readonly Font[] _ui = new Font[Sizes.Length];
    private readonly Font[] _mono = new Font[Sizes.Length];

    public Fonts()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "Fonts");
        for (var i = 0; i < Sizes.Length; i++)
        {
            _ui[i] = Load(Path.Combine(dir, "DejaVuSans-Bold.ttf"), Sizes[i]);
            _mono[i] = Load(Path.Combine(dir, "DejaVuSansMono.ttf"), Math.Min(Sizes[i], 32));
        }
    }

    private static Font Load(string path, int size)
    {
        if (!File.Exists(path)) return Raylib.GetFontDefault();
        // Latin-1 covers the texts of the levels, Turkish designer notes included once the extra letters are added.
        var codepoints = new List<int>();
        for (var c = 32; c < 256; c++) codepoints.Add(c);
        // The stars of the level-complete panel.
        codepoints.Add(0x2605);
        codepoints.AddRange("ğĞıİşŞ€…–—‘’“”•".Select(ch => (int)ch));
        var font = Raylib.LoadFontEx(path, size, codepoints.ToArray(), codepoints.Count);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    public Font Ui(float size) => _ui[Pick(size)];

    public Font Mono(float size) => _mono[Pick(size)];

    private static int Pick(float size)
    {
        for (var i = 0; i < Sizes.Length; i++) if (Sizes[i] >= size) return i;
        return Sizes.Length - 1;
    }

    public void Dispose()
    {
        var fallback = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _ui.Concat(_mono).Distinct())
            if (f.Texture.Id != fallback) Raylib.UnloadFont(f);
    }
}
