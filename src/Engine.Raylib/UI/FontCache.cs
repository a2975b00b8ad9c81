using System.Globalization;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace QiaoKuai.Engine.Raylib.UI;

/// <summary>
/// The game's one font, rasterised by raylib at <see cref="BaseSize"/> pixels for just the characters the UI
/// has shown so far: texts ask for their characters each frame, and when one is new the atlas is built again
/// with the larger set, so a few hundred glyphs are rendered rather than the font's thousands. A character
/// the font lacks is drawn as "?". Needs the window's GL context.
/// </summary>
public sealed class FontCache : IGlyphMetrics, IDisposable
{
    public const string FontFileName = "WenQuanYiMicroHei-subset.ttf";
    public const string CoverageFileName = "WenQuanYiMicroHei-subset.codepoints.txt";

    /// <summary>Glyph size in the atlas; drawn scaled (with mipmaps for small sizes).</summary>
    public const int BaseSize = 64;

    public const int Fallback = '?';

    private readonly HashSet<int> _wanted = [];
    private readonly HashSet<int>? _coverage;
    private readonly Dictionary<int, float> _advances = [];
    private readonly byte[]? _fontBytes;
    private readonly Log? _log;
    private Font _font;
    private bool _loaded;
    private bool _ownsFont;
    private bool _dirty = true;

    /// <summary>Loads the font from <paramref name="fontPath"/>, or finds assets/fonts beside the program or above the current folder.</summary>
    public FontCache(string? fontPath = null, Log? log = null)
    {
        _log = log;
        FontPath = fontPath ?? FindFontFile();
        if (FontPath is not null && File.Exists(FontPath))
        {
            _fontBytes = File.ReadAllBytes(FontPath);
            _coverage = ReadCoverage(Path.Combine(Path.GetDirectoryName(FontPath)!, CoverageFileName));
        }
        else
        {
            _log?.Warning($"Font {FontFileName} not found (looked for assets/fonts beside the program and above {Directory.GetCurrentDirectory()}); Chinese text will show as '?'.");
        }

        // Latin, digits and the common punctuation are always there.
        for (var c = 0x20; c < 0x7F; c++)
        {
            _wanted.Add(c);
        }

        foreach (var c in "，。！？、：；（）“”《》…—·￥")
        {
            Want(c);
        }
    }

    public string? FontPath { get; }

    /// <summary>How many times the atlas was built; a test of the growing set and a bench counter.</summary>
    public int Builds { get; private set; }

    public int GlyphCount => _wanted.Count;

    public float LineHeight => 1.25f;

    /// <summary>The font, rebuilt first if texts asked for new characters.</summary>
    public Font Font
    {
        get
        {
            EnsureLoaded();
            return _font;
        }
    }

    /// <summary>The assets/fonts font beside the executable, or in an assets folder up from the current folder.</summary>
    public static string? FindFontFile()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets", "fonts", FontFileName);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    /// <summary>True when the font has a glyph for the codepoint.</summary>
    public bool Covers(int codepoint) =>
        _fontBytes is not null ? _coverage?.Contains(codepoint) ?? true : codepoint is >= 0x20 and < 0x7F;

    /// <summary>The codepoint that is drawn for this one.</summary>
    public int Resolve(int codepoint) => Covers(codepoint) ? codepoint : Fallback;

    /// <summary>Makes sure the atlas will hold every character of the text.</summary>
    public void Request(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        foreach (var rune in text.EnumerateRunes())
        {
            Want(rune.Value);
        }
    }

    public float Advance(int codepoint)
    {
        EnsureLoaded();
        var cp = Resolve(codepoint);
        if (_advances.TryGetValue(cp, out var advance) || _advances.TryGetValue(Fallback, out advance))
        {
            return advance;
        }

        return 0.5f;
    }

    /// <summary>Builds the atlas again when characters were added since the last build.</summary>
    public void EnsureLoaded()
    {
        if (_loaded && !_dirty)
        {
            return;
        }

        _dirty = false;
        Unload();
        var codepoints = _wanted.Order().ToArray();
        if (_fontBytes is not null)
        {
            _ownsFont = TryBuild(_fontBytes, codepoints, out _font);
            if (!_ownsFont)
            {
                _log?.Error($"raylib could not load {FontPath}; falling back to its built-in font.");
            }
        }

        if (!_ownsFont)
        {
            _font = GetFontDefault();
        }

        _loaded = true;
        Builds++;
        ReadAdvances();
    }

    public void Dispose()
    {
        Unload();
        _loaded = false;
    }

    /// <summary>
    /// Rasterises the glyphs into an atlas image and makes its mipmaps on the CPU before the upload: the software
    /// rasteriser takes tens of milliseconds to make them on the GPU side, every time the atlas grows.
    /// </summary>
    private static unsafe bool TryBuild(byte[] fontBytes, int[] codepoints, out Font font)
    {
        font = default;
        const int padding = 4;
        GlyphInfo* glyphs;
        fixed (byte* data = fontBytes)
        fixed (int* wanted = codepoints)
        {
            glyphs = LoadFontData(data, fontBytes.Length, BaseSize, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return false;
        }

        Rectangle* recs;
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, padding, 0);
        ImageMipmaps(&atlas);
        var texture = LoadTextureFromImage(atlas);
        UnloadImage(atlas);
        font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        if (!IsFontValid(font))
        {
            UnloadFont(font);
            font = default;
            return false;
        }

        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    private void Want(int codepoint)
    {
        var cp = Resolve(codepoint);
        if (cp >= 0x20 && _wanted.Add(cp))
        {
            _dirty = true;
        }
    }

    private unsafe void ReadAdvances()
    {
        _advances.Clear();
        var scale = 1f / Math.Max(1, _font.BaseSize);
        for (var i = 0; i < _font.GlyphCount; i++)
        {
            var glyph = _font.Glyphs[i];
            var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[i].Width;
            _advances[glyph.Value] = advance * scale;
        }
    }

    private void Unload()
    {
        if (_loaded && _ownsFont)
        {
            UnloadFont(_font);
        }

        _ownsFont = false;
    }

    private static HashSet<int>? ReadCoverage(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var set = new HashSet<int>();
        foreach (var line in File.ReadLines(path))
        {
            if (int.TryParse(line.Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var cp))
            {
                set.Add(cp);
            }
        }

        return set;
    }
}
