using Guide.App;
using Platform.Ui;
using Platform.Ui.Controls;
using PInput = Platform.Input.Input;

namespace Guide.Ui;

/// <summary>
/// A horizontal slider of pictures: it pages by itself back and forth, pauses after a touch,
/// and pages by a swipe of more than 50 units or by its arrows. Every step goes through the
/// shared page scroll of <see cref="ToolsHandler"/>, so one step runs at a time across all sliders.
/// </summary>
public class ImageSlider : Behaviour
{
    /// <summary>Parent of the pages; its grid layout's cell size is the page size.</summary>
    public GameObject? imageSliderContentHolder;
    /// <summary>Template of one page: a picture and its caption.</summary>
    public GameObject? imageSliderElementPrefab;
    public GameObject? leftArrow;
    public GameObject? rightArrow;
    public ScrollRect? scrollRect;
    public int scrollPos = 0;
    public int dir = 1;
    public float autoScrollTime = 3f;
    public float currentAutoScrollTime = 0f;
    public float continueScrollAfterHitTime = 5f;
    public float continueScrollAfterHitCurrentTime = 5f;
    public bool hitScrollRect = false;
    public bool hitSwipe = false;
    public Vector2 swipeHitPoint = Vector2.Zero;

    /// <summary>Leftward swipes longer than this show the next page, rightward ones the previous, in canvas units.</summary>
    private const float SwipeDistance = 50f;

    private int PageCount => imageSliderContentHolder?.Transform.ChildCount ?? 0;

    private static bool ToolsScrolling => ToolsHandler.Instance?.isScrollViewScrolling() ?? false;

    protected override void Update()
    {
        // A picture shown full screen keeps its slider where it was, whatever the fingers do on it.
        if (ToolsScrolling || PageCount <= 1 || PictureViewer.Open != null) return;
        AutoScroll();
        DetectSwipe();
    }

    private void AutoScroll()
    {
        if (PInput.GetMouseButton(0) && (ToolsHandler.Instance?.IsPointerOverObject(GameObject, true) ?? false))
        {
            hitScrollRect = true;
            currentAutoScrollTime = 0f;
        }
        if (hitScrollRect)
        {
            if (continueScrollAfterHitCurrentTime > continueScrollAfterHitTime)
            {
                hitScrollRect = false;
                continueScrollAfterHitCurrentTime = 0f;
                currentAutoScrollTime = autoScrollTime;
            }
            else
            {
                continueScrollAfterHitCurrentTime += Time.DeltaTime;
                return;
            }
        }
        if (currentAutoScrollTime >= autoScrollTime)
        {
            currentAutoScrollTime = 0f;
            if (dir == 1 && scrollPos < PageCount - 1) ScrollRight();
            else ScrollLeft();
        }
        else currentAutoScrollTime += Time.DeltaTime;
    }

    private void DetectSwipe()
    {
        bool down = PInput.GetMouseButtonDown(0), up = PInput.GetMouseButtonUp(0);
        if (!down && !up) return;
        bool inside = PointerInside(out var point);
        if (down)
        {
            // A swipe is a press and a release on the slider; a press anywhere else ends an earlier one.
            hitSwipe = inside;
            if (!inside) return;
            Log.Info("Hit " + point);
            swipeHitPoint = point;
        }
        else if (inside && hitSwipe)
        {
            // The finger dragged the pages along; they go back to the page shown, so a swipe moves exactly one page.
            SnapToCurrentPage();
            float d = swipeHitPoint.X - point.X;
            Log.Info("SwipeDir " + d);
            if (d > SwipeDistance && scrollPos < PageCount - 1) ScrollRight();
            else if (d < -SwipeDistance && scrollPos > 0) ScrollLeft();
        }
    }

    private void SnapToCurrentPage()
    {
        if (scrollRect == null || PageCount <= 1) return;
        scrollRect.StopMovement();
        scrollRect.HorizontalNormalizedPosition = Math.Clamp(scrollPos, 0, PageCount - 1) / (float)(PageCount - 1);
    }

    /// <summary>The pointer in the slider's local coordinates, and whether it lies inside the slider.</summary>
    private bool PointerInside(out Vector2 point)
    {
        var rect = (RectTransform)Transform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, PInput.MousePosition, null, out point)) return false;
        var size = rect.Rect.Size;
        return MathF.Abs(point.X) < size.X / 2 && MathF.Abs(point.Y) < size.Y / 2;
    }

    /// <summary>One page forward; the arrow hides and the direction turns when this reaches the last page.</summary>
    public void ScrollRight()
    {
        var tools = ToolsHandler.Instance;
        if (tools == null || tools.isScrollViewScrolling() || scrollRect == null) return;
        if (scrollPos + 2 == PageCount)
        {
            rightArrow?.SetActive(false);
            dir = -1;
        }
        tools.scrollRight(scrollRect, 1, 1, imageSliderContentHolder);
        leftArrow?.SetActive(true);
        currentAutoScrollTime = 0f;
        scrollPos++;
    }

    /// <summary>One page back; the arrow hides and the direction turns when this reaches the first page.</summary>
    public void ScrollLeft()
    {
        var tools = ToolsHandler.Instance;
        if (tools == null || tools.isScrollViewScrolling() || scrollRect == null) return;
        if (scrollPos == 1)
        {
            leftArrow?.SetActive(false);
            dir = 1;
        }
        tools.scrollLeft(scrollRect, 1, 1, imageSliderContentHolder);
        rightArrow?.SetActive(true);
        currentAutoScrollTime = 0f;
        scrollPos--;
    }

    /// <summary>Back to the first page, paging forward from there, after the pages were rebuilt or the box opened again.</summary>
    public void UpdateScrollRect()
    {
        if (scrollRect != null)
        {
            scrollRect.StopMovement();
            scrollRect.HorizontalNormalizedPosition = 0f;
        }
        scrollPos = 0;
        dir = 1;
        // The press that opened the box began elsewhere; its release is no swipe.
        hitSwipe = false;
        currentAutoScrollTime = 0f;
        rightArrow?.SetActive(PageCount > 1);
        leftArrow?.SetActive(false);
    }
}
