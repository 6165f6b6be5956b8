using Volkaris.Engine.Rendering;

namespace Volkaris.Game;

/// <summary>
/// Sprites kept by key for the whole run. The game asks from its main thread only; the lock is there
/// because tests build several games side by side.
/// </summary>
internal sealed class SpriteCache<TKey>
    where TKey : notnull
{
    private readonly Dictionary<TKey, Sprite> sprites = new();

    /// <summary>Returns the sprite stored under <paramref name="key"/>, making and storing it on a miss.</summary>
    public Sprite GetOrAdd(TKey key, Func<Sprite> make)
    {
        lock (sprites)
        {
            if (!sprites.TryGetValue(key, out var sprite))
            {
                sprite = make();
                sprites[key] = sprite;
            }
            return sprite;
        }
    }
}
