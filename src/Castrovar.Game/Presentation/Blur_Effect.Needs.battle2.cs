/*
 * Exposes a glow reset that callers can invoke; the body is empty, so nothing changes.
 */
namespace Castrovar.Game;

public partial class Blur_Effect : Behaviour
{
    public void ResetGlow() { }
}
