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
    // The library's own space around each glyph in an atlas, kept so an atlas made here is the one it would make.
    private const int Padding = 4;
    private const int None = 0, Asked = 1, Rasterised = 2;
    // A new atlas goes to the drawing driver in strips of about this much a frame: the largest, 8 MB, sent whole
    // took a frame 5 to 10 ms on a software driver.
    private const int BytesPerFrame = 1 << 20;
    private static int[]? _codepoints;
    private readonly Face _ui, _mono;
    private readonly bool _background;
    private bool _sentThisFrame;

    /// <param name="background">
    /// Whether an atlas is rasterised on a pool thread the first time a text needs it, the text drawn from the
    /// nearest atlas already made until it is ready, rather than in that frame (the first atlas of all is still
    /// made in its frame, as nothing can stand in): the largest takes about 20 ms, a
    /// frame and more of a hitch when the level-complete panel first shows its big texts. A shot goes without, so
    /// its picture never depends on how far the worker got.
    /// </param>
    public Fonts(bool background = false)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "Fonts");
        _ui = new Face(Path.Combine(dir, "DejaVuSans-Bold.ttf"));
        _mono = new Face(Path.Combine(dir, "DejaVuSansMono.ttf"));
        _background = background;
    }

    // One typeface: its atlases by size, the state of each a pool thread is asked to make, and the work items
    // that ask, made up front so asking in a frame of play makes nothing.
    private sealed class Face
    {
        public readonly string Path;
        public readonly bool Exists;
        public readonly Font?[] Made = new Font?[Sizes.Length];
        public readonly int[] State = new int[Sizes.Length];
        public readonly Atlas[] Ready = new Atlas[Sizes.Length];
        public readonly Job[] Jobs = new Job[Sizes.Length];
        public readonly Texture2D[] Texture = new Texture2D[Sizes.Length];
        public readonly int[] RowsSent = new int[Sizes.Length];

        public Face(string path)
        {
            Path = path;
            Exists = File.Exists(path);
            for (var i = 0; i < Sizes.Length; i++) Jobs[i] = new Job(this, i);
        }
    }

    private sealed class Job(Face face, int index) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            face.Ready[index] = Rasterise(face.Path, Sizes[index]);
            Volatile.Write(ref face.State[index], Rasterised);
        }
    }

    // An atlas made on the CPU, waiting for the main thread to make its texture (the library's buffers, as addresses).
    private readonly record struct Atlas(nint Glyphs, nint Recs, Image Image, int Count);

    private Font Get(Face face, int index)
    {
        if (face.Made[index] is { } font) return font;
        // With no atlas to stand in (the very first text, a shot, a missing file) the library's loader makes it now.
        if ((_background && face.Exists ? Nearest(face.Made, index) : null) is not { } near)
        {
            font = Load(face.Path, Sizes[index]);
            face.Made[index] = font;
            return font;
        }
        switch (Volatile.Read(ref face.State[index]))
        {
            case None:
                Volatile.Write(ref face.State[index], Asked);
                ThreadPool.UnsafeQueueUserWorkItem(face.Jobs[index], preferLocal: false);
                return near;
            case Asked:
                return near;
        }
        if (face.Ready[index].Glyphs != 0)
        {
            // One strip a frame, however many texts ask.
            if (_sentThisFrame) return near;
            _sentThisFrame = true;
            if (!Send(face, index)) return near;
        }
        font = Finish(face.Ready[index], face.Texture[index], face.Path, Sizes[index]);
        face.Ready[index] = default;
        face.Texture[index] = default;
        face.Made[index] = font;
        return font;
    }

    // Sends the next strip of a made atlas to its texture; true once all of it is sent.
    private static unsafe bool Send(Face face, int index)
    {
        var image = face.Ready[index].Image;
        ref var texture = ref face.Texture[index];
        if (texture.Id == 0)
            texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, image.Width, image.Height, image.Format, 1),
                Width = image.Width, Height = image.Height, Mipmaps = 1, Format = image.Format,
            };
        var rowBytes = Raylib.GetPixelDataSize(image.Width, 1, image.Format);
        var from = face.RowsSent[index];
        var rows = Math.Min(Math.Max(1, BytesPerFrame / rowBytes), image.Height - from);
        Raylib.UpdateTextureRec(texture, new Rectangle(0, from, image.Width, rows), (byte*)image.Data + (long)from * rowBytes);
        face.RowsSent[index] = from + rows;
        return from + rows == image.Height;
    }

    // A larger atlas scales down cleanly; a smaller one is better than no text.
    private static Font? Nearest(Font?[] made, int index)
    {
        for (var i = index + 1; i < made.Length; i++) if (made[i] is { } larger) return larger;
        for (var i = index - 1; i >= 0; i--) if (made[i] is { } smaller) return smaller;
        return null;
    }

    // What the library's own loading does on the CPU (each glyph rasterised, then packed into one image), so it
    // can run off the main thread; no drawing context is touched.
    private static unsafe Atlas Rasterise(string path, int size)
    {
        var codepoints = Codepoints;
        // Read by the library into memory of its own: a file this size read into a managed array would land on
        // the large-object heap and bring a full collection early, which empties the runtime's pools of buffers
        // the main thread then makes again in a frame of play.
        var name = System.Text.Encoding.UTF8.GetBytes(path + "\0");
        int length;
        byte* data;
        fixed (byte* n = name) data = Raylib.LoadFileData((sbyte*)n, &length);
        if (data == null) return default;
        try
        {
            fixed (int* c = codepoints)
            {
                var glyphs = Raylib.LoadFontData(data, length, size, c, codepoints.Length, FontType.Default);
                if (glyphs == null) return default;
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
                return new Atlas((nint)glyphs, (nint)recs, atlas, codepoints.Length);
            }
        }
        finally
        {
            Raylib.UnloadFileData(data);
        }
    }

    // The main thread's part, once the atlas is in its texture: the font is put together as the library's loader does.
    private static unsafe Font Finish(Atlas made, Texture2D texture, string path, int size)
    {
        if (made.Glyphs == 0) return Raylib.GetFontDefault();
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = made.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = (Rectangle*)made.Recs,
            Glyphs = (GlyphInfo*)made.Glyphs,
        };
        Raylib.UnloadImage(made.Image);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        DropGlyphImages(font);
        DrawTape.Active?.Font(font, path, size, Codepoints);
        return font;
    }

    private static int[] Codepoints => _codepoints ??= MakeCodepoints();

    private static Font Load(string path, int size)
    {
        if (!File.Exists(path)) return Raylib.GetFontDefault();
        var codepoints = Codepoints;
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
    private static int[] MakeCodepoints()
    {
        var codepoints = new List<int>();
        for (var c = 32; c < 256; c++) codepoints.Add(c);
        // The stars of the level-complete panel.
        codepoints.Add(0x2605);
        foreach (var ch in "ğĞıİşŞ€…–—‘’“”•") codepoints.Add(ch);
        return [.. codepoints];
    }

    /// <summary>A new frame: the next strip of an atlas on its way may be sent.</summary>
    public void NextFrame() => _sentThisFrame = false;

    public Font Ui(float size)
    {
        var i = Pick(size);
        return Get(_ui, i);
    }

    public Font Mono(float size)
    {
        var i = Pick(Math.Min(size, MonoLargest));
        return Get(_mono, i);
    }

    private static int Pick(float size)
    {
        for (var i = 0; i < Sizes.Length; i++) if (Sizes[i] >= size) return i;
        return Sizes.Length - 1;
    }

    public unsafe void Dispose()
    {
        var fallback = Raylib.GetFontDefault().Texture.Id;
        foreach (var face in (Face[])[_ui, _mono])
            for (var i = 0; i < Sizes.Length; i++)
            {
                if (face.Made[i] is { } font && font.Texture.Id != fallback) Raylib.UnloadFont(font);
                // An atlas asked for but never used is waited for and handed back.
                if (face.Made[i] is not null || face.State[i] == None) continue;
                while (Volatile.Read(ref face.State[i]) != Rasterised) Thread.Sleep(1);
                if (face.Texture[i].Id != 0) Raylib.UnloadTexture(face.Texture[i]);
                if (face.Ready[i] is { Glyphs: not 0 } left)
                {
                    Raylib.UnloadImage(left.Image);
                    Raylib.UnloadFontData((GlyphInfo*)left.Glyphs, left.Count);
                    Raylib.MemFree((void*)left.Recs);
                }
            }
    }
}
