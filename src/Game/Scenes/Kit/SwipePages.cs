using Marrowdice.Game.Art;
using Marrowdice.Game.Home;

namespace Marrowdice.Game.Scenes.Kit;

/// <summary>
/// Builds a row of pages switched by the page switcher: a clipped view one page wide, the empty pages
/// ("Page 0", "Page 1", ...) for the caller to fill, an invisible scrollbar that carries the position, and the
/// binding of the page buttons, which are the children of the given row.
/// </summary>
public static class SwipePages
{
    public static swipe Create(Transform parent, Vector2 position, Vector2 pageSize, int pages, int startPage,
        GameObject buttons, Color otherButton, Color currentButton)
    {
        var view = ScrollViews.View<ScrollRect>(parent, "Pages", position, pageSize, horizontal: true);
        var content = view.Content!;
        content.Size = new Vector2(pageSize.X * pages, pageSize.Y);
        for (var i = 0; i < pages; i++)
            Ui.Child(content, $"Page {i}", new Vector2((i - (pages - 1) / 2f) * pageSize.X, 0), pageSize);

        var bar = Ui.Child(parent, "Scrollbar", position, new Vector2(pageSize.X, 0));
        view.HorizontalScrollbar = bar.AddComponent<Scrollbar>();
        var start = pages > 1 ? (float)startPage / (pages - 1) : 0;
        view.HorizontalNormalizedPosition = start;

        var switcher = content.GameObject.AddComponent<swipe>();
        switcher.colors = [otherButton, currentButton];
        switcher.scrollbar = bar;
        switcher.imageContent = buttons;
        switcher.scroll_pos = start;
        foreach (var child in buttons.Transform.Children)
            if (child.GameObject.GetComponent<Button>() is { } button) button.OnClick.AddListener(() => switcher.WhichBtnClicked(button));
        return switcher;
    }

    /// <summary>
    /// A bar of page buttons across the bottom of the canvas, a card of the given width, at even distances: an icon
    /// each (tinted by the page switcher) with its label under it. Returns the row whose children are the buttons.
    /// </summary>
    public static GameObject ButtonBar(Transform canvas, IReadOnlyList<(string Label, Sprite Icon)> pages, float y, float pitch,
        float iconSize = 80, float width = 1010)
    {
        Cards.Card(canvas, "PageBar", new Vector2(0, y - 20), new Vector2(width, 170));
        var row = Ui.Child(canvas, "PageButtons", new Vector2(0, y), new Vector2(1000, 120));
        for (var i = 0; i < pages.Count; i++)
        {
            var button = Ui.IconButton(row.Transform, pages[i].Label, pages[i].Icon, new Vector2((i - (pages.Count - 1) / 2f) * pitch, 0),
                new Vector2(iconSize), Palette.Disabled);
            Ui.Label(button.Transform, "Label", pages[i].Label, new Vector2(0, -iconSize / 2 - 20), new Vector2(220, 40), 32, Palette.Ink, bold: true);
        }
        return row;
    }
}
