namespace Castrovar.Game;

/// <summary>The word a tab button's icon and caption go by: the second word of their parent's name ("Tab: Gold" gives "Gold").</summary>
public static class StoreTabWord
{
    public static string Of(Behaviour child)
    {
        var parent = child.transform.parent;
        if (parent is null) return "";
        var words = parent.gameObject.name.Split(' ');
        return words.Length > 1 ? words[1] : "";
    }
}
