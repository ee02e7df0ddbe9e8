using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Hearth.Platform.Raylib;

/// <summary>
/// Text for the window: glyphs from a chain of font files (each code point from the first file that has it),
/// rasterised by Raylib into one atlas per base size and drawn scaled. Advances come from the font files
/// themselves, so <see cref="Measure"/> gives exactly the widths that drawing uses. The atlases hold only the
/// code points the game has asked for and are rebuilt (one a frame) when new ones arrive. A fallback face is
/// drawn with the same em as the first (Latin) face, so a Chinese character next to a digit has the size the
/// digit's font would give it, whatever line height each font declares.
/// </summary>
public sealed class RaylibText : ITextMeasurer, IDisposable
{
    /// <summary>Height of a line relative to the font size (the same as the headless measurer).</summary>
    public const float LineHeightFactor = 1.2f;

    private const int Padding = 2;
    private static readonly int[] Buckets = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];

    // The font files are found and parsed while the window opens (asking fontconfig takes a good part of a
    // second on a slow machine); the first text measured or drawn waits for them if they are not ready yet.
    private readonly Task<(FaceChain Regular, FaceChain Bold)> _faces;
    private FaceChain? _regular;
    private FaceChain? _bold;
    private readonly HashSet<int> _wanted = new();
    private readonly Dictionary<(bool Bold, int Size), Atlas> _atlases = new();
    private readonly Action<string> _warn;
    private int _wantedVersion;
    private UiAtlas? _shared;
    private long _frame;
    private bool _warnedCjk;
    private bool _warnedOther;

    // The faces rasterised lately, mapped from their files when glyphs are drawn into an atlas and let go half a
    // second after the last atlas needed them: the pages a Chinese face's glyphs touch come to some megabytes, and
    // mapping a face again for a later build costs a fraction of a millisecond beside drawing its glyphs.
    private readonly Dictionary<TrueTypeFile, (MappedFont Data, long Used)> _faceData = new();
    private const int FaceDataFrames = 30;

    /// <param name="warn">Where the one-time warnings about missing fonts go.</param>
    /// <param name="regularChain">Font files to use instead of asking fontconfig (tests).</param>
    public RaylibText(Action<string> warn, IReadOnlyList<string>? regularChain = null, IReadOnlyList<string>? boldChain = null)
        : this(warn, Task.FromResult(Faces(regularChain ?? FontLocator.Chain(false), boldChain ?? regularChain ?? FontLocator.Chain(true))))
    {
    }

    private RaylibText(Action<string> warn, Task<(FaceChain, FaceChain)> faces)
    {
        _warn = warn;
        _faces = faces;
        for (int c = 32; c < 127; c++) _wanted.Add(c);
    }

    /// <summary>
    /// Text whose fonts are looked up on a worker thread, so the lookup runs while the window opens. Start it
    /// before opening the window.
    /// </summary>
    internal static RaylibText FindingFonts(Action<string> warn)
    {
        var chains = Task.Run(() => FontLocator.Chains());
        var regular = chains.ContinueWith(t => t.Result.Regular, TaskContinuationOptions.ExecuteSynchronously);
        var bold = chains.ContinueWith(t => t.Result.Bold, TaskContinuationOptions.ExecuteSynchronously);
        // The faces a Chinese name needs (the settings list the languages by their own names) are read on a
        // worker thread too, once the chain is known; the first Chinese text finds them ready.
        var preloaded = new System.Collections.Concurrent.ConcurrentDictionary<string, TrueTypeFile?>();
        regular.ContinueWith(t => Preload(t.Result, '中', preloaded), TaskContinuationOptions.OnlyOnRanToCompletion)
            .ContinueWith(_ => bold.ContinueWith(t => Preload(t.Result, '中', preloaded), TaskContinuationOptions.OnlyOnRanToCompletion));
        return new RaylibText(warn, Task.WhenAll(regular, bold).ContinueWith(
            t => Faces(t.Result[0], t.Result[1], preloaded), TaskContinuationOptions.ExecuteSynchronously));
    }

    /// <summary>Reads the chain's faces in order up to the first with the code point.</summary>
    private static void Preload(IReadOnlyList<string> chain, int codepoint, System.Collections.Concurrent.ConcurrentDictionary<string, TrueTypeFile?> into)
    {
        foreach (var path in chain)
        {
            var face = into.TryGetValue(path, out var done) ? done : FaceChain.TryLoad(path);
            into[path] = face;
            if (face != null && face.HasGlyph(codepoint)) return;
        }
    }

    private static (FaceChain, FaceChain) Faces(IReadOnlyList<string> regular, IReadOnlyList<string> bold,
        IReadOnlyDictionary<string, TrueTypeFile?>? preloaded = null) =>
        (new FaceChain(regular, preloaded), new FaceChain(bold, preloaded));

    private FaceChain Regular => _regular ?? Ready().Regular;
    private FaceChain Bold => _bold ?? Ready().Bold;
    private bool Builtin => Regular.Primary == null;

    private (FaceChain Regular, FaceChain Bold) Ready()
    {
        var (regular, bold) = _faces.GetAwaiter().GetResult();
        _regular = regular;
        _bold = bold;
        if (regular.Primary == null)
        {
            _warn("No TrueType font found; drawing text with Raylib's built-in font. Install fonts-dejavu-core for Latin text and fonts-droid-fallback or fonts-noto-cjk for Chinese.");
        }

        return (regular, bold);
    }

    /// <summary>Gives the glyphs a place in the interface's shared texture (the window calls this once it is open).</summary>
    internal void UseSharedTexture(UiAtlas atlas) => _shared = atlas;

    /// <summary>Counts the glyph atlases made or made again: text drawn before one may have lacked glyphs it now has.</summary>
    internal int Builds { get; private set; }

    /// <summary>True when no font file was usable and text falls back to Raylib's built-in font.</summary>
    public bool UsesBuiltinFont => Builtin;

    /// <summary>The font file that draws this code point, or null when none has it.</summary>
    public string? FaceFor(int codepoint, bool bold = false)
    {
        var chain = bold ? Bold : Regular;
        int i = chain.Resolve(codepoint);
        return i >= 0 ? chain.Face(i)!.Path : null;
    }

    public Vector2 Measure(string text, float fontSize, bool bold = false)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize * LineHeightFactor);
        float best = 0, w = 0;
        int lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n')
            {
                best = Math.Max(best, w);
                w = 0;
                lines++;
                continue;
            }

            w += Advance(cp, fontSize, bold);
        }

        return new Vector2(Math.Max(best, w), lines * fontSize * LineHeightFactor);
    }

    public void Require(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var rune in text.EnumerateRunes()) Want(rune.Value, false);
    }

    /// <summary>Width of one code point at the size, as drawing advances the pen.</summary>
    public float Advance(int cp, float size, bool bold)
    {
        if (cp < 32) return 0;
        if (Builtin) return BuiltinAdvance(cp, size);
        var chain = bold ? Bold : Regular;
        int face = Want(cp, bold);
        if (face < 0) return chain.Primary!.Advance('?', size);
        return chain.Face(face)!.Advance(cp, size * chain.SizeFactor(face));
    }

    /// <summary>Breaks text into lines that fit the width: at spaces, between Chinese characters, or inside a word too long for a line.</summary>
    public List<string> Wrap(string text, float size, bool bold, float maxWidth)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new StringBuilder();
            float lineW = 0;
            foreach (var token in Tokens(paragraph))
            {
                float tw = MeasureRun(token, size, bold);
                bool space = token.Length > 0 && token[0] == ' ';
                if (line.Length > 0 && lineW + tw > maxWidth && !space)
                {
                    result.Add(line.ToString().TrimEnd(' '));
                    line.Clear();
                    lineW = 0;
                }

                if (line.Length == 0 && space) continue;
                if (tw > maxWidth && !space)
                {
                    // A word longer than the line: break it between characters.
                    foreach (var rune in token.EnumerateRunes())
                    {
                        float rw = Advance(rune.Value, size, bold);
                        if (line.Length > 0 && lineW + rw > maxWidth)
                        {
                            result.Add(line.ToString());
                            line.Clear();
                            lineW = 0;
                        }

                        line.Append(rune.ToString());
                        lineW += rw;
                    }

                    continue;
                }

                line.Append(token);
                lineW += tw;
            }

            result.Add(line.ToString().TrimEnd(' '));
        }

        return result;
    }

    private float MeasureRun(string s, float size, bool bold)
    {
        float w = 0;
        foreach (var rune in s.EnumerateRunes()) w += Advance(rune.Value, size, bold);
        return w;
    }

    private static IEnumerable<string> Tokens(string s)
    {
        var sb = new StringBuilder();
        foreach (var rune in s.EnumerateRunes())
        {
            int cp = rune.Value;
            bool space = cp == ' ';
            bool wide = IsWide(cp);
            if (sb.Length > 0 && (space != (sb[0] == ' ') || wide))
            {
                yield return sb.ToString();
                sb.Clear();
            }

            sb.Append(rune.ToString());
            if (wide)
            {
                yield return sb.ToString();
                sb.Clear();
            }
        }

        if (sb.Length > 0) yield return sb.ToString();
    }

    /// <summary>Chinese, Japanese and Korean characters and full-width forms: a line may break around each.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF
            or >= 0x20000 and <= 0x3FFFF;

    /// <summary>Builds atlases whose code point set is out of date; at most one a frame after the first build.</summary>
    public void Prepare()
    {
        _frame++;
        foreach (var (key, atlas) in _atlases)
        {
            if (atlas.BuiltVersion == _wantedVersion) continue;
            Build(atlas, key.Bold);
            break;
        }

        if (_faceData.Count == 0) return;
        foreach (var (face, (_, used)) in _faceData)
        {
            if (_frame - used <= FaceDataFrames) continue;
            _faceData[face].Data.Dispose();
            _faceData.Remove(face);
        }
    }

    /// <summary>The whole face for Raylib to rasterise from, or null when its file can no longer be read.</summary>
    private MappedFont? FaceData(TrueTypeFile face)
    {
        if (_faceData.TryGetValue(face, out var kept))
        {
            _faceData[face] = (kept.Data, _frame);
            return kept.Data;
        }

        try
        {
            var data = MappedFont.Open(face);
            _faceData[face] = (data, _frame);
            return data;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            _warn($"Could not read the font {face.Path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Draws one line with its top-left corner at the position.</summary>
    public void DrawLine(string text, Vector2 topLeft, float size, bool bold, RlColor tint)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        if (Builtin)
        {
            DrawBuiltin(text, topLeft, size, tint);
            return;
        }

        var atlas = AtlasFor(bold, size);
        float k = size / atlas.Size;
        float pen = topLeft.X;
        float top = MathF.Round(topLeft.Y);
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            float adv = Advance(cp, size, bold);
            int drawn = (bold ? Bold : Regular).Resolve(cp) >= 0 ? cp : '?';
            if (cp > ' ' && atlas.Glyphs.TryGetValue(drawn, out var q) && q.Src.Width > 0)
            {
                var dst = new Rectangle(MathF.Round(pen + q.OffX * k), top + q.OffY * k, q.Src.Width * k, q.Src.Height * k);
                // Glyphs in the shared texture draw from it as it is now: it may have grown since they were placed.
                Raylib_cs.Raylib.DrawTexturePro(atlas.OwnsTexture ? atlas.Texture : _shared?.Texture ?? atlas.Texture, q.Src, dst, Vector2.Zero, 0, tint);
            }

            pen += adv;
        }
    }

    /// <summary>The atlas size text of this size is drawn from (scaled to it).</summary>
    private static int Bucket(float size)
    {
        foreach (var b in Buckets)
        {
            if (b >= size - 0.5f) return b;
        }

        return Buckets[^1];
    }

    private Atlas AtlasFor(bool bold, float size)
    {
        int bucket = Bucket(size);
        if (!_atlases.TryGetValue((bold, bucket), out var atlas))
        {
            atlas = new Atlas(bucket);
            _atlases[(bold, bucket)] = atlas;
            Build(atlas, bold);
        }
        else if (!atlas.OwnsTexture && _shared != null && atlas.Generation != _shared.Generation)
        {
            // The shared texture was started over: this size's glyphs are gone from it.
            Build(atlas, bold);
        }

        return atlas;
    }

    private int Want(int cp, bool bold)
    {
        if (_wanted.Add(cp)) _wantedVersion++;
        var chain = bold ? Bold : Regular;
        int face = chain.Resolve(cp);
        if (face < 0 && cp > ' ') WarnMissing(cp);
        return face;
    }

    private void WarnMissing(int cp)
    {
        if (IsWide(cp))
        {
            if (_warnedCjk) return;
            _warnedCjk = true;
            _warn($"No font has glyphs for Chinese text (U+{cp:X4}); install fonts-noto-cjk or fonts-droid-fallback.");
        }
        else
        {
            if (_warnedOther) return;
            _warnedOther = true;
            _warn($"No font has a glyph for U+{cp:X4}; install fonts-dejavu-core or fonts-noto-core.");
        }
    }

    /// <summary>
    /// Brings the size's glyphs up to the wanted code points. While its glyphs still stand in the shared texture,
    /// only the new ones are drawn, into a patch of their own (redrawing a large size whole for one new character
    /// took a frame's time and more); otherwise every glyph is drawn afresh.
    /// </summary>
    private unsafe void Build(Atlas atlas, bool bold)
    {
        Builds++;
        bool extend = _shared != null && !atlas.OwnsTexture && atlas.Glyphs.Count > 0 && atlas.Generation == _shared.Generation;
        if (!extend || !Extend(atlas, bold)) Build(atlas, bold, null);
        atlas.BuiltVersion = _wantedVersion;
    }

    private unsafe bool Extend(Atlas atlas, bool bold)
    {
        var chain = bold ? Bold : Regular;
        var missing = _wanted.Where(cp => (cp > ' ' || cp == ' ') && !atlas.Glyphs.ContainsKey(cp) && chain.Resolve(cp) >= 0).ToList();
        return missing.Count == 0 || Build(atlas, bold, missing);
    }

    /// <summary>Draws the code points (all wanted ones when null); false when a patch found no room beside the old glyphs.</summary>
    private bool Build(Atlas atlas, bool bold, List<int>? only)
    {
        var raster = only == null && TakeAhead(bold, atlas.Size) is { } ahead ? ahead : Rasterize(atlas.Size, bold, only);
        Vector2 at;
        bool placed = true;
        if (only != null)
        {
            // A patch goes beside the old glyphs; if the shared texture had to start over, they are gone with it.
            int generation = _shared!.Generation;
            placed = _shared.Place(raster.Width, raster.Height, out at) && _shared.Generation == generation;
            if (placed) _shared.Upload(at, raster.Width, raster.Height, raster.Rgba);
        }
        else
        {
            if (atlas.OwnsTexture) Raylib_cs.Raylib.UnloadTexture(atlas.Texture);
            at = Place(atlas, raster);
            atlas.Glyphs.Clear();
        }

        foreach (var (cp, r, offX, offY) in placed ? raster.Glyphs : [])
        {
            atlas.Glyphs[cp] = new GlyphQuad(
                new Rectangle(at.X + r.X - Padding, at.Y + r.Y - Padding, r.Width + 2 * Padding, r.Height + 2 * Padding),
                offX - Padding, offY - Padding);
        }

        return placed;
    }

    /// <summary>The glyphs of the code points (all wanted ones when null) at the size, packed into one picture: no window needed.</summary>
    private unsafe Raster Rasterize(int size, bool bold, List<int>? only)
    {
        var chain = bold ? Bold : Regular;
        var primary = chain.Primary!;
        var byFace = new SortedDictionary<int, List<int>>();
        foreach (var cp in only ?? (IEnumerable<int>)_wanted)
        {
            if (cp <= ' ' && cp != ' ') continue;
            int f = chain.Resolve(cp);
            if (f < 0) continue;
            if (!byFace.TryGetValue(f, out var l)) byFace[f] = l = new List<int>();
            l.Add(cp);
        }

        int total = byFace.Values.Sum(l => l.Count);
        var combined = (GlyphInfo*)Raylib_cs.Raylib.MemAlloc((uint)(Math.Max(1, total) * sizeof(GlyphInfo)));
        int n = 0;
        foreach (var (f, cps) in byFace)
        {
            var face = chain.Face(f)!;
            if (FaceData(face) is not { } faceData) continue;
            var arr = cps.ToArray();
            int faceSize = Math.Max(1, (int)MathF.Round(size * chain.SizeFactor(f)));
            GlyphInfo* glyphs;
            fixed (int* codes = arr)
            {
                glyphs = Raylib_cs.Raylib.LoadFontData(faceData.Data, faceData.Length, faceSize, codes, arr.Length, FontType.Default);
            }

            if (glyphs == null) continue;
            // Glyphs from fallback faces sit on the primary face's baseline.
            int shift = primary.BaselineAt(size) - face.BaselineAt(faceSize);
            for (int i = 0; i < arr.Length; i++)
            {
                var g = glyphs[i];
                g.Value = arr[i];
                if (g.Image.Data != null) g.OffsetY += shift;
                combined[n++] = g;
            }

            Raylib_cs.Raylib.MemFree(glyphs);
        }

        Rectangle* recs = null;
        var image = Raylib_cs.Raylib.GenImageFontAtlas(combined, &recs, n, size, Padding, 1);
        var placedGlyphs = new (int, Rectangle, float, float)[n];
        for (int i = 0; i < n; i++) placedGlyphs[i] = (combined[i].Value, recs[i], combined[i].OffsetX, combined[i].OffsetY);
        var raster = new Raster(Rgba(ref image), image.Width, image.Height, placedGlyphs);
        for (int i = 0; i < n; i++) Raylib_cs.Raylib.UnloadImage(combined[i].Image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.MemFree(combined);
        if (recs != null) Raylib_cs.Raylib.MemFree(recs);
        return raster;
    }

    /// <summary>A size's glyphs packed into one picture (RGBA), each with its place in it and its offsets from the pen.</summary>
    private sealed record Raster(byte[] Rgba, int Width, int Height, (int Codepoint, Rectangle Rec, float OffX, float OffY)[] Glyphs);

    // Sizes whose glyphs were drawn before the window could take them, with the wanted code points they hold.
    private readonly Dictionary<(bool Bold, int Size), (int Version, Raster Raster)> _ahead = new();

    /// <summary>
    /// Draws the glyphs of the sizes these texts need that have none yet, with no window: the first frame does it
    /// while the window is still opening (drawing glyphs is work of the processor alone), and its drawing then
    /// only puts them into the texture. A size whose code points change meanwhile is drawn again as usual.
    /// </summary>
    internal void RasterizeAhead(List<UiDrawCommand> commands)
    {
        if (Builtin) return;
        var sizes = new List<(bool Bold, int Size)>();
        foreach (var c in commands)
        {
            if (c.Kind != UiDrawKind.Text || string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) continue;
            foreach (var rune in c.Text.EnumerateRunes()) Want(rune.Value, c.Bold);
            var key = (c.Bold, Bucket(c.FontSize));
            if (!sizes.Contains(key)) sizes.Add(key);
        }

        foreach (var key in sizes)
        {
            if (_atlases.ContainsKey(key) || _ahead.TryGetValue(key, out var done) && done.Version == _wantedVersion) continue;
            _ahead[key] = (_wantedVersion, Rasterize(key.Size, key.Bold, null));
        }
    }

    private Raster? TakeAhead(bool bold, int size) =>
        _ahead.Remove((bold, size), out var ahead) && ahead.Version == _wantedVersion ? ahead.Raster : null;

    /// <summary>
    /// Puts the glyph picture into the shared interface texture (so text and panels batch together), or into a
    /// texture of its own when it does not fit. Returns its top-left corner in the texture.
    /// </summary>
    private unsafe Vector2 Place(Atlas atlas, Raster raster)
    {
        if (_shared != null)
        {
            // A rebuild that still fits where the last one was reuses its place, so the texture does not fill up.
            bool placed = atlas.Generation == _shared.Generation && !atlas.OwnsTexture &&
                          raster.Width <= atlas.Room.X && raster.Height <= atlas.Room.Y;
            var at = atlas.Place;
            if (!placed) placed = _shared.Place(raster.Width, raster.Height, out at);
            if (placed)
            {
                _shared.Upload(at, raster.Width, raster.Height, raster.Rgba);
                if (at != atlas.Place || atlas.Generation != _shared.Generation) atlas.Room = new Vector2(raster.Width, raster.Height);
                atlas.Texture = _shared.Texture;
                atlas.OwnsTexture = false;
                atlas.Generation = _shared.Generation;
                atlas.Place = at;
                return at;
            }
        }

        fixed (byte* px = raster.Rgba)
        {
            var image = new Raylib_cs.Image { Data = px, Width = raster.Width, Height = raster.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            atlas.Texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }

        Raylib_cs.Raylib.SetTextureFilter(atlas.Texture, TextureFilter.Bilinear);
        atlas.OwnsTexture = true;
        atlas.Generation = -1;
        return Vector2.Zero;
    }

    /// <summary>
    /// The glyph image's pixels as RGBA. Raylib draws glyphs as white with their coverage as alpha; those are
    /// spread here in one pass, where Raylib's own conversion goes through floating-point colours and took most of
    /// the time a new size's glyphs cost. Any other format goes through Raylib.
    /// </summary>
    internal static unsafe byte[] Rgba(ref Raylib_cs.Image image)
    {
        int n = image.Width * image.Height;
        var px = new byte[n * 4];
        if (image.Format == PixelFormat.UncompressedGrayAlpha && image.Mipmaps <= 1)
        {
            var src = new ReadOnlySpan<byte>(image.Data, n * 2);
            for (int i = 0, j = 0; i < src.Length; i += 2, j += 4)
            {
                byte grey = src[i];
                px[j] = grey;
                px[j + 1] = grey;
                px[j + 2] = grey;
                px[j + 3] = src[i + 1];
            }

            return px;
        }

        Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        new ReadOnlySpan<byte>(image.Data, px.Length).CopyTo(px);
        return px;
    }

    private static float BuiltinAdvance(int cp, float size)
    {
        var font = Raylib_cs.Raylib.GetFontDefault();
        int i = Raylib_cs.Raylib.GetGlyphIndex(font, cp);
        unsafe
        {
            var g = font.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            return adv * size / font.BaseSize + size / 10f;
        }
    }

    private static void DrawBuiltin(string text, Vector2 topLeft, float size, RlColor tint)
    {
        var font = Raylib_cs.Raylib.GetFontDefault();
        float pen = topLeft.X;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value > ' ') Raylib_cs.Raylib.DrawTextCodepoint(font, rune.Value, new Vector2(pen, topLeft.Y + size * 0.1f), size, tint);
            pen += rune.Value < 32 ? 0 : BuiltinAdvance(rune.Value, size);
        }
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values)
        {
            if (a.OwnsTexture) Raylib_cs.Raylib.UnloadTexture(a.Texture);
        }

        _atlases.Clear();
        foreach (var (data, _) in _faceData.Values) data.Dispose();
        _faceData.Clear();
    }

    private readonly record struct GlyphQuad(Rectangle Src, float OffX, float OffY);

    private sealed class Atlas(int size)
    {
        public int Size { get; } = size;
        public Texture2D Texture;
        public bool OwnsTexture;
        public int Generation = -1;
        public Vector2 Place;
        public Vector2 Room;
        public int BuiltVersion = -1;
        public readonly Dictionary<int, GlyphQuad> Glyphs = new();
    }

    /// <summary>Font files in fallback order, parsed when first needed.</summary>
    private sealed class FaceChain
    {
        private readonly List<string> _paths;
        private readonly TrueTypeFile?[] _faces;
        private readonly bool[] _tried;
        private readonly Dictionary<int, int> _resolved = new();

        private readonly IReadOnlyDictionary<string, TrueTypeFile?>? _preloaded;

        public FaceChain(IReadOnlyList<string> paths, IReadOnlyDictionary<string, TrueTypeFile?>? preloaded = null)
        {
            _preloaded = preloaded;
            _paths = paths.ToList();
            _faces = new TrueTypeFile?[_paths.Count];
            _tried = new bool[_paths.Count];
            for (int i = 0; i < _paths.Count && Primary == null; i++)
            {
                if (Face(i) is { } f && f.HasGlyph('A')) Primary = f;
            }
        }

        /// <summary>The face for Latin text, whose metrics set the baseline; null when no file is usable.</summary>
        public TrueTypeFile? Primary { get; }

        /// <summary>
        /// The pixel size to give face i for text of pixel size 1, so that its em matches the primary face's
        /// (Raylib sizes every font by its own line height, and CJK faces declare taller lines than Latin ones).
        /// </summary>
        public float SizeFactor(int i) => Primary != null && Face(i) is { } f && f != Primary ? Primary.EmPerLine / f.EmPerLine : 1f;

        public TrueTypeFile? Face(int i)
        {
            if (_tried[i]) return _faces[i];
            _tried[i] = true;
            // A face read ahead on a worker thread is taken as it is; one still being read is read here as well.
            return _faces[i] = _preloaded != null && _preloaded.TryGetValue(_paths[i], out var ready) ? ready : TryLoad(_paths[i]);
        }

        public static TrueTypeFile? TryLoad(string path)
        {
            try
            {
                return TrueTypeFile.Load(path);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentOutOfRangeException)
            {
                return null;
            }
        }

        public int Resolve(int cp)
        {
            if (_resolved.TryGetValue(cp, out var r)) return r;
            r = -1;
            if (Primary != null)
            {
                for (int i = 0; i < _paths.Count; i++)
                {
                    if (Face(i) is { } f && f.HasGlyph(cp))
                    {
                        r = i;
                        break;
                    }
                }
            }

            _resolved[cp] = r;
            return r;
        }
    }
}
