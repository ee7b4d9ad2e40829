namespace Castrovar.Game;

/// <summary>
/// The page count of an upgrade panel's paging view ("3/47"), and its keys: Left and Right arrows and the mouse wheel
/// turn the pages while the panel is the open panel on top.
/// </summary>
public class UpgradePager : Behaviour
{
    [Required] public HorizontalScrollSnap? view;

    protected override void Update()
    {
        if (view is null) return;
        float wheel = Input.mouseScrollDelta.Y;
        bool back = Input.GetKeyDown(KeyCode.LeftArrow) || wheel > 0, on = Input.GetKeyDown(KeyCode.RightArrow) || wheel < 0;
        if ((back || on) && OnTop())
        {
            if (back) view.PreviousScreen();
            else view.NextScreen();
        }
        int page = view.CurrentPage, count = view.PageCount;
        if (page == _page && count == _count) return;
        (_page, _count) = (page, count);
        var text = GetComponent<Text>();
        if (text is not null) text.text = NumberText.Of(page + 1) + "/" + NumberText.Of(count);
    }

    private int _page = -1, _count = -1;

    private bool OnTop() => Menu_Manager.TopPanel is not { } top || transform.IsChildOf(top.transform);
}
