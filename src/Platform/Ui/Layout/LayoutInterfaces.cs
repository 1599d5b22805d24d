namespace Platform.Ui.Layout;

/// <summary>
/// Sizes an element offers to the layout: minimum, preferred and flexible (share of extra
/// space; negative means none given), per axis. Horizontal values are computed before vertical
/// ones, so a text's preferred height can depend on its width.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among the elements of one object, the highest priority's values win (negative values never do).</summary>
    int LayoutPriority { get; }
}

/// <summary>Sets sizes and positions of rect transforms, per axis (children for groups, itself for fitters).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that sizes its own rect (fitters); runs before the group controllers of the same object.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>A layout element that is itself omitted from its parent's layout group when asked.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
