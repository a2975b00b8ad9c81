using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>9-sliced: the sprite's border keeps its size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only part of the sprite is shown, by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A sprite, or a plain colour when it has none, over its rectangle.</summary>
public sealed class Image : Graphic
{
    /// <summary>The pixels per canvas unit a sprite's border is measured against.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    [SerializeField]
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Where the fill starts: see <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> and <see cref="Origin360"/>.</summary>
    public int FillOrigin { get; set; }

    /// <summary>0 shows nothing, 1 the whole image.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    /// <summary>Radial fills grow clockwise when set.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (Simple and Filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sliced images draw their middle part when set.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Scales a sliced sprite's border down (above 1) or up (below 1).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public enum OriginHorizontal
    {
        Left,
        Right,
    }

    public enum OriginVertical
    {
        Bottom,
        Top,
    }

    public enum Origin360
    {
        Bottom,
        Right,
        Top,
        Left,
    }

    /// <summary>Canvas units per sprite border pixel for sliced drawing.</summary>
    public float BorderScale => Sprite is null ? 1f : ReferencePixelsPerUnit / (Sprite.PixelsPerUnit * Math.Max(1e-3f, PixelsPerUnitMultiplier));

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
        {
            return;
        }

        var scale = ReferencePixelsPerUnit / Sprite.PixelsPerUnit;
        RectTransform.SizeDelta = new(Sprite.Rect.Width * scale, Sprite.Rect.Height * scale);
    }

    /// <summary>The part of <paramref name="rect"/> the sprite covers: all of it, or its aspect fitted inside and centred.</summary>
    public Rect FitRect(Rect rect)
    {
        if (!PreserveAspect || Sprite is null || Type == ImageType.Sliced || Sprite.Rect.Height <= 0f || rect.Height <= 0f)
        {
            return rect;
        }

        var aspect = Sprite.Rect.Width / Sprite.Rect.Height;
        if (rect.Width / rect.Height > aspect)
        {
            var width = rect.Height * aspect;
            return new Rect(rect.X + ((rect.Width - width) * 0.5f), rect.Y, width, rect.Height);
        }

        var height = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + ((rect.Height - height) * 0.5f), rect.Width, height);
    }
}
