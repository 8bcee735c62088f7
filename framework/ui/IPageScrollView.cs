using engine;

namespace ostrum;

/// <summary>What a page controller moves: a view placed by a normalized position (0 the first page, 1 the last).</summary>
public interface IPageScrollView
{
    PageScrollController? controller { get; }

    void Init(PageScrollController controller, int pageCount);

    float GetNormalizedPos();

    void SetPos(float normalizedPos);

    /// <summary>Follows the pointer's movement during a drag.</summary>
    void OnDrag(PointerEventData data);
}
