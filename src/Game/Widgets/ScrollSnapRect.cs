namespace Marrowdice.Game.Widgets;

/// <summary>
/// Turns the scroll view on the same object into a row (or column) of pages, the children of its content:
/// a drag ends by gliding to the nearest page, a short fast swipe turns one page, the previous and next buttons
/// step through the pages, and icons mark the current page.
/// </summary>
public partial class ScrollSnapRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Page shown when the view starts.</summary>
    public int startingPage;

    /// <summary>A drag shorter than this (seconds) can be a fast swipe.</summary>
    public float fastSwipeThresholdTime = 0.3f;

    /// <summary>A fast swipe moves the content further than this.</summary>
    public int fastSwipeThresholdDistance = 100;

    /// <summary>Speed of the glide: fraction of the remaining distance per second.</summary>
    public float decelerationRate = 10;

    public Button? prevButton;
    public Button? nextButton;

    /// <summary>Icon picture of the pages that are not current.</summary>
    public Sprite? unselectedPage;

    /// <summary>Icon picture of the current page.</summary>
    public Sprite? selectedPage;

    /// <summary>One icon image per page, child i for page i.</summary>
    public Transform? pageSelectionIcons;

    private int _fastSwipeThresholdMaxLimit;
    private ScrollRect? _scrollRectComponent;
    private Transform? _scrollRectRect;
    private Transform? _container;
    private bool _horizontal;
    private int _pageCount;
    private int _currentPage;
    private bool _lerp;
    private Vector2 _lerpTo;
    private readonly List<Vector2> _pagePositions = new();
    private bool _dragging;
    private float _timeStamp;
    private Vector2 _startPosition;

    protected override void Start()
    {
        _scrollRectComponent = GetComponent<ScrollRect>();
        _scrollRectRect = Transform;
        _container = _scrollRectComponent?.Content;
        if (_container is null)
        {
            Debug.LogWarning($"ScrollSnapRect on '{Name}' has no scroll view with a content; it does nothing.");
            return;
        }
        _pageCount = _container.ChildCount;
        _horizontal = ChooseDirection(_scrollRectComponent!);
        _lerp = false;
        SetPagePositions();
        SetPage(startingPage);
        InitPageSelection();
        if (_showPageSelection) SetPageSelection(startingPage);
        nextButton?.OnClick.AddListener(NextScreen);
        prevButton?.OnClick.AddListener(PreviousScreen);
    }

    protected override void Update()
    {
        if (!_lerp || _container is null) return;
        var t = Math.Clamp(decelerationRate * Time.DeltaTime, 0, 1);
        var position = _container.AnchoredPosition;
        position += (_lerpTo - position) * t;
        _container.AnchoredPosition = position;
        if (Vector2.DistanceSquared(position, _lerpTo) < 0.25f)
        {
            _container.AnchoredPosition = _lerpTo;
            _lerp = false;
            _scrollRectComponent!.Velocity = Vector2.Zero;
        }
        if (_showPageSelection) SetPageSelection(GetNearestPage());
    }

    /// <summary>Shows a page at once.</summary>
    public void SetPage(int aPageIndex)
    {
        if (_container is null || aPageIndex < 0 || aPageIndex >= _pagePositions.Count)
        {
            Debug.LogWarning($"ScrollSnapRect on '{Name}' has no page {aPageIndex}.");
            return;
        }
        _container.AnchoredPosition = _pagePositions[aPageIndex];
        _currentPage = aPageIndex;
    }

    /// <summary>Glides to a page (kept within the pages).</summary>
    public void LerpToPage(int aPageIndex)
    {
        if (_pagePositions.Count == 0) return;
        aPageIndex = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _lerpTo = _pagePositions[aPageIndex];
        _lerp = true;
        _currentPage = aPageIndex;
    }

    /// <summary>Glides one page forward.</summary>
    public void NextScreen() => LerpToPage(_currentPage + 1);

    /// <summary>Glides one page back.</summary>
    public void PreviousScreen() => LerpToPage(_currentPage - 1);

    public void OnBeginDrag(PointerEventData data)
    {
        _lerp = false;
        _dragging = false;
        // Taken before any handler of this movement moves the content, so the whole drag counts.
        _startPosition = ContentPosition;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!_dragging)
        {
            _dragging = true;
            _timeStamp = Time.UnscaledElapsed;
        }
        else if (_showPageSelection)
        {
            SetPageSelection(GetNearestPage());
        }
    }

    public void OnEndDrag(PointerEventData data)
    {
        if (_container is null) return;
        var position = ContentPosition;
        var moved = _horizontal ? _startPosition.X - position.X : position.Y - _startPosition.Y;
        var distance = Math.Abs(moved);
        var fast = Time.UnscaledElapsed - _timeStamp < fastSwipeThresholdTime
            && distance > fastSwipeThresholdDistance && distance < _fastSwipeThresholdMaxLimit;
        if (!fast) LerpToPage(GetNearestPage());
        else if (moved > 0) NextScreen();
        else PreviousScreen();
        _dragging = false;
    }

    private Vector2 ContentPosition => _container?.AnchoredPosition ?? Vector2.Zero;

    private static bool ChooseDirection(ScrollRect view)
    {
        if (view.Horizontal != view.Vertical) return view.Horizontal;
        Debug.LogWarning("Confusing setting of horizontal/vertical direction. Default set to horizontal.");
        return true;
    }

    /// <summary>Lays the pages side by side, one view apart, and notes the content position that shows each.</summary>
    private void SetPagePositions()
    {
        var extent = (int)(_horizontal ? _scrollRectRect!.Size.X : _scrollRectRect!.Size.Y);
        var total = _pageCount * extent;
        var size = _horizontal ? new Vector2(total, 0) : new Vector2(0, total);
        _container!.Size = size;
        _container.AnchoredPosition = size;
        _fastSwipeThresholdMaxLimit = extent;
        _pagePositions.Clear();
        for (var i = 0; i < _pageCount; i++)
        {
            var placement = _horizontal
                ? new Vector2(extent / 2 - total / 2 + i * extent, 0)
                : new Vector2(0, total / 2 - extent / 2 - i * extent);
            _container.GetChild(i).AnchoredPosition = placement;
            _pagePositions.Add(-placement);
        }
    }

    private int GetNearestPage()
    {
        var position = ContentPosition;
        var nearest = _currentPage;
        var best = float.MaxValue;
        for (var i = 0; i < _pagePositions.Count; i++)
        {
            var d = Vector2.DistanceSquared(position, _pagePositions[i]);
            if (d < best) { best = d; nearest = i; }
        }
        return nearest;
    }
}
