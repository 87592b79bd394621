namespace Marrowdice.Game.Widgets;

public partial class ScrollSnapRect
{
    private bool _showPageSelection;
    private int _previousPageSelectionIndex;
    private readonly List<Image?> _pageSelectionImages = new();

    /// <summary>Takes one icon image per page, or gives the icons up (with a warning) when they do not match the pages.</summary>
    private void InitPageSelection()
    {
        _showPageSelection = unselectedPage is not null && selectedPage is not null;
        if (!_showPageSelection) return;
        if (pageSelectionIcons is null || pageSelectionIcons.ChildCount != _pageCount)
        {
            Debug.LogWarning("Different count of pages and selection icons - will not show page selection");
            _showPageSelection = false;
            return;
        }
        _previousPageSelectionIndex = -1;
        for (var i = 0; i < pageSelectionIcons.ChildCount; i++)
        {
            var image = pageSelectionIcons.GetChild(i).GameObject.GetComponent<Image>();
            if (image is null) Debug.LogWarning("Page selection icon at position " + i + " is missing Image component");
            _pageSelectionImages.Add(image);
        }
    }

    /// <summary>Gives the page's icon the selected picture and the previous one the unselected picture.</summary>
    private void SetPageSelection(int aPageIndex)
    {
        if (_previousPageSelectionIndex == aPageIndex) return;
        if (_previousPageSelectionIndex >= 0) ShowIcon(_previousPageSelectionIndex, unselectedPage);
        ShowIcon(aPageIndex, selectedPage);
        _previousPageSelectionIndex = aPageIndex;
    }

    private void ShowIcon(int page, Sprite? picture)
    {
        // An icon without an image was reported when the icons were taken.
        if (page < 0 || page >= _pageSelectionImages.Count || _pageSelectionImages[page] is not { } image) return;
        image.Sprite = picture;
        image.SetNativeSize();
    }
}
