namespace Castrovar.Game;

/// <summary>One tab of a <see cref="TabControl"/>: its title, button and content panel (and, for special offers, the offer).</summary>
[Serializable]
public class TabData
{
    /// <summary>The title; the tab's button shows it and is named "Tab: " + title.</summary>
    public string tabTitle = "";
    /// <summary>The button's image (special-offer tabs).</summary>
    public Sprite? tabImg;
    /// <summary>The content panel; a copy of the control's empty panel when the layout sets none.</summary>
    public Transform? tabContent;
    public Button? tabButton;
    /// <summary>The special offer's id, display rank and flag key (special-offer tabs).</summary>
    public int idTab;
    public int priority;
    public string flagName = "";
}
