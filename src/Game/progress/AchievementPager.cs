using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.progress;

/// <summary>
/// Turns the panel's horizontal strip into pages of whole rows: a swipe settles on the nearest page (a flick goes
/// one page on), the arrow buttons step one page and hide at the ends.
/// </summary>
public sealed class AchievementPager : Component
{
    public ScrollView? scroll;
    public int pageCount = 1;
    public GameObject? previousButton, nextButton;
    /// <summary>Release speed, in viewport px per second, that counts as a flick to the next page.</summary>
    public float flickSpeed = 600f;
    /// <summary>How fast the strip settles on its page (per second).</summary>
    public float settleRate = 12f;

    /// <summary>The panel whose rows are paged, and how many rows a page holds; a showing opens where a claim waits.</summary>
    [MayBeEmpty("a pager of no panel starts on the first page")] public AchievementManager? manager;
    public int rowsPerPage = 3;

    [NonSerialized] private int _page;
    [NonSerialized] private bool _dragging;

    public int Page => _page;

    // Every showing starts on the first page that has a reward to claim, else on the first: a claim waiting on a
    // later page would stay unseen by a child who does not page on.
    protected override void OnEnable()
    {
        _page = Math.Clamp(FirstClaimPage(), 0, Math.Max(0, pageCount - 1));
        _dragging = false;
        if (scroll != null) scroll.HorizontalNormalizedPosition = pageCount > 1 ? _page / (float)(pageCount - 1) : 0;
        RefreshArrows();
    }

    private int FirstClaimPage()
    {
        if (manager == null || rowsPerPage <= 0) return 0;
        var rows = manager.achievementsRows;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i] is { IsDestroyed: false } row && row.GetComponent<AchievementItem>()?.claimBtn is { ActiveSelf: true })
                return i / rowsPerPage;
        return 0;
    }

    protected override void Update()
    {
        if (scroll == null || pageCount <= 1) { RefreshArrows(); return; }
        if (scroll.IsDragging) { _dragging = true; return; }
        if (_dragging)
        {
            _dragging = false;
            _page = PageAfterSwipe(scroll.HorizontalNormalizedPosition * (pageCount - 1), scroll.Velocity);
            RefreshArrows();
        }
        float target = _page / (float)(pageCount - 1);
        float current = scroll.HorizontalNormalizedPosition;
        if (current == target) return;
        float next = MathF.Abs(target - current) < 0.002f
            ? target
            : current + (target - current) * MathF.Min(1f, Time.UnscaledDeltaTime * settleRate);
        scroll.HorizontalNormalizedPosition = next;
    }

    private int PageAfterSwipe(float position, float velocity)
    {
        int page = (int)MathF.Round(position);
        // Content moving left (negative speed) brings the next page in.
        if (velocity < -flickSpeed) page = Math.Max(page, (int)MathF.Floor(position) + 1);
        else if (velocity > flickSpeed) page = Math.Min(page, (int)MathF.Ceiling(position) - 1);
        return Math.Clamp(page, 0, pageCount - 1);
    }

    public void Next() => GoTo(_page + 1);

    public void Previous() => GoTo(_page - 1);

    private void GoTo(int page)
    {
        _page = Math.Clamp(page, 0, Math.Max(0, pageCount - 1));
        RefreshArrows();
    }

    private void RefreshArrows()
    {
        previousButton?.SetActive(pageCount > 1 && _page > 0);
        nextButton?.SetActive(pageCount > 1 && _page < pageCount - 1);
    }
}
