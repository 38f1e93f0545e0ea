using System.Numerics;
using Mengbao.Client.Resources;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Desktop.Preview;

/// <summary>
/// The blue meadow in the layers the scenes and views place: the sky gradient stretched over the canvas
/// (opaque, so what lies under it is not drawn), three clouds from the cloud picture and the hill strip.
/// </summary>
internal static class MeadowBackdrop
{
    private static readonly (string Name, Vector2 TopLeft, float Scale)[] Clouds =
    [
        ("SkyCloud1", new(-309.2f, 305), 1.1f), ("SkyCloud2", new(231.4f, 335), 0.8f), ("SkyCloud3", new(411.8f, 195), 0.6f),
    ];

    public static GameObject Place(GameObject parent, ResourceManager resources)
    {
        // The sky takes the pointer, as a screen would; the layers over it let it through.
        var sky = Layer("Backdrop", parent, resources, BundleDefs.ASSET_IMAGE_DECORATION_MEADOW_SKY, hit: true);
        sky.Transform.Stretch();
        foreach (var (name, topLeft, scale) in Clouds)
        {
            var t = Layer(name, sky, resources, BundleDefs.ASSET_IMAGE_DECORATION_CLOUD).Transform;
            t.Pivot = new Vector2(0, 1);
            t.AnchoredPosition = topLeft;
            t.SizeDelta = new Vector2(240, 130);
            t.LocalScale = new Vector2(scale);
        }
        var hills = Layer("Hills", sky, resources, BundleDefs.ASSET_IMAGE_DECORATION_MEADOW_HILLS).Transform;
        hills.AnchoredPosition = new Vector2(0, -244);
        hills.SizeDelta = new Vector2(1334, 262);
        return sky;
    }

    private static GameObject Layer(string name, GameObject parent, ResourceManager resources, string sprite, bool hit = false)
    {
        var layer = new GameObject(name, parent);
        layer.AddComponent(new Image { Sprite = resources.LoadAsset<Sprite>(sprite), Color = Color.White, RaycastTarget = hit });
        return layer;
    }
}
