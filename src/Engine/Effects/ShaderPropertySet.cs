/*
 * Stores each entry across four parallel arrays that share an index. The setters all end in Set,
 * which looks the name up with IndexOf and then overwrites that slot or appends a new one. Getters
 * use the same lookup and convert back from the stored vector, or return a fallback when the name
 * is absent. Version rises only when Set really changes something, or on Clear.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// Named shader values (floats, colours as 0..1 vectors, textures), kept in small arrays: a material or a
/// property block holds a handful, so a linear search by name beats a dictionary and setting allocates nothing
/// once a name is known.
/// </summary>
public sealed class ShaderPropertySet
{
    /// <summary>
    /// Only the first _count slots are live, and the four arrays must keep equal lengths because
    /// Set checks just this one before growing.
    /// </summary>
    private string[] _names = new string[8];
    private Vector4[] _values = new Vector4[8];
    private ITexture?[] _textures = new ITexture?[8];
    private bool[] _isTexture = new bool[8];
    private int _count;

    public int Count => _count;
    public string NameAt(int i) => _names[i];
    public Vector4 ValueAt(int i) => _values[i];
    public ITexture? TextureAt(int i) => _textures[i];
    public bool IsTextureAt(int i) => _isTexture[i];

    /// <summary>Bumped on every change, so a backend can skip uploading what it already set.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value) => Set(name, new Vector4(value, 0, 0, 0), null, false);
    public void SetInt(string name, int value) => SetFloat(name, value);
    public void SetColor(string name, Color c) => Set(name, new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f), null, false);
    public void SetVector(string name, Vector4 value) => Set(name, value, null, false);
    public void SetTexture(string name, ITexture? texture) => Set(name, default, texture, true);

    public bool Has(string name) => IndexOf(name) >= 0;

    public float GetFloat(string name, float fallback = 0f) => IndexOf(name) is var i and >= 0 ? _values[i].X : fallback;
    /// <summary>
    /// Ints are stored as floats, so they come back exact only up to 16,777,216 in magnitude.
    /// </summary>
    public int GetInt(string name, int fallback = 0) => IndexOf(name) is var i and >= 0 ? (int)MathF.Round(_values[i].X) : fallback;
    public Vector4 GetVector(string name, Vector4 fallback = default) => IndexOf(name) is var i and >= 0 ? _values[i] : fallback;

    public Color GetColor(string name, Color fallback = default)
    {
        var i = IndexOf(name);
        if (i < 0) return fallback;
        var v = _values[i];
        return Color.FromFloats(v.X, v.Y, v.Z, v.W);
    }

    public ITexture? GetTexture(string name) => IndexOf(name) is var i and >= 0 ? _textures[i] : null;

    public void Clear()
    {
        // Drops the texture references so they can be collected; old names and values stay behind
        // _count until overwritten.
        Array.Clear(_textures, 0, _count);
        _count = 0;
        Version++;
    }

    public void CopyFrom(ShaderPropertySet other)
    {
        Clear();
        // Every entry is appended after the Clear, so copying three raises Version by four even if
        // the contents match.
        for (var i = 0; i < other._count; i++) Set(other._names[i], other._values[i], other._textures[i], other._isTexture[i]);
    }

    public int IndexOf(string name)
    {
        for (var i = 0; i < _count; i++)
            if (ReferenceEquals(_names[i], name) || _names[i] == name) return i;
        return -1;
    }

    private void Set(string name, Vector4 value, ITexture? texture, bool isTexture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var i = IndexOf(name);
        if (i < 0)
        {
            if (_count == _names.Length)
            {
                Array.Resize(ref _names, _count * 2);
                Array.Resize(ref _values, _count * 2);
                Array.Resize(ref _textures, _count * 2);
                Array.Resize(ref _isTexture, _count * 2);
            }
            i = _count++;
            _names[i] = name;
        }
        else if (_values[i] == value && ReferenceEquals(_textures[i], texture) && _isTexture[i] == isTexture) return;
        _values[i] = value;
        _textures[i] = texture;
        _isTexture[i] = isTexture;
        Version++;
    }
}
