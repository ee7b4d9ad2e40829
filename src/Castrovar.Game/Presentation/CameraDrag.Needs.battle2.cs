/*
 * Stores the flag given to StartMove in block; onMove and the camera stay untouched.
 */
namespace Castrovar.Game;

public partial class CameraDrag : Behaviour
{
    public bool onMove;
    public bool block;

    public void CheckDrag(bool force) { }

    public void StartMove(Vector3 end, bool blockO) { block = blockO; }
}
