namespace QiaoKuai.Engine.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>
/// A readable texture: <see cref="Width"/> × <see cref="Height"/> pixels, row 0 at the bottom (y up, as uvs).
/// Pixel edits stay on the CPU until <see cref="Apply"/>, which bumps <see cref="Version"/> for the renderer.
/// </summary>
public sealed class Texture2D : Asset
{
    private readonly Color32[] _pixels;

    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
    }

    public Texture2D(int width, int height, Color fill)
        : this(width, height) => Fill(fill);

    public int Width { get; }

    public int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Repeat by default, as tiled materials expect; UI sprites set Clamp.</summary>
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Bumped by <see cref="Apply"/>: the renderer uploads the pixels again when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The pixel array itself, row by row from the bottom; edit it and call <see cref="Apply"/>.</summary>
    public Color32[] Pixels => _pixels;

    /// <summary>Reads a pixel; coordinates outside the texture clamp to its edge.</summary>
    public Color GetPixel(int x, int y) => _pixels[Index(Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1))];

    public Color32 GetPixel32(int x, int y) => _pixels[Index(Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1))];

    /// <summary>Writes a pixel; writes outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
        {
            _pixels[Index(x, y)] = color;
        }
    }

    public Color32[] GetPixels32() => [.. _pixels];

    /// <summary>A block of pixels, row by row from its bottom.</summary>
    public Color32[] GetPixels32(int x, int y, int blockWidth, int blockHeight)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        var block = new Color32[blockWidth * blockHeight];
        for (var row = 0; row < blockHeight; row++)
        {
            Array.Copy(_pixels, Index(x, y + row), block, row * blockWidth, blockWidth);
        }

        return block;
    }

    public void SetPixels32(Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != _pixels.Length)
        {
            throw new ArgumentException($"Expected {_pixels.Length} pixels for {Width}×{Height}, got {pixels.Length}.", nameof(pixels));
        }

        Array.Copy(pixels, _pixels, pixels.Length);
    }

    public void SetPixels(Color[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != _pixels.Length)
        {
            throw new ArgumentException($"Expected {_pixels.Length} pixels for {Width}×{Height}, got {pixels.Length}.", nameof(pixels));
        }

        for (var i = 0; i < pixels.Length; i++)
        {
            _pixels[i] = pixels[i];
        }
    }

    /// <summary>Writes a block of pixels (row by row from its bottom) at x, y.</summary>
    public void SetPixels32(int x, int y, int blockWidth, int blockHeight, Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        CheckBlock(x, y, blockWidth, blockHeight);
        if (pixels.Length != blockWidth * blockHeight)
        {
            throw new ArgumentException($"Expected {blockWidth * blockHeight} pixels, got {pixels.Length}.", nameof(pixels));
        }

        for (var row = 0; row < blockHeight; row++)
        {
            Array.Copy(pixels, row * blockWidth, _pixels, Index(x, y + row), blockWidth);
        }
    }

    public void Fill(Color color) => Array.Fill(_pixels, (Color32)color);

    /// <summary>Bilinear sample at uv in 0..1 (clamped), as a shader would read it.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var x = (Mathf.Clamp01(u) * Width) - 0.5f;
        var y = (Mathf.Clamp01(v) * Height) - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var bottom = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var top = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Color.LerpUnclamped(bottom, top, fy);
    }

    /// <summary>Marks the pixels changed so the renderer uploads them.</summary>
    public void Apply() => Version++;

    private int Index(int x, int y) => (y * Width) + x;

    private void CheckBlock(int x, int y, int blockWidth, int blockHeight)
    {
        if (x < 0 || y < 0 || blockWidth < 0 || blockHeight < 0 || x + blockWidth > Width || y + blockHeight > Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Block {x},{y} {blockWidth}×{blockHeight} is outside the {Width}×{Height} texture.");
        }
    }
}
