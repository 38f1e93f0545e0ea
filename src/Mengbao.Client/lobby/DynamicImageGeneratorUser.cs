using Mengbao.Client.Resources;
using Mengbao.Client.Resources.Pools;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Lobby;

/// <summary>
/// A row of pictures named by asset keys (stars, pets). Its owner fills <see cref="ImageAssetList"/> and
/// calls <see cref="Setup"/>: one picture per key, or every picture showing the one key when the list has
/// exactly one. Main thread only.
/// </summary>
public class DynamicImageGeneratorUser : DynamicPrefabGeneratorUser<Image>
{
    public List<string> ImageAssetList = [];

    /// <summary>Each picture takes its own natural size instead of the item's.</summary>
    public bool PixelPerfect;

    public override void Setup()
    {
        Count = ImageAssetList.Count;
        base.Setup();
        if (ImageAssetList.Count == 0) return;
        var resources = ResourceManager.Instance;
        if (ImageAssetList.Count == 1)
        {
            var sprite = resources?.LoadAsset<Sprite>(ImageAssetList[0]);
            foreach (var image in ItemControllerList) Show(image, sprite);
            return;
        }
        var count = Math.Min(ImageAssetList.Count, ItemControllerList.Count);
        for (var i = 0; i < count; i++) Show(ItemControllerList[i], resources?.LoadAsset<Sprite>(ImageAssetList[i]));
    }

    private void Show(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        if (PixelPerfect) image.SetNativeSize();
    }
}
