using Furrow.Game.Services;

namespace Furrow.Game.Tests.Adverts;

/// <summary>Every self-promotion entry has its picture bundled in the game, decoded to a real image.</summary>
[Collection("Engine")]
public class PromoPicturesTests
{
    public static TheoryData<string> Pictures()
    {
        var data = new TheoryData<string>();
        foreach (var entry in PromoPictures.Entries) data.Add(entry.Picture);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Each_promotion_picture_is_bundled_and_decodes(string picture)
    {
        var sprite = PromoPictures.Get(picture);

        Assert.NotNull(sprite);
        Assert.True(sprite!.Texture!.Width >= 560 && sprite.Texture.Height >= 300, $"{picture} is a full view, not a placeholder");
    }
}
