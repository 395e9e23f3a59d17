namespace Meadow.Engine.Graphics;

/// <summary>
/// A named set of sprites (usually over a few shared textures). <see cref="GetSprite"/> hands out a new sprite
/// object each call, owned by the caller, so destroying it never touches the atlas. Main thread.
/// </summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly List<Sprite> _sprites = [];
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, IEnumerable<Sprite>? sprites = null)
    {
        Name = name;
        if (sprites is not null)
        {
            foreach (Sprite sprite in sprites)
            {
                Add(sprite);
            }
        }
    }

    public int SpriteCount => _sprites.Count;

    /// <summary>Adds a sprite under its name; a second sprite of the same name is refused.</summary>
    public void Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!_byName.TryAdd(sprite.Name, sprite))
        {
            throw new ArgumentException($"Atlas '{Name}' already holds a sprite named '{sprite.Name}'.", nameof(sprite));
        }

        _sprites.Add(sprite);
    }

    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>A new sprite equal to the one named <paramref name="name"/>, or null when the atlas has none.</summary>
    public Sprite? GetSprite(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _byName.TryGetValue(name, out Sprite? sprite) && sprite.IsAlive ? sprite.Clone() : null;
    }

    /// <summary>New copies of every sprite, in the order they were added.</summary>
    public Sprite[] GetSprites()
    {
        var result = new List<Sprite>(_sprites.Count);
        foreach (Sprite sprite in _sprites)
        {
            if (sprite.IsAlive)
            {
                result.Add(sprite.Clone());
            }
        }

        return [.. result];
    }

    /// <summary>The names of the sprites, in the order they were added.</summary>
    public IEnumerable<string> SpriteNames => _sprites.Select(s => s.Name);
}
