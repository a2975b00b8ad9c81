using Raylib_cs;
using EngineTexture = QiaoKuai.Engine.Rendering.Texture2D;
using FilterMode = QiaoKuai.Engine.Rendering.FilterMode;
using Rect = QiaoKuai.Engine.Rendering.Rect;
using RlTexture = Raylib_cs.Texture2D;
using TextureWrapMode = QiaoKuai.Engine.Rendering.TextureWrapMode;
using static Raylib_cs.Raylib;

namespace QiaoKuai.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures, uploaded on first use and again when a texture's version changes.
/// Rows go up bottom row first, so uv (0, 0) is the texture's bottom-left as in the engine; a 2D draw with
/// DrawTexturePro wants <see cref="SourceRectangle"/> (a negative height) to show the texture upright.
/// Needs the window's GL context; textures nobody drew for a while are let go by <see cref="Sweep"/>.
/// </summary>
public sealed class RaylibTextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    /// <summary>Uploads this frame, for the stats.</summary>
    public int Uploads { get; private set; }

    public int Count => _entries.Count;

    /// <summary>raylib's 1×1 white texture, for untextured materials.</summary>
    public static RlTexture White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>The source rectangle for DrawTexturePro that shows this pixel rect (bottom-left origin) upright.</summary>
    public static Rectangle SourceRectangle(Rect pixelRect) => new(pixelRect.X, pixelRect.Y, pixelRect.Width, -pixelRect.Height);

    public RlTexture Get(EngineTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (_entries.TryGetValue(texture, out var entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version != texture.Version)
            {
                unsafe
                {
                    fixed (Rendering.Color32* pixels = texture.Pixels)
                    {
                        UpdateTexture(entry.Texture, pixels);
                    }
                }

                entry.Version = texture.Version;
                if (entry.Texture.Mipmaps > 1 || texture.FilterMode == FilterMode.Trilinear)
                {
                    var t = entry.Texture;
                    unsafe
                    {
                        GenTextureMipmaps(&t);
                    }

                    entry.Texture = t;
                }

                Uploads++;
            }

            ApplySampling(entry, texture);
            return entry.Texture;
        }

        entry = new Entry { Texture = Upload(texture), Version = texture.Version, LastUsed = _frame };
        entry.Filter = (FilterMode)(-1);
        ApplySampling(entry, texture);
        _entries[texture] = entry;
        Uploads++;
        return entry.Texture;
    }

    private static unsafe RlTexture Upload(EngineTexture texture)
    {
        fixed (Rendering.Color32* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var t = LoadTextureFromImage(image);
            if (texture.FilterMode == FilterMode.Trilinear)
            {
                GenTextureMipmaps(&t);
            }

            return t;
        }
    }

    private static void ApplySampling(Entry entry, EngineTexture texture)
    {
        if (entry.Filter != texture.FilterMode)
        {
            entry.Filter = texture.FilterMode;
            SetTextureFilter(entry.Texture, texture.FilterMode switch
            {
                FilterMode.Point => TextureFilter.Point,
                FilterMode.Trilinear => TextureFilter.Trilinear,
                _ => TextureFilter.Bilinear,
            });
        }

        if (entry.Wrap != texture.WrapMode || !entry.WrapSet)
        {
            entry.Wrap = texture.WrapMode;
            entry.WrapSet = true;
            SetTextureWrap(entry.Texture, texture.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
    }

    /// <summary>Starts a frame: the upload count restarts and textures unused for <paramref name="keepFrames"/> go.</summary>
    public void BeginFrame(int keepFrames = 600)
    {
        _frame++;
        Uploads = 0;
        if (_frame % 120 == 0)
        {
            Sweep(keepFrames);
        }
    }

    public void Sweep(int keepFrames)
    {
        foreach (var (texture, entry) in _entries.ToArray())
        {
            if (_frame - entry.LastUsed > keepFrames)
            {
                UnloadTexture(entry.Texture);
                _entries.Remove(texture);
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            UnloadTexture(entry.Texture);
        }

        _entries.Clear();
    }

    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version;
        public int LastUsed;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
        public bool WrapSet;
    }
}
