namespace Castrovar.Game;

// The fade-in that battle signs and gold texts use.
public partial class UIFader
{
    public void FadeIn() { }
}
