/*
 * Stores what a surface needs for drawing and lets callers reach it by typed property or by string
 * name. The names "_Color" and "_MainTex" lead to the Color and MainTexture properties; other
 * names go to dictionaries kept per value type. Colours and vectors can be read as each other when
 * the requested kind is absent. Getters return a default for an unknown name instead of throwing,
 * so HasProperty is the way to tell unset from default.
 */
using System.Numerics;

namespace QiaoKuai.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader name, a colour and main texture with offset and scale, and named
/// properties. "_Color" and "_MainTex" are the main colour and texture, as the game's code names them.
/// Materials are shared assets: change a copy (<see cref="Material(Material)"/>) to change one object alone.
/// </summary>
public sealed class Material : Asset
{
    public const string DefaultShader = "Standard";
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    /// <summary>
    /// Names are matched by ordinal comparison, so case matters: "_Tint" and "_tint" are separate
    /// entries.
    /// </summary>
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Material(string shader = DefaultShader) => Shader = shader;

    public Material(Color color, string shader = DefaultShader)
        : this(shader) => Color = color;

    /// <summary>A copy with the same values; textures stay shared.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Shader is non-nullable and has no initialiser, so it is assigned here although
        // CopyPropertiesFrom sets it again. Name must be copied here because that method leaves it
        // out.
        Shader = source.Shader;
        Name = source.Name;
        CopyPropertiesFrom(source);
    }

    public string Shader { get; set; }

    public Color Color { get; set; } = Color.White;

    public Texture2D? MainTexture { get; set; }

    public Vector2 MainTextureOffset { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Draw order; 3000 and above draws after opaque geometry, back to front.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>Drawn in the transparent pass: a queue of 3000 or more, or a colour that is not opaque.</summary>
    public bool IsTransparent => RenderQueue >= 3000 || Color.A < 0.999f;

    /// <summary>
    /// The two main names count as present even when MainTexture is null, and so does a texture
    /// name that was explicitly set to null.
    /// </summary>
    public bool HasProperty(string name) =>
        name is ColorProperty or MainTextureProperty
        || _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty)
        {
            Color = value;
        }
        else
        {
            _colors[name] = value;
        }
    }

    /// <summary>The named colour; a name never set reads as black.</summary>
    public Color GetColor(string name) =>
        name == ColorProperty ? Color
        : _colors.TryGetValue(name, out var c) ? c
        : _vectors.TryGetValue(name, out var v) ? (Color)v
        : Color.Black;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    /// <summary>
    /// Integers share the float store, so GetFloat can read them too. Above 16,777,216 a float
    /// cannot hold every integer, and large values may come back rounded.
    /// </summary>
    public void SetInt(string name, int value) => _floats[name] = value;

    /// <summary>
    /// The cast drops the fraction, so 2.7 reads as 2; an unset name reads as 0.
    /// </summary>
    public int GetInt(string name) => (int)_floats.GetValueOrDefault(name);

    public void SetVector(string name, Vector4 value)
    {
        if (name == ColorProperty)
        {
            Color = value;
        }
        else
        {
            _vectors[name] = value;
        }
    }

    /// <summary>
    /// Looks for a vector first and falls back to a colour: after SetColor("_Tint", Color.Red)
    /// alone, this returns (1, 0, 0, 1).
    /// </summary>
    public Vector4 GetVector(string name) =>
        name == ColorProperty ? Color
        : _vectors.TryGetValue(name, out var v) ? v
        : _colors.TryGetValue(name, out var c) ? (Vector4)c
        : Vector4.Zero;

    public void SetTexture(string name, Texture2D? texture)
    {
        if (name == MainTextureProperty)
        {
            MainTexture = texture;
        }
        else
        {
            _textures[name] = texture;
        }
    }

    /// <summary>
    /// Null means either that the name was never set or that it was set to null.
    /// </summary>
    public Texture2D? GetTexture(string name) => name == MainTextureProperty ? MainTexture : _textures.GetValueOrDefault(name);

    public void SetTextureOffset(string name, Vector2 offset)
    {
        if (name == MainTextureProperty)
        {
            MainTextureOffset = offset;
        }
        else
        {
            // Scale and offset share one vector under the name plus "_ST": scale in X and Y,
            // offset in Z and W. The old scale is read first so that it survives. For an unset
            // "_Detail", offset (0.5, 0.25) stores (1, 1, 0.5, 0.25) under "_Detail_ST", which
            // GetVector can also read.
            var v = _vectors.GetValueOrDefault(name + "_ST", new Vector4(1, 1, 0, 0));
            _vectors[name + "_ST"] = new Vector4(v.X, v.Y, offset.X, offset.Y);
        }
    }

    public Vector2 GetTextureOffset(string name)
    {
        if (name == MainTextureProperty)
        {
            return MainTextureOffset;
        }

        var v = _vectors.GetValueOrDefault(name + "_ST", new Vector4(1, 1, 0, 0));
        return new Vector2(v.Z, v.W);
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        if (name == MainTextureProperty)
        {
            MainTextureScale = scale;
        }
        else
        {
            var v = _vectors.GetValueOrDefault(name + "_ST", new Vector4(1, 1, 0, 0));
            // Writes the new scale and carries the stored offset over in Z and W.
            _vectors[name + "_ST"] = new Vector4(scale.X, scale.Y, v.Z, v.W);
        }
    }

    public Vector2 GetTextureScale(string name)
    {
        if (name == MainTextureProperty)
        {
            return MainTextureScale;
        }

        var v = _vectors.GetValueOrDefault(name + "_ST", new Vector4(1, 1, 0, 0));
        return new Vector2(v.X, v.Y);
    }

    /// <summary>Copies every value of another material into this one (not its name).</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Copying a material onto itself must stop here, since Replace clears the target before
        // reading the source and would empty the dictionaries.
        if (ReferenceEquals(source, this))
        {
            return;
        }

        Shader = source.Shader;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        RenderQueue = source.RenderQueue;
        Replace(_colors, source._colors);
        Replace(_floats, source._floats);
        Replace(_vectors, source._vectors);
        Replace(_textures, source._textures);

        // Clearing first removes names the source lacks. Entries are copied one by one, so each
        // material keeps its own dictionaries and later sets on one do not reach the other.
        static void Replace<T>(Dictionary<string, T> into, Dictionary<string, T> from)
        {
            into.Clear();
            foreach (var (k, v) in from)
            {
                into[k] = v;
            }
        }
    }
}
