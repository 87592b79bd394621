// The page switcher keeps the all-lower-case name the game gives it.
#pragma warning disable CS8981

namespace Marrowdice.Game.Home;

/// <summary>
/// Pages a horizontal scroll view, whose pages are the children of this object: by dragging, easing to the page
/// whose window holds the last dragged position, or by one button per page; the current page's button is
/// enlarged and coloured.
/// </summary>
public sealed class swipe : Behaviour
{
    /// <summary>Entry 0: colour of the other pages' buttons; entry 1: colour of the current page's button.</summary>
    public List<Color> colors = new();

    /// <summary>Carries the horizontal scrollbar whose value, 0..1, is the view's scroll position.</summary>
    public GameObject? scrollbar;

    /// <summary>Its children are the page buttons' images, child i for page i.</summary>
    public GameObject? imageContent;

    /// <summary>The position the view settles on.</summary>
    public float scroll_pos;

    /// <summary>Position of each page on the scrollbar.</summary>
    public List<float> pos = new();

    /// <summary>A button transition is running.</summary>
    public bool runIt;

    /// <summary>Seconds since the button was pressed.</summary>
    public float time;

    public Button? takeTheBtn;
    public int btnNumber;

    private const float Ease = 0.1f;
    private const float TransitionSeconds = 1;

    protected override void Update()
    {
        var pages = Transform.ChildCount;
        var step = 1f / (pages - 1);
        pos.Clear();
        for (var i = 0; i < pages; i++) pos.Add(i * step);
        if (scrollbar?.GetComponent<Scrollbar>() is not { } bar) return;

        if (runIt) RunTransition(bar, CurrentPage(step));
        if (Input.GetMouseButton(0)) scroll_pos = bar.Value;
        else if (CurrentPage(step) is var settling and >= 0) bar.Value += (pos[settling] - bar.Value) * Ease;
        if (CurrentPage(step) is var current and >= 0) Highlight(current);
    }

    /// <summary>Bound to every page button, each passing itself: the view moves to that button's page.</summary>
    public void WhichBtnClicked(Button btn)
    {
        btn.GameObject.Name = "clicked";
        if (btn.Transform.Parent is not { } row) return;
        for (var i = 0; i < row.ChildCount; i++)
        {
            if (row.GetChild(i).GameObject.Name != "clicked") continue;
            if (i >= pos.Count)
            {
                Debug.LogWarning($"Page button {i} has no page.");
                continue;
            }
            btnNumber = i;
            takeTheBtn = btn;
            time = 0;
            scroll_pos = pos[i];
            runIt = true;
        }
    }

    /// <summary>The page whose window (half a page either side of it, ends excluded) holds the settled position; -1 for none.</summary>
    private int CurrentPage(float step)
    {
        // A single page has no neighbours to be half-way to, so it never becomes current.
        if (pos.Count < 2) return -1;
        for (var i = 0; i < pos.Count; i++)
            if (scroll_pos > pos[i] - step / 2 && scroll_pos < pos[i] + step / 2) return i;
        return -1;
    }

    private void RunTransition(Scrollbar bar, int current)
    {
        if (current >= 0 && btnNumber < pos.Count)
            bar.Value += (pos[btnNumber] - bar.Value) * Math.Clamp(Time.DeltaTime, 0, 1);
        // The pressed button gives back the marker name, so only the latest press is found by it.
        if (takeTheBtn.IsAlive()) takeTheBtn.GameObject.Name = ".";
        time += Time.DeltaTime;
        if (time > TransitionSeconds)
        {
            time = 0;
            runIt = false;
        }
    }

    private void Highlight(int current)
    {
        for (var j = 0; j < Transform.ChildCount; j++)
        {
            EaseScale(Transform.GetChild(j), 1);
            if (ButtonImage(j) is not { } image) continue;
            EaseScale(image.Transform, j == current ? 1.3f : 0.8f);
            if (colors.Count >= 2) image.Color = colors[j == current ? 1 : 0];
        }
    }

    private Image? ButtonImage(int page) =>
        imageContent is not null && page < imageContent.Transform.ChildCount
            ? imageContent.Transform.GetChild(page).GameObject.GetComponent<Image>()
            : null;

    /// <summary>A tenth of the way toward the target on x and y; the depth scale becomes 0.</summary>
    private static void EaseScale(Transform t, float target)
    {
        var scale = Vector2.Lerp(new Vector2(t.LocalScale.X, t.LocalScale.Y), new Vector2(target), Ease);
        t.LocalScale = new Vector3(scale, 0);
    }
}
