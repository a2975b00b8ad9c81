using System.Numerics;

namespace QiaoKuai.Engine.Rendering;

/// <summary>
/// A named part of a texture for the UI: a rectangle in pixels (bottom-left origin), a border in pixels
/// (left, bottom, right, top) that 9-slicing keeps unstretched, a pivot in 0..1 and pixels per world unit.
/// </summary>
public sealed class Sprite : Asset
{
    public Sprite(string name, Texture2D texture, Rect rect, Vector4 border = default, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.XMin < 0 || rect.YMin < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite '{name}' rect {rect} is outside its {texture.Width}×{texture.Height} texture.");
        }

        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0
            || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(border), $"Sprite '{name}' border {border} does not fit its {rect.Width}×{rect.Height} rect.");
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        Name = name;
        Texture = texture;
        Rect = rect;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>A sprite covering a whole texture.</summary>
    public static Sprite Create(string name, Texture2D texture, Vector4 border = default, float pixelsPerUnit = 100f) =>
        new(name, texture, new Rect(0, 0, texture.Width, texture.Height), border, pixelsPerUnit);

    public Texture2D Texture { get; }

    public Rect Rect { get; }

    /// <summary>Left, bottom, right, top, in pixels.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    public Vector2 Pivot { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The rect in texture uvs (0..1, bottom-left origin).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}

/// <summary>
/// Sprites by name; the UI looks its images up here. One per world through <see cref="Of"/>. A sprite can be
/// added as a recipe (<see cref="AddLater"/>): it is made when first asked for, or earlier on a worker thread by
/// <see cref="PaintInBackground"/>; either way it is made once.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Lazy<Sprite>> _later = new(StringComparer.Ordinal);

    public static SpriteLibrary Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new SpriteLibrary());
    }

    public int Count => _sprites.Count + _later.Count;

    public IEnumerable<string> Names => _sprites.Keys.Concat(_later.Keys).Order(StringComparer.Ordinal);

    /// <summary>Adds or replaces the sprite under its name.</summary>
    public Sprite Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        _later.Remove(sprite.Name);
        _sprites[sprite.Name] = sprite;
        return sprite;
    }

    /// <summary>Adds or replaces a sprite that <paramref name="make"/> paints when it is first needed.</summary>
    public void AddLater(string name, Func<Sprite> make)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(make);
        _sprites.Remove(name);
        _later[name] = new Lazy<Sprite>(make, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Starts painting every sprite not yet made, on worker threads; what they finish is simply there when asked for.</summary>
    public Task PaintInBackground()
    {
        var recipes = _later.Values.ToArray();
        return recipes.Length == 0 ? Task.CompletedTask : Task.Run(() => Parallel.ForEach(recipes, recipe => _ = recipe.Value));
    }

    public bool Contains(string name) => _sprites.ContainsKey(name) || _later.ContainsKey(name);

    public bool TryGet(string name, out Sprite sprite)
    {
        if (_sprites.TryGetValue(name, out sprite!))
        {
            return true;
        }

        if (!_later.Remove(name, out var recipe))
        {
            return false;
        }

        sprite = recipe.Value;
        _sprites[name] = sprite;
        return true;
    }

    /// <summary>The sprite of that name, or null when there is none.</summary>
    public Sprite? Get(string name) => TryGet(name, out var sprite) ? sprite : null;

    public bool Remove(string name) => _sprites.Remove(name) | _later.Remove(name);
}
