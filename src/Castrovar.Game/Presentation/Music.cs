namespace Castrovar.Game;

// Placeholder: the owning subsystem fills this in; other subsystems add what they need in partial files.
public partial class Music : Behaviour
{
}
