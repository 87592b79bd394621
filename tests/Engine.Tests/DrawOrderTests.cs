/*
 * Checks the order in which DrawList emits the images of several canvases. One scene is built with
 * mixed sort orders and a persistent canvas, and the alpha of each command's colour tells which
 * canvas it came from.
 */
using Marrowdice.Engine.Rendering;
using Marrowdice.Engine.UI;

namespace Marrowdice.Engine.Tests;

public class DrawOrderTests
{
    [Fact]
    public void Canvases_are_drawn_by_sort_order_and_equal_orders_keep_persistent_then_scene_order()
    {
        // Each canvas holds one image whose alpha names it.
        using var scene = new TestScene(first =>
        {
            Paint(first, 0.1f, sortOrder: 0);
            Paint(TestScene.NewCanvas(), 0.2f, sortOrder: 5);
            Paint(TestScene.NewCanvas(), 0.3f, sortOrder: -1);
            Paint(TestScene.NewCanvas(), 0.4f, sortOrder: 0);
            var overlay = TestScene.NewCanvas();
            Paint(overlay, 0.5f, sortOrder: 0);
            EngineObject.DontDestroyOnLoad(overlay);
        });
        var list = new DrawList();
        list.Build(scene.World);

        var order = list.Commands.Select(c => c.Color.A).ToArray();
        // The orders -1 and 5 put 0.3 first and 0.2 last. Among the three zeros, persistent 0.5
        // precedes 0.1 and 0.4 although it was created after them.
        Assert.Equal([0.3f, 0.5f, 0.1f, 0.4f, 0.2f], order);
    }

    private static void Paint(GameObject canvas, float alpha, int sortOrder)
    {
        canvas.GetComponent<Canvas>()!.SortOrder = sortOrder;
        var image = canvas.CreateChild("Image").AddComponent<Image>();
        image.Transform.Size = new(10, 10);
        image.Color = new Color(1, 1, 1, alpha);
    }
}
