using Furrow.Engine;

namespace Furrow.Game.Services;

/// <summary>One thing of this game's own that the self-promotion adverts show.</summary>
public sealed record PromoEntry(string Picture, string Target, string Title, string Line);

/// <summary>
/// The self-promotion pictures: views of the game's own levels, rendered from its scenes and bundled
/// with the game. Each is decoded once and kept.
/// </summary>
public static class PromoPictures
{
    public static readonly IReadOnlyList<PromoEntry> Entries = new PromoEntry[]
    {
        new("level11", "level:11", "THE BIG HARVEST", "Take the combine into the ripe wheat, or let it drive its own rows."),
        new("level2", "level:2", "FIRST FURROWS", "Hitch the cultivator and plough your first field."),
        new("level16", "level:16", "HAY ON THE ROAD", "Bring the bales home without losing more than four."),
        new("level6", "level:6", "SOWING SEASON", "The seeder turns ploughed ground into wheat, corn or rice."),
        new("level19", "store", "NEW MACHINES", "Spend your cash on tractors and combines in the store."),
    };

    static readonly Dictionary<string, Sprite?> cache = new();

    /// <summary>The picture named <paramref name="name"/> (a view from the middle of the scene), or null when there is none.</summary>
    public static Sprite? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (cache)
        {
            if (cache.TryGetValue(name, out var known)) return known;
            Sprite? sprite = null;
            using var stream = typeof(PromoPictures).Assembly.GetManifestResourceStream("Furrow.Ads." + name + ".png");
            if (stream is not null)
            {
                using var memory = new MemoryStream();
                stream.CopyTo(memory);
                var texture = new Texture2D(2, 2, "Promo " + name);
                texture.LoadImage(memory.ToArray());
                // The middle of the view, where the machine is; the on-screen controls stay outside.
                float w = MathF.Min(texture.Width, 560f), h = MathF.Min(texture.Height, 300f);
                sprite = new Sprite(texture, new Rect((texture.Width - w) / 2f, (texture.Height - h) * 0.36f, w, h), new System.Numerics.Vector2(0.5f, 0.5f), name: name);
            }
            else Log.Warning("No promotion picture named " + name);
            cache[name] = sprite;
            return sprite;
        }
    }

    public static PromoEntry? Find(string? picture) => Entries.FirstOrDefault(e => e.Picture == picture);
}
